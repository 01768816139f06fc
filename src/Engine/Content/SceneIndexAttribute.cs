namespace Engine.Content;

/// <summary>
/// Content may only write the index of a scene of the build list into this whole-number field (or into each item of
/// a list of them), and never 0, the root scene, which stays loaded for the whole run. Checked where it is written,
/// once the build list is read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneIndexAttribute : Attribute;
