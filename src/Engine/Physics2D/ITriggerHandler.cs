namespace Engine.Physics2D;

/// <summary>
/// Implemented by a component on a collider's object, or on the object of the collider's rigid body, to hear when
/// another collider starts or stops overlapping it where one of the two is a trigger. Delivered after the physics
/// step, once per pair of colliders; a collider that is disabled, deactivated or destroyed while overlapping
/// produces an exit for the collider that remains.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other);
}
