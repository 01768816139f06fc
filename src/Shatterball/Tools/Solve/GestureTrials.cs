using System.Collections.Concurrent;
using Engine.Art;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Trials played as a player's hand would play them: every trial's gestures from the start of the game, in a fresh
/// headless game each (a game cannot be rewound, and a replay from the start is exactly what <c>verify</c> will do),
/// side by side on all cores. An aim is a drag along the cannon's aiming segment, the shot a tap.
/// </summary>
public sealed class GestureTrials : ITrials
{
    private readonly ContentRoot content;
    private readonly int levelIndex;
    private readonly int threads;
    private readonly AimingSegment segment;

    /// <summary>Read once and shared by every play of the search.</summary>
    private readonly SpriteLibrary sprites;

    public GestureTrials(ContentRoot content, int levelIndex, int threads)
    {
        this.content = content;
        this.levelIndex = levelIndex;
        this.threads = threads;
        sprites = SpriteLibrary.Load(content);
        using var probe = new LevelPlay(content, levelIndex, sprites);
        if (!probe.RunUntilArrived())
            throw new InvalidOperationException($"Level {levelIndex + 1} never arrived: {string.Join("; ", probe.Errors)}");
        segment = AimingSegment.Of(probe);
        Shots = probe.Level!.AmmoDefault;
        Bottles = probe.Bottles.Count;
        StarCount = probe.World.FindAll<Star>().Count;
    }

    public int Shots { get; }

    public int Bottles { get; }

    public int StarCount { get; }

    /// <summary>The level before its first shot: the tap that starts it, aimed as it starts.</summary>
    public Trial Start => new([Gesture.Tap(Finger.FirstFrame, Finger.Home)], [], 0, false, false, 0, 0, 0, Finger.FirstFrame + 10, Finger.FirstFrame + 10, 0.5f, false);

    /// <summary>Shots played before they were asked for, by cores that had nothing else to do at the end of a call.</summary>
    private readonly ConcurrentDictionary<TrialShot, Lazy<(Trial, double)>> foreseen = new();

    /// <summary>
    /// A shot replays its trial's shots before its own, so those from later trials take longest: they start first.
    /// The cores that run out of shots while the last ones play go on with the foreseen ones, which the next call
    /// takes as they are, or waits for while they finish.
    /// </summary>
    public List<(Trial Trial, double Seconds)> PlayAll(IReadOnlyList<TrialShot> shots, ToolOutput output, string what, CancellationToken token,
        Func<IReadOnlyList<Trial?>, IReadOnlyList<TrialShot>>? foresee = null)
    {
        var played = 0;
        var finished = new Trial?[shots.Count];
        return ParallelRunner.RunCostliestFirst(shots.Count, threads, i => shots[i].From.ResumeFrame + shots[i].Wait, i =>
            {
                var result = Take(shots[i]);
                Volatile.Write(ref finished[i], result.Item1);
                return result;
            },
            (_, _) => output.Progress(++played, shots.Count, what), foresee is null ? null : Ahead(foresee, finished)).ToList();
    }

    /// <summary>
    /// Hands each core that runs out of shots one of those <paramref name="foresee"/> names, asked once, by the first
    /// of them, from what had <paramref name="finished"/> by then; nothing once they are all taken. What was foreseen
    /// before and never asked for never will be, and is let go.
    /// </summary>
    private Func<Action?> Ahead(Func<IReadOnlyList<Trial?>, IReadOnlyList<TrialShot>> foresee, Trial?[] finished)
    {
        foreseen.Clear();
        var gate = new object();
        Queue<TrialShot>? ahead = null;
        return () =>
        {
            lock (gate)
            {
                ahead ??= new Queue<TrialShot>(foresee(finished));
                while (ahead.TryDequeue(out var shot))
                {
                    var play = new Lazy<(Trial, double)>(() => Play(shot));
                    if (foreseen.TryAdd(shot, play))
                        return () => Foresee(play);
                }
                return null;
            }
        };
    }

    private static void Foresee(Lazy<(Trial, double)> play)
    {
        try
        {
            _ = play.Value;
        }
        catch (Exception)
        {
            // Kept in the play: the call that asks for the shot throws it, as it would have playing the shot itself.
        }
    }

    /// <summary>The shot's result: foreseen (waited for while it finishes), or played now.</summary>
    private (Trial, double) Take(TrialShot shot) => foreseen.TryRemove(shot, out var ahead) ? ahead.Value : Play(shot);

    /// <summary>Plays the trial's gestures, then a drag to the shot's aim and a tap after its wait.</summary>
    private (Trial, double) Play(TrialShot shot)
    {
        var from = shot.From;
        var gestures = new List<Gesture>(from.Gestures);
        var frame = from.NextFrame;
        if (MathF.Abs(shot.Aim - from.Aim) > 1e-4f)
        {
            var drag = segment.Drag(frame, from.Aim, shot.Aim);
            gestures.Add(drag);
            frame = drag.EndFrame + 1;
        }
        var tap = Gesture.Tap(frame + shot.Wait, Finger.Home);
        gestures.Add(tap);

        using var play = new LevelPlay(content, levelIndex, sprites);
        foreach (var gesture in gestures)
            play.Pointer.Add(gesture);
        play.RunUntilArrived();
        // The click comes with the release.
        var end = ShotWatch.Run(play, from, tap.EndFrame, from.Shots + 1 >= Shots);
        var trial = new Trial(gestures, [], from.Shots + 1, end.Won, end.Lost, end.Broken, end.Stars, end.Changes, end.StopFrame, end.ResumeFrame,
            play.Level is null ? shot.Aim : segment.AimOf(play), end.AtRest);
        return (trial, play.WorldFrames * (double)LevelPlay.FrameSeconds);
    }
}
