using System.Numerics;
using Engine.Core;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// Trials that fire recorded shots, the live solver's: each replays the player's shots and the trial's own, each
/// fired after its physics step with the barrel set on its aim, in the games of a set of <see cref="TrialWorkers"/>.
/// An aim across the arc is the barrel's angle, evenly spaced from one limit to the other; a wait is counted in frames
/// from the trial's resume, and the shot goes after the physics step that frame ends on.
/// </summary>
public sealed class ShotTrials : ITrials
{
    private readonly TrialWorkers workers;
    private readonly string scene;
    private readonly float firstDegrees;
    private readonly float limitDegrees;

    public ShotTrials(TrialWorkers workers, string scene, CancellationToken token)
    {
        this.workers = workers;
        this.scene = scene;
        (Shots, Bottles, StarCount, firstDegrees, limitDegrees) = workers.Run(1, (play, _, _) =>
        {
            // The barrel's first direction, the middle of its arc, is read before any shot has turned it.
            Restart(play, []);
            var cannon = play.Cannon;
            return (play.Level!.AmmoDefault, play.Bottles.Count, play.World.FindAll<Star>().Count, Rotation.ZDegrees(cannon.Gun!.LocalRotation), cannon.RotationLimit);
        }, token)[0];
    }

    public int Shots { get; }

    public int Bottles { get; }

    public int StarCount { get; }

    /// <summary>Physics steps done by the end of frame <paramref name="frame"/> after the level's arrival, at 60 frames a second.</summary>
    public static int StepsAfterFrame(int frame) => (int)((frame + 1L) * FrameTicks / Time.FixedStepTicks);

    /// <summary>The first frame after the level's arrival by whose end <paramref name="steps"/> physics steps are done.</summary>
    public static int FrameOfStep(int steps) => Math.Max(0, (int)((steps * Time.FixedStepTicks + FrameTicks - 1) / FrameTicks) - 1);

    private static long FrameTicks => Time.ToTicks(LevelPlay.FrameSeconds);

    /// <summary>The barrel's rotation for an aim across the arc: 0 at the positive limit, 1 at the negative one.</summary>
    public Quaternion AimAt(float aim) => Rotation.AngleAxis(firstDegrees + limitDegrees * (1f - 2f * aim), Vector3.UnitZ);

    /// <summary>
    /// The trial the search starts from: <paramref name="query"/>'s shots replayed to its step, or, when the level
    /// has no shot left, until it decides, since nothing else can happen in it then.
    /// </summary>
    public Trial Begin(OracleQuery query, CancellationToken token) => workers.Run(1, (play, _, cancel) =>
    {
        Restart(play, query.Shots);
        var watch = new LevelWatch(play);
        var before = LevelState.Of(play);
        var shotsLeft = query.Shots.Count < Shots;
        while (!play.Won && !play.Lost && play.Frame < Recording.TimeLimitFrames && (shotsLeft ? !Reached(play, query) : play.Frame < play.LastInputFrame + LevelReplay.PatienceFrames()))
        {
            cancel.ThrowIfCancellationRequested();
            play.Step();
            watch.Observe();
        }
        var frame = Math.Max(play.Frame, 0);
        return new Trial([], query.Shots, query.Shots.Count, play.Won, play.Lost, play.Bottles.Count - play.BottlesLeft, play.Stars,
            before.ChangesTo(LevelState.Of(play)), frame, frame, 0.5f, watch.IsAtRest);
    }, token)[0];

    /// <summary>The query's step has passed, or, for one that waits for the last shot to settle, every shot has gone and the level rests.</summary>
    private static bool Reached(LevelPlay play, OracleQuery query) => query.FromStep == OracleQuery.AfterTheLastShot
        ? play.ShotsUsed >= query.Shots.Count && play.Level!.IsAtRest
        : play.Steps >= query.FromStep;

    /// <summary>Nothing is played ahead of being asked for: the games are kept per worker, and a search beside the window is cancelled often.</summary>
    public List<(Trial Trial, double Seconds)> PlayAll(IReadOnlyList<TrialShot> shots, ToolOutput output, string what, CancellationToken token,
        Func<IReadOnlyList<Trial?>, IReadOnlyList<TrialShot>>? foresee = null)
    {
        var finished = 0;
        return workers.Run(shots.Count, (play, i, cancel) => Play(play, shots[i], cancel), token,
            _ => output.Progress(Interlocked.Increment(ref finished), shots.Count, what)).ToList();
    }

    private (Trial, double) Play(LevelPlay play, TrialShot shot, CancellationToken token)
    {
        var from = shot.From;
        var frame = from.NextFrame + shot.Wait;
        var fired = new List<RecordedShot>(from.Fired) { new(StepsAfterFrame(frame), AimAt(shot.Aim)) };
        var start = play.WorldFrames;
        Restart(play, fired);
        var end = ShotWatch.Run(play, from, frame, fired.Count >= Shots, token);
        var trial = new Trial([], fired, fired.Count, end.Won, end.Lost, end.Broken, end.Stars, end.Changes, end.StopFrame, end.ResumeFrame, shot.Aim, end.AtRest);
        return (trial, (play.WorldFrames - start) * (double)LevelPlay.FrameSeconds);
    }

    private void Restart(LevelPlay play, IReadOnlyList<RecordedShot> shots)
    {
        // A trial cancelled during a restart left its level on the way.
        if (play.Level is null)
            play.RunUntilArrived();
        play.Restart(new Recording(scene, 0, [], shots));
        if (!play.RunUntilArrived())
            throw new InvalidOperationException($"Level {workers.LevelIndex + 1} did not come back after a restart in a trial's game: {string.Join("; ", play.Errors)}");
    }
}
