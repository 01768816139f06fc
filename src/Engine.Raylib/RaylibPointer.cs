using System.Numerics;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The mouse's left button (or a touch, which raylib reports as it) as the game's one pointer, in screen pixels with y up.</summary>
public sealed class RaylibPointer : IPointerSource
{
    public void Feed(PointerInput input, int frame)
    {
        var mouse = GetMousePosition();
        input.Track(new Vector2(mouse.X, GetScreenHeight() - mouse.Y), IsMouseButtonDown(MouseButton.Left));
    }
}
