using Engine.Content;
using Runtime.Managers;
using Shatterball.Tools.Replay;
using Xunit.Abstractions;

namespace Runtime.Oracle.Tests;

/// <summary>
/// A player's attempt, recorded as shots (the physics step and the barrel's rotation of each), replays headless to the
/// same outcome whatever frame rate it was played at, as long as a frame is no longer than a physics step: the shipped
/// solutions played through the pointer at 60 and 144 frames a second, each recorded attempt replayed at 60. At 30 a
/// frame holds two steps, and a bottle hit in the first is crushed (its colliders off, a hanging bottle's rope let
/// go) only in the frame after, so it stays solid for the second: the levels where that changes the outcome are named.
/// </summary>
public sealed class AttemptReplayTests(ITestOutputHelper output)
{
    private static readonly ContentRoot Content = ContentRoot.BesideExecutable();

    [Theory]
    [InlineData(60, new int[0])]
    [InlineData(144, new int[0])]
    [InlineData(30, new[] { 6, 14, 18 })]
    public void Every_shipped_solution_played_at_a_frame_rate_replays_from_its_recorded_shots_to_the_same_outcome(int framesPerSecond, int[] levelsThatDiffer)
    {
        var differ = new List<string>();
        var differing = new List<int>();
        var levels = LevelCatalog.Read(Content).Count;
        for (var level = 0; level < levels; level++)
        {
            var (played, attempt) = Play(level, framesPerSecond);
            var replayed = LevelReplay.Run(Content, level, attempt);
            var replayedOutcome = (replayed.Won, replayed.Stars, replayed.Bottles - replayed.BottlesLeft);
            output.WriteLine($"level {level + 1}: played {played}, replayed {replayedOutcome}, {attempt.Shots.Count} shots");
            if (played == replayedOutcome)
                continue;
            differ.Add($"level {level + 1}: played at {framesPerSecond} fps {played}, replayed {replayedOutcome} (won, stars, bottles broken)");
            differing.Add(level + 1);
        }
        Assert.True(differing.SequenceEqual(levelsThatDiffer), string.Join("\n", differ));
    }

    /// <summary>Plays level <paramref name="level"/>'s solution through the pointer at <paramref name="framesPerSecond"/>, as a player at that rate would.</summary>
    internal static ((bool Won, int Stars, int Broken) Outcome, Recording Attempt) Play(int level, int framesPerSecond)
    {
        using var play = new LevelPlay(Content, level);
        var pointer = new GesturePointer(play.Session.Render, () => play.World.Context.Get<GameManager>()!.levelManager.ActiveLevel.Value is not null, framesPerSecond);
        foreach (var gesture in LevelCatalog.ReadSolution(Content, level).Gestures)
            pointer.Add(gesture);
        play.Session.Pointer.Source = pointer;
        var limit = (int)(Recording.TimeLimitSeconds * framesPerSecond);
        var lastGesture = (long)pointer.LastFrame * framesPerSecond / 60;
        var patience = (long)LevelReplay.PatienceSeconds * framesPerSecond;
        for (var frame = 0; frame < limit && !play.Won && !play.Lost && (pointer.Origin is not { } origin || play.WorldFrames - origin < lastGesture + patience); frame++)
        {
            play.Session.Step(1f / framesPerSecond);
            play.Observe();
        }
        var attempt = play.World.FindFirst<AttemptRecorder>()!.Attempt!;
        return ((play.Won, play.Stars, play.Bottles.Count - play.BottlesLeft), attempt);
    }
}
