/*
 * Separates play from the menu.
 */
namespace Runtime.Types;

public enum GameState
{
    /// <summary>
    /// Zero, so an unassigned field starts as play.
    /// </summary>
    State_Play = 0,
    State_Menu = 1,
}
