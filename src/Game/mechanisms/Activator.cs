using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Physics2D;

/// <summary>
/// A switch: a trigger zone that calls the actions wired to <see cref="OnActivate"/> whenever any collider enters
/// it, once for good in one-time mode, and plays "ActivateOneTime" or "Activate" on its own animation controller.
/// </summary>
public class Activator : Component, ITriggerHandler
{
    /// <summary>The look a one-time switch plays at its single firing; a repeatable one plays "Activate" each time.</summary>
    public const string ActivateOneTimeTrigger = "ActivateOneTime";

    public WiredEvent? OnActivate;

    private AnimationController? animator;

    public bool OneTimeMode = true;

    private bool onetimeUsed;

    /// <summary>A one-time switch that has fired: it does nothing more.</summary>
    public bool IsSpent => OneTimeMode && onetimeUsed;

    protected override void Start() => animator = OwnComponent.Take<AnimationController>(this, "it fires without showing it");

    public void OnTriggerEnter2D(Collider2D other) => Activate();

    public void OnTriggerExit2D(Collider2D other)
    {
    }

    public void Activate()
    {
        if (OneTimeMode && onetimeUsed)
            return;
        // The actions run before the look changes, and a one-time switch is spent only after both.
        OnActivate?.Invoke();
        animator?.SetTrigger(OneTimeMode ? ActivateOneTimeTrigger : AnimationController.ActivateTrigger);
        if (OneTimeMode)
            onetimeUsed = true;
    }
}
