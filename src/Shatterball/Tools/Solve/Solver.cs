using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Searches aims and firing times for a line that wins a level within its shots, preferring one that also takes
/// every star, from where a trial has left it: the level's start, or the shots a player has fired so far. A beam
/// search, one shot at a time: from each kept trial it tries every aim of a grid across the arc at a few waits (or,
/// from a level at rest, a grid as many times finer at once), plays each candidate (see <see cref="ITrials"/>) until
/// nothing in the level can change any more (see <see cref="LevelWatch"/>), then tries finer aims around the
/// promising ones and keeps the trials that broke or collected the most for the next shot. Its budget is that beam:
/// when the last shot's candidates are played without a win, none was found (which does not prove there is none).
/// </summary>
public sealed class Solver(ITrials trials)
{
    /// <summary>Aims tried across the whole arc for each shot: a step of about a degree and a half on a 110° arc.</summary>
    public const int AimSteps = 72;

    /// <summary>Frames between the end of the aim and the shot: at once, and later, for mechanisms that move.</summary>
    public static readonly int[] Waits = [0, 40, 90];

    private static readonly int[] AtOnce = [0];

    /// <summary>How many trials go on to the next shot.</summary>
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

    /// <summary>Candidates played so far.</summary>
    public int Plays { get; private set; }

    /// <summary>Simulated seconds of all plays.</summary>
    public double SimulatedSeconds { get; private set; }

    /// <summary>The trial closest to a win, when none wins.</summary>
    public Trial? Closest { get; private set; }

    /// <summary>
    /// The best winning line that goes on from <paramref name="start"/> (itself, if it has won), or null when the
    /// search found none. <paramref name="onBetter"/> hears each win that beats the ones before it, as it is found.
    /// </summary>
    public Trial? Solve(Trial start, ToolOutput output, CancellationToken token = default, Action<Trial>? onBetter = null)
    {
        if (start.Won)
            return start;
        Trial? best = null;
        var beam = new List<Trial> { start };
        for (var shot = start.Shots + 1; shot <= trials.Shots && beam.Count > 0; shot++)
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
                        candidates.Add(new Candidate(new TrialShot(from, i / (float)steps, wait), steps));
                }
            }
            // While the last aims play, the cores left idle play the finer aims the results so far point to.
            var results = PlayAll(candidates, output, $"solve: shot {shot}, aim", token, partial => Finer(partial, candidates).Select(c => c.Shot).ToList());
            results.AddRange(PlayAll(Finer(results, candidates), output, $"solve: shot {shot}, finer aim", token));

            foreach (var trial in results)
            {
                if (trial.Won && trial.BeatsAsSolution(best))
                {
                    best = trial;
                    onBetter?.Invoke(trial);
                }
                if (!trial.Won && (Closest is null || trial.Value > Closest.Value))
                    Closest = trial;
            }
            output.Clear();
            output.Line($"  shot {shot}: {results.Count} candidates from {beam.Count} {(beam.Count == 1 ? "trial" : "trials")}; " +
                (best is null ? $"best so far {Closest?.BottlesBroken ?? 0} of {trials.Bottles} bottles, {Closest?.Stars ?? 0} stars" : $"won with {best.Shots} shots, {best.Stars} of {trials.StarCount} stars"));
            if (best is not null && best.Stars == trials.StarCount)
                break;
            beam = NextBeam(results.Where(a => !a.Lost && (!a.Won || (a.Stars < trials.StarCount && a.Shots < trials.Shots))).ToList(), beam);
        }
        return best;
    }

    /// <summary>
    /// The trials to go on from: for every distinct outcome (bottles, stars, changes) that got further than where
    /// it started, its earliest trial, best outcomes first; then second trials of the best outcomes. Keeping one
    /// of each outcome lets a shot that only took a star survive beside shots that broke more, since the star must be
    /// taken before the level completes, at the latest by a ball fired within 1.5 s of the last break (which is why a
    /// win that misses stars goes on too while it has shots left). When too few got further, a couple that did not
    /// are kept too (a shot may open the way in a manner the state does not show).
    /// </summary>
    private static List<Trial> NextBeam(List<Trial> results, List<Trial> previous)
    {
        var previousValue = previous.Count == 0 ? 0 : previous.Min(a => a.Value);
        var groups = results.Where(a => a.Value > previousValue)
            .GroupBy(a => (a.BottlesBroken, a.Stars, Math.Min(a.Changes, 1)))
            .OrderByDescending(g => g.First().Value)
            .Select(g => g.OrderBy(a => a.StopFrame).ToList())
            .ToList();
        var kept = new List<Trial>();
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

    /// <summary>
    /// Finer aims around the best of a shot's <paramref name="candidates"/> that got further than the trial they went
    /// on from, among the <paramref name="results"/> there are (null where a candidate is not played yet).
    /// </summary>
    private static List<Candidate> Finer(IReadOnlyList<Trial?> results, List<Candidate> candidates)
    {
        var promising = results.Select((trial, i) => (Trial: trial, Candidate: candidates[i]))
            .Where(r => r.Trial is not null && r.Trial.Value > r.Candidate.Shot.From.Value)
            .OrderByDescending(r => r.Trial!.Value).Take(Refined).ToList();
        var finer = new List<Candidate>();
        foreach (var (_, candidate) in promising)
        {
            foreach (var offset in (ReadOnlySpan<float>)[-2f / 3f, -1f / 3f, 1f / 3f, 2f / 3f])
            {
                var refined = candidate.Shot.Aim + offset / candidate.Steps;
                if (refined is >= 0f and <= 1f)
                    finer.Add(candidate with { Shot = candidate.Shot with { Aim = refined } });
            }
        }
        return finer;
    }

    private List<Trial> PlayAll(List<Candidate> candidates, ToolOutput output, string what, CancellationToken token,
        Func<IReadOnlyList<Trial?>, IReadOnlyList<TrialShot>>? foresee = null)
    {
        token.ThrowIfCancellationRequested();
        var results = trials.PlayAll(candidates.Select(c => c.Shot).ToList(), output, what, token, foresee);
        Plays += results.Count;
        SimulatedSeconds += results.Sum(r => r.Seconds);
        return results.Select(r => r.Trial).ToList();
    }

    /// <summary>A shot to try, its aim on a grid of <see cref="Steps"/> across the arc.</summary>
    private readonly record struct Candidate(TrialShot Shot, int Steps);
}
