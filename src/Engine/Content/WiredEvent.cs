using Engine.Core;

namespace Engine.Content;

/// <summary>
/// An event wired in content: a list of actions on components of the level, authored as
/// <c>[{ "target": "@Belt", "action": "Activate" }, …]</c>, called in authored order. A target that has been
/// destroyed since is skipped. Cloning an object copies its events with their targets moved into the clone.
/// </summary>
public sealed class WiredEvent : ICloneRemappable
{
    private readonly List<WiredCall> calls = new();

    public int Count => calls.Count;

    /// <summary>The component the action at <paramref name="index"/> is called on, in authored order.</summary>
    public Component TargetAt(int index) => calls[index].Target;

    public void Invoke()
    {
        for (var i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (!call.Target.IsDestroyed)
                call.Invoke(call.Target);
        }
    }

    public object CloneRemapped(Func<object, object> remap)
    {
        var copy = new WiredEvent();
        foreach (var call in calls)
            copy.calls.Add(call with { Target = (Component)remap(call.Target) });
        return copy;
    }

    internal void Add(Component target, string action, Action<Component> invoke) => calls.Add(new WiredCall(target, action, invoke));

    public override string ToString() => string.Join(", ", calls.Select(call => $"{call.Target.SceneObject.Name}.{call.Action}"));

    private readonly record struct WiredCall(Component Target, string Action, Action<Component> Invoke);
}
