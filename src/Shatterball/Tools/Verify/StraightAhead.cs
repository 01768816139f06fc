using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Verify;

/// <summary>
/// The player who never aims: a tap that starts the level, then every shot fired along the barrel's first direction.
/// A level from the fourth on that such a player wins teaches nothing.
/// </summary>
public static class StraightAhead
{
    /// <summary>The first level (index) that must need aiming: the first three teach tapping, aiming and stars.</summary>
    public const int FirstAimedLevel = 3;

    /// <summary>Frames between shots: as fast as a finger taps, and one shot a second and a half, which lets each ball land first.</summary>
    public static readonly int[] Intervals = [8, 90];

    /// <summary>
    /// Plays the level firing every shot it gives straight ahead, <paramref name="interval"/> frames apart. The shots
    /// are counted once the level has arrived, and the taps, which begin some frames after the arrival, are given
    /// then; so this needs no other replay of the level first.
    /// </summary>
    public static ReplayOutcome Replay(Engine.Content.ContentRoot content, int levelIndex, int interval, Engine.Art.SpriteLibrary? sprites)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var play = new LevelPlay(content, levelIndex, sprites);
        if (play.RunUntilArrived())
        {
            foreach (var gesture in Gestures(play.Level!.AmmoDefault, interval))
                play.Pointer.Add(gesture);
            play.RunUntilDecided(LevelReplay.PatienceSeconds);
        }
        return LevelReplay.Outcome(play, clock);
    }

    public static IReadOnlyList<Gesture> Gestures(int shots, int interval)
    {
        var gestures = new List<Gesture> { Gesture.Tap(Finger.FirstFrame, Finger.Home) };
        for (var shot = 1; shot <= shots; shot++)
            gestures.Add(Gesture.Tap(Finger.FirstFrame + shot * interval, Finger.Home));
        return gestures;
    }
}
