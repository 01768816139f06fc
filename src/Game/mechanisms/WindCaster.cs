using Engine.Animation;
using Engine.Core;

/// <summary>
/// The switch of a wind zone: it starts the zone, its airflow picture and its animation on or off as authored, and
/// each activation turns all three the other way.
/// </summary>
public class WindCaster : ActivableObject
{
    public Wind? Wind;

    public bool IsActive = true;

    /// <summary>The zone's visual effect, shown only while the zone blows.</summary>
    public SceneObject? Particles;

    public AnimationController? animator;

    protected override void Start()
    {
        if (Wind is not null)
            Wind.Enabled = IsActive;
        Particles?.SetActive(IsActive);
        if (animator is not null)
            animator.Enabled = IsActive;
    }

    public override void Activate()
    {
        base.Activate();
        IsActive = !IsActive;
        Particles?.SetActive(IsActive);
        if (Wind is not null)
            Wind.Enabled = IsActive;
        if (animator is not null)
            animator.Enabled = IsActive;
    }
}
