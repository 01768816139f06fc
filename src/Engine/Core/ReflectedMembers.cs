using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>
/// What the engine reads of a type by reflection, declared where the type enters it, so that trimming and native
/// compilation keep exactly that and the analysers can prove nothing else is reached.
/// </summary>
internal static class ReflectedMembers
{
    /// <summary>The fields content may set and cloning copies: public ones, and non-public ones of every base class (<see cref="AuthoredAttribute"/>).</summary>
    public const DynamicallyAccessedMemberTypes Authored = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFieldsWithInherited;

    /// <summary>The frame methods a component type may override (<see cref="ComponentPhases"/>).</summary>
    public const DynamicallyAccessedMemberTypes Phases = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethodsWithInherited;

    /// <summary>
    /// A component type: its authored fields, its constructor (a clone is made by it), the frame methods it
    /// overrides, and its interfaces (wired actions may be registered on one).
    /// </summary>
    public const DynamicallyAccessedMemberTypes Component = Authored | Phases | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.Interfaces;

    /// <summary>A settings type: its authored fields and its constructor.</summary>
    public const DynamicallyAccessedMemberTypes Settings = Authored | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;
}
