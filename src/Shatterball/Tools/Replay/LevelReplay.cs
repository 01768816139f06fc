using System.Diagnostics;
using Engine.Art;
using Engine.Content;
using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>Plays a level from the root scene with a list of gestures until it is won or lost.</summary>
public static class LevelReplay
{
    /// <summary>
    /// How long after the last gesture the level may take to decide: a ball counts as stopped after 2 s of rest,
    /// the completion comes 1.5 s after the last break, and a ball may roll for a while before either.
    /// </summary>
    public const float PatienceSeconds = 30f;

    /// <summary>Frames after the last gesture's release within which a replay waits for the level to decide.</summary>
    public static int PatienceFrames(float patienceSeconds = PatienceSeconds) => (int)(patienceSeconds / LevelPlay.FrameSeconds);

    /// <param name="sprites">
    /// The content's sprite library, read once by a tool that replays many times (and shared by its threads: it is
    /// never changed once read); null reads it for this replay.
    /// </param>
    public static ReplayOutcome Run(ContentRoot content, int levelIndex, IReadOnlyList<Gesture> gestures, float patienceSeconds = PatienceSeconds, SpriteLibrary? sprites = null) =>
        Run(content, levelIndex, new Recording("", 0, gestures), patienceSeconds, sprites);

    /// <summary>Plays <paramref name="recording"/>'s shots, or without shots its gestures, until the level is decided.</summary>
    public static ReplayOutcome Run(ContentRoot content, int levelIndex, Recording recording, float patienceSeconds = PatienceSeconds, SpriteLibrary? sprites = null)
    {
        var clock = Stopwatch.StartNew();
        using var play = new LevelPlay(content, levelIndex, sprites);
        play.Schedule(recording);
        if (play.RunUntilArrived())
            play.RunUntilDecided(patienceSeconds);
        return Outcome(play, clock);
    }

    /// <summary>The state of <paramref name="play"/> as an outcome, with the wall time since <paramref name="clock"/> started.</summary>
    public static ReplayOutcome Outcome(LevelPlay play, Stopwatch clock) => new(
        play.Level is not null,
        play.Won,
        play.Lost,
        play.ShotsUsed,
        play.Level?.AmmoDefault ?? 0,
        play.Stars,
        play.Bottles.Count,
        play.BottlesLeft,
        play.WorldFrames,
        play.Frame,
        StateFingerprint.Of(play.World),
        clock.Elapsed.TotalSeconds,
        play.Errors.ToArray(),
        play.Fired);
}
