namespace Engine.Core;

/// <summary>
/// An authored value that holds references into a hierarchy (a wired event, a list of targets) and knows how
/// to copy itself for a clone, pointing the copied references at the clone's objects.
/// </summary>
public interface ICloneRemappable
{
    /// <param name="remap">Maps a scene object, transform or component of the template to its copy; anything outside the template maps to itself.</param>
    object CloneRemapped(Func<object, object> remap);
}
