/*
 * Selects the calls ScriptedPointer makes on PointerInput; Release moves there first, since
 * PointerInput.Release takes no position.
 */
namespace Engine.Input;

public enum PointerActionKind
{
    Press,
    Move,
    Release,
}
