namespace Engine.Physics2D;

/// <summary>
/// Implemented by a component on a collider's object, or on the object of the collider's rigid body, to hear when
/// that collider starts touching another solid collider. Called once per pair of colliders when touching begins,
/// after the physics step.
/// </summary>
public interface IContactHandler
{
    void OnContactBegan(Contact2D contact);
}
