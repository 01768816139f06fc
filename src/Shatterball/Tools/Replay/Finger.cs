using System.Numerics;

namespace Shatterball.Tools.Replay;

/// <summary>Where the tools put the finger down, in design pixels.</summary>
public static class Finger
{
    /// <summary>
    /// A little below the middle of the view: on the level's touch surface, clear of the buttons along the top, the
    /// banner along the bottom and the shot counter beside the cannon, so every press there reaches the level.
    /// </summary>
    public static readonly Vector2 Home = new(540f, 860f);

    /// <summary>
    /// The first gesture's frame: half a second after the level's arrival, past any curtain still fading (a curtain
    /// that is not yet clear takes the press).
    /// </summary>
    public const int FirstFrame = 30;
}
