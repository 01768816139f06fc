using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine.Core;

/// <summary>Which per-frame methods a component type overrides; worked out once per type.</summary>
internal sealed class ComponentPhases
{
    public const int FixedUpdatePhase = 0;
    public const int UpdatePhase = 1;
    public const int LateUpdatePhase = 2;

    private static readonly ConcurrentDictionary<Type, ComponentPhases> Cache = new();

    public readonly bool HasFixedUpdate;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    private ComponentPhases([DynamicallyAccessedMembers(ReflectedMembers.Phases)] Type type)
    {
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
    }

    public bool Has(int phase) => phase switch
    {
        FixedUpdatePhase => HasFixedUpdate,
        UpdatePhase => HasUpdate,
        _ => HasLateUpdate,
    };

    public static ComponentPhases For([DynamicallyAccessedMembers(ReflectedMembers.Phases)] Type type) =>
        Cache.TryGetValue(type, out var phases) ? phases : Cache.GetOrAdd(type, new ComponentPhases(type));

    /// <summary>A component's slot in the world's list of the physics-step phase.</summary>
    internal readonly struct FixedUpdateSlot : ISlotIndex<Component>
    {
        public static ref int Of(Component component) => ref component.phaseSlots[FixedUpdatePhase];
    }

    /// <summary>A component's slot in the world's list of the frame phase.</summary>
    internal readonly struct UpdateSlot : ISlotIndex<Component>
    {
        public static ref int Of(Component component) => ref component.phaseSlots[UpdatePhase];
    }

    /// <summary>A component's slot in the world's list of the late frame phase.</summary>
    internal readonly struct LateUpdateSlot : ISlotIndex<Component>
    {
        public static ref int Of(Component component) => ref component.phaseSlots[LateUpdatePhase];
    }

    private static bool Overrides([DynamicallyAccessedMembers(ReflectedMembers.Phases)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
