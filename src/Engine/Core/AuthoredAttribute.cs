namespace Engine.Core;

/// <summary>
/// Marks a non-public field as authored: content may set it and cloning copies it.
/// Public instance fields are authored without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute;
