using System.Numerics;

namespace UI.Tests;

/// <summary>One finger on the game, in design pixels; each call lets the game run until the gesture has arrived.</summary>
internal interface IFinger
{
    void Press(Vector2 design);

    void MoveTo(Vector2 design);

    void Release();
}
