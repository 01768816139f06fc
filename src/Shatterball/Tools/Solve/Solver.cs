using Engine.Art;
using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Searches aims and firing times for a sequence that wins a level within its shots, preferring one that also takes
/// every star. A beam search, one shot at a time: from each kept attempt it tries every aim of a grid across the arc
/// at a few waits (or, from a level at rest, a grid as many times finer at once), plays each candidate from the start
/// of the game headless (a game cannot be rewound, and a replay from the start is exactly what <c>verify</c> will
/// do) until nothing in the level can change any more (see <see cref="LevelWatch"/>), then tries finer aims around
/// the promising ones and keeps the attempts that broke or collected the most for the next shot. Candidates run side
/// by side on all cores.
/// </summary>
public sealed class Solver(ContentRoot content, int levelIndex, int threads)
{
    /// <summary>Aims tried across the whole arc for each shot: a step of about a degree and a half on a 110° arc.</summary>
    public const int AimSteps = 72;

    /// <summary>Frames between the end of the aim and the firing tap: at once, and later, for mechanisms that move.</summary>
    public static readonly int[] Waits = [0, 40, 90];

    private static readonly int[] AtOnce = [0];

    /// <summary>How many attempts go on to the next shot.</summary>
    public const int BeamWidth = 8;

    /// <summary>How many of a shot's best candidates are tried again at finer aims.</summary>
    public const int Refined = 12;

    /// <summary>
    /// The longest a shot that leaves shots to come is watched before the next one, if the level does not come to
    /// rest sooner. The last shot is watched as long as <c>verify</c> waits for the level to decide.
    /// </summary>
    public const int ShotFrames = 600;

    /// <summary>How much longer a shot is watched when it has broken every bottle by its limit: the level completes 1.5 s after the last break.</summary>
    public const int CompletionFrames = 100;

    /// <summary>Read once and shared by every play of the search.</summary>
    private readonly SpriteLibrary sprites = SpriteLibrary.Load(content);

    private AimingSegment segment = null!;

    /// <summary>Candidates played so far.</summary>
    public int Plays { get; private set; }

    /// <summary>Simulated seconds of all plays.</summary>
    public double SimulatedSeconds { get; private set; }

    public int Shots { get; private set; }

    public int Bottles { get; private set; }

    public int StarCount { get; private set; }

    /// <summary>The attempt closest to a win, when none wins.</summary>
    public Attempt? Closest { get; private set; }

    /// <summary>The best winning attempt, or null when the search found none.</summary>
    public Attempt? Solve(ToolOutput output)
    {
        using (var probe = new LevelPlay(content, levelIndex, sprites))
        {
            if (!probe.RunUntilArrived())
                throw new InvalidOperationException($"Level {levelIndex + 1} never arrived: {string.Join("; ", probe.Errors)}");
            segment = AimingSegment.Of(probe);
            Shots = probe.Level!.AmmoDefault;
            Bottles = probe.Bottles.Count;
            StarCount = probe.World.FindAll<Star>().Count;
        }
        var start = new Attempt([Gesture.Tap(Finger.FirstFrame, Finger.Home)], 0, false, false, 0, 0, 0, Finger.FirstFrame + 10, Finger.FirstFrame + 10, 0.5f, false);
        Attempt? best = null;
        var beam = new List<Attempt> { start };
        for (var shot = 1; shot <= Shots && beam.Count > 0; shot++)
        {
            var candidates = new List<Candidate>();
            foreach (var from in beam)
            {
                // From a level at rest a shot plays the same whenever it is fired, so the waits would only repeat
                // one another: the aims are as many times finer instead.
                var (steps, waits) = from.AtRest ? (AimSteps * Waits.Length, AtOnce) : (AimSteps, Waits);
                for (var i = 0; i <= steps; i++)
                {
                    foreach (var wait in waits)
                        candidates.Add(new Candidate(from, i / (float)steps, wait, steps));
                }
            }
            var results = PlayAll(candidates, output, $"solve: shot {shot}, aim");
            var promising = results.Select((attempt, i) => (attempt, candidates[i]))
                .Where(r => r.attempt.Value > r.Item2.From.Value)
                .OrderByDescending(r => r.attempt.Value).Take(Refined).ToList();
            var finer = new List<Candidate>();
            foreach (var (_, candidate) in promising)
            {
                foreach (var offset in (ReadOnlySpan<float>)[-2f / 3f, -1f / 3f, 1f / 3f, 2f / 3f])
                {
                    var refined = candidate.Aim + offset / candidate.Steps;
                    if (refined is >= 0f and <= 1f)
                        finer.Add(candidate with { Aim = refined });
                }
            }
            results.AddRange(PlayAll(finer, output, $"solve: shot {shot}, finer aim"));

            foreach (var attempt in results)
            {
                if (attempt.Won && attempt.BeatsAsSolution(best))
                    best = attempt;
                if (!attempt.Won && (Closest is null || attempt.Value > Closest.Value))
                    Closest = attempt;
            }
            output.Clear();
            output.Line($"  shot {shot}: {results.Count} candidates from {beam.Count} {(beam.Count == 1 ? "attempt" : "attempts")}; " +
                (best is null ? $"best so far {Closest?.BottlesBroken ?? 0} of {Bottles} bottles, {Closest?.Stars ?? 0} stars" : $"won with {best.Shots} shots, {best.Stars} of {StarCount} stars"));
            if (best is not null && best.Stars == StarCount)
                break;
            beam = NextBeam(results.Where(a => !a.Lost && (!a.Won || (a.Stars < StarCount && a.Shots < Shots))).ToList(), beam);
        }
        return best;
    }

    /// <summary>
    /// The attempts to go on from: for every distinct outcome (bottles, stars, changes) that got further than where
    /// it started, its earliest attempt, best outcomes first; then second attempts of the best outcomes. Keeping one
    /// of each outcome lets a shot that only took a star survive beside shots that broke more, since the star must be
    /// taken before the level completes, at the latest by a ball fired within 1.5 s of the last break (which is why a
    /// win that misses stars goes on too while it has shots left). When too few got further, a couple that did not
    /// are kept too (a shot may open the way in a manner the state does not show).
    /// </summary>
    private static List<Attempt> NextBeam(List<Attempt> results, List<Attempt> previous)
    {
        var previousValue = previous.Count == 0 ? 0 : previous.Min(a => a.Value);
        var groups = results.Where(a => a.Value > previousValue)
            .GroupBy(a => (a.BottlesBroken, a.Stars, Math.Min(a.Changes, 1)))
            .OrderByDescending(g => g.First().Value)
            .Select(g => g.OrderBy(a => a.StopFrame).ToList())
            .ToList();
        var kept = new List<Attempt>();
        for (var round = 0; round < 2 && kept.Count < BeamWidth; round++)
        {
            foreach (var group in groups)
            {
                if (round < group.Count && kept.Count < BeamWidth)
                    kept.Add(group[round]);
            }
        }
        if (kept.Count < BeamWidth / 2)
        {
            var rest = results.Where(a => !kept.Contains(a)).ToList();
            for (var i = 0; i < rest.Count && kept.Count < BeamWidth / 2; i += Math.Max(1, rest.Count / 3))
                kept.Add(rest[i]);
        }
        return kept;
    }

    private List<Attempt> PlayAll(List<Candidate> candidates, ToolOutput output, string what)
    {
        var results = ParallelRunner.Run(candidates.Count, threads, i => Play(candidates[i].From, candidates[i].Aim, candidates[i].Wait),
            (i, _) => output.Progress(i + 1, candidates.Count, what));
        Plays += results.Length;
        SimulatedSeconds += results.Sum(r => r.Seconds);
        return results.Select(r => r.Attempt).ToList();
    }

    /// <summary>Plays <paramref name="from"/>'s gestures, then an aim at <paramref name="aim"/> and a shot after <paramref name="wait"/> frames.</summary>
    private (Attempt Attempt, double Seconds) Play(Attempt from, float aim, int wait)
    {
        var gestures = new List<Gesture>(from.Gestures);
        var frame = from.NextFrame;
        if (MathF.Abs(aim - from.Aim) > 1e-4f)
        {
            var drag = segment.Drag(frame, from.Aim, aim);
            gestures.Add(drag);
            frame = drag.EndFrame + 1;
        }
        frame += wait;
        var tap = Gesture.Tap(frame, Finger.Home);
        gestures.Add(tap);
        // The click comes with the release.
        var fired = tap.EndFrame;

        using var play = new LevelPlay(content, levelIndex, sprites);
        foreach (var gesture in gestures)
            play.Pointer.Add(gesture);
        play.RunUntilArrived();
        // The state this shot starts from: what it changes is counted from here.
        while (play.Level is not null && play.Frame < from.ResumeFrame)
            play.Step();
        var before = LevelState.Of(play);
        var watch = new LevelWatch(play);
        var lastShot = from.Shots + 1 >= Shots;
        var lastBreak = -1;
        // The last shot waits for the level exactly as long as verify will.
        var lastFrame = fired + (lastShot ? LevelReplay.PatienceFrames() : ShotFrames);
        while (play.Level is not null && !play.Won && !play.Lost && (play.Frame <= fired || !watch.IsQuiet) &&
            (play.Frame < lastFrame || (!lastShot && watch.IsCompleting && play.Frame < lastFrame + CompletionFrames)))
        {
            play.Step();
            watch.Observe();
            if (lastBreak < 0 && watch.IsCompleting)
                lastBreak = play.Frame;
        }
        var changes = from.Changes + before.ChangesTo(LevelState.Of(play));
        var attempt = new Attempt(gestures, from.Shots + 1, play.Won, play.Lost, play.Bottles.Count - play.BottlesLeft, play.Stars, changes, play.Frame,
            play.Won && lastBreak >= 0 ? lastBreak : play.Frame, play.Level is null ? aim : segment.AimOf(play), watch.IsAtRest);
        return (attempt, play.WorldFrames * (double)LevelPlay.FrameSeconds);
    }

    /// <summary>A shot to try from <see cref="From"/>: its aim, on a grid of <see cref="Steps"/> across the arc, and its wait.</summary>
    private readonly record struct Candidate(Attempt From, float Aim, int Wait, int Steps);
}
