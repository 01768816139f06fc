using Engine.Animation;

/// <summary>
/// The simplest thing a switch sets off: each activation sets "Activate" on its animation controller, and what the
/// box does with it (open, close, slide away) is the authored animation's business. It keeps no state of its own.
/// </summary>
public class Box : ActivableObject
{
    private AnimationController? animator;

    /// <summary>Plays the activation once at start, so a box can begin open.</summary>
    public bool DefaultValue;

    protected override void Start()
    {
        animator = OwnComponent.Take<AnimationController>(this, "activating it shows nothing");
        if (DefaultValue)
            animator?.SetTrigger(AnimationController.ActivateTrigger);
    }

    public override void Activate() => animator?.SetTrigger(AnimationController.ActivateTrigger);
}
