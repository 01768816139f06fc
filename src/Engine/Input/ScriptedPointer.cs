namespace Engine.Input;

/// <summary>
/// A pointer driven by a script of frame-numbered actions, for headless runs: replayed solutions and tests.
/// Each action is applied in the input phase of its frame (the world's first frame is frame 1), in script order.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly PointerAction[] actions;
    private int next;

    /// <param name="actions">The script; actions of one frame keep their given order.</param>
    public ScriptedPointer(IEnumerable<PointerAction> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        // OrderBy is stable: actions of one frame stay in script order.
        this.actions = actions.OrderBy(action => action.Frame).ToArray();
    }

    /// <summary>True once every action has been applied.</summary>
    public bool Finished => next == actions.Length;

    public void Feed(PointerInput input, int frame)
    {
        while (next < actions.Length && actions[next].Frame <= frame)
        {
            var action = actions[next++];
            switch (action.Kind)
            {
                case PointerActionKind.Press:
                    input.Press(action.Position);
                    break;
                case PointerActionKind.Move:
                    input.MoveTo(action.Position);
                    break;
                default:
                    input.MoveTo(action.Position);
                    input.Release();
                    break;
            }
        }
    }
}
