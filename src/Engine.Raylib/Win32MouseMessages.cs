using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// What a Windows window message says of the mouse, as a <see cref="MouseEvent"/>: the left button's presses and
/// releases at the point the message carries, and the wheel's turns. The point is in the window's client pixels;
/// raylib counts the pointer in its screen units, which are those pixels unless its high-DPI flag makes a unit
/// several pixels, hence the scale.
/// </summary>
internal static class Win32MouseMessages
{
    public const uint LeftButtonDown = 0x0201;
    public const uint LeftButtonUp = 0x0202;
    public const uint MouseWheel = 0x020A;

    /// <summary>One notch of the wheel; finer wheels and touchpads send parts of it.</summary>
    private const float WheelDelta = 120f;

    /// <summary>
    /// The event <paramref name="message"/> says, its point multiplied by <paramref name="screenUnitsPerPixel"/>;
    /// false for a message that is not one of the mouse's the game reads.
    /// </summary>
    public static bool TryRead(uint message, nuint wParam, nint lParam, Vector2 screenUnitsPerPixel, out MouseEvent e)
    {
        switch (message)
        {
            case LeftButtonDown:
                e = MouseEvent.Press(PointOf(lParam) * screenUnitsPerPixel);
                return true;
            case LeftButtonUp:
                e = MouseEvent.Release(PointOf(lParam) * screenUnitsPerPixel);
                return true;
            case MouseWheel:
                // The high word of wParam is the signed turn; the low word says which buttons and keys are held.
                // The wheel's point is on the desktop, not in the window: the turn takes no position.
                e = MouseEvent.Wheel(unchecked((short)(wParam >> 16)) / WheelDelta);
                return true;
            default:
                e = default;
                return false;
        }
    }

    /// <summary>
    /// The point in lParam's low two words, each signed: the window holds the mouse while a button is down, so a
    /// release beyond its left or top edge comes with a negative coordinate.
    /// </summary>
    private static Vector2 PointOf(nint lParam) => new(unchecked((short)lParam), unchecked((short)(lParam >> 16)));
}
