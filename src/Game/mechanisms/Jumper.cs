using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;

/// <summary>
/// A jump pad: a cannonball (tag "Bullet") entering its trigger zone is launched with an impulse of
/// <see cref="JumpForce"/> along the pad's up axis, and the pad plays "Activate". Anything else entering is ignored;
/// activated by a switch, the pad only plays its animation.
/// </summary>
public class Jumper : ActivableObject, ITriggerHandler
{
    private AnimationController? animator;

    public float JumpForce;

    private SceneObject? enteredObject;

    protected override void Start() => animator = OwnComponent.Take<AnimationController>(this, "it launches balls without springing");

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(Bullet.BulletTag))
            return;
        enteredObject = other.SceneObject;
        Activate();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
    }

    public override void Activate()
    {
        animator?.SetTrigger(AnimationController.ActivateTrigger);
        if (enteredObject is not null && enteredObject.GetComponent<Bullet>()?.physics is { } body)
        {
            var launch = Transform.Up * JumpForce;
            body.AddForce(new Vector2(launch.X, launch.Y), ForceMode2D.Impulse);
        }
        enteredObject = null;
    }
}
