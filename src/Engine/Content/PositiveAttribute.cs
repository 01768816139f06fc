namespace Engine.Content;

/// <summary>
/// Content may only write a value above zero into this field: a number, every component of a vector, every item of
/// a list. A size, a radius or a mass of zero or less is refused where it is written, with the file and the line,
/// instead of failing later in play under an object's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PositiveAttribute : Attribute;
