using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Solve;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// The live solver: each search runs the <see cref="Solver"/> on a thread below the window's priority, its trials in
/// the headless games of <see cref="TrialWorkers"/> kept for the level searched last, and publishes what it finds
/// as it goes. One search runs at a time; a new one waits for the one before, cancelled by its owner, to let go,
/// which it does within a frame of each trial's game. A search ends when the solver's beam is spent or, sooner, when
/// its time budget is.
/// </summary>
/// <param name="belowWindow">Runs the searches below the window's priority, as beside a player; the command line's search has the machine to itself.</param>
public sealed class LiveOracle(ContentRoot content, int threads, TimeSpan budget, bool belowWindow, Action<OracleSearch, OracleVerdict>? onVerdict = null) : ILevelOracle, IDisposable
{
    /// <summary>Cores left to the trials beside the player: the window keeps one, the rest of the desktop another.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 2, 1, 4);

    /// <summary>How long a search beside the player may go on before it says what it has.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(60);

    private readonly object searching = new();
    private readonly List<Thread> running = [];
    private TrialWorkers? workers;
    private bool disposed;

    public OracleSearch Search(OracleQuery query)
    {
        var search = new OracleSearch(query);
        Continue(search);
        return search;
    }

    /// <summary>Runs <paramref name="search"/> from its start here, for one another solver began and could not finish.</summary>
    public void Continue(OracleSearch search)
    {
        var thread = new Thread(() => Run(search)) { IsBackground = true, Name = "live solver" };
        lock (running)
        {
            running.RemoveAll(t => !t.IsAlive);
            running.Add(thread);
        }
        thread.Start();
    }

    /// <summary>Waits for every search that has been cancelled to let go of its threads; the tests and quitting use it.</summary>
    public void WaitForCancelled()
    {
        Thread[] threadsNow;
        lock (running)
            threadsNow = running.ToArray();
        foreach (var thread in threadsNow)
            thread.Join();
    }

    /// <summary>The trials the last search to end played, and the seconds of play they simulated.</summary>
    public (int Trials, double SimulatedSeconds) LastSearch { get; private set; }

    public void Dispose()
    {
        lock (searching)
        {
            disposed = true;
            workers?.Dispose();
            workers = null;
        }
    }

    private void Run(OracleSearch search)
    {
        if (belowWindow)
            BackgroundPriority.Lower();
        lock (searching)
        {
            if (disposed || search.IsCancelled)
                return;
            using var timeUp = CancellationTokenSource.CreateLinkedTokenSource(search.Token);
            timeUp.CancelAfter(budget);
            try
            {
                Find(search, timeUp.Token);
            }
            catch (OperationCanceledException) when (timeUp.IsCancellationRequested)
            {
                // Cancelled by its owner, the search says nothing more; out of time, it says what it has found.
                if (!search.IsCancelled && search.Verdict is { Done: false } last)
                    Publish(search, last.State == OracleState.Searching ? last with { State = OracleState.NoWinFound, Done = true } : last with { Done = true });
            }
        }
    }

    private void Find(OracleSearch search, CancellationToken token)
    {
        var query = search.Query;
        // By the scene, not the index: the game asking may play its levels in another order than the content lists.
        var levelIndex = LevelCatalog.Read(content).Scenes.ToList().IndexOf(query.Scene);
        if (levelIndex < 0)
        {
            Publish(search, new OracleVerdict(OracleState.NoWinFound, 0, 0, [], false, Done: true));
            return;
        }
        if (workers?.LevelIndex != levelIndex)
        {
            workers?.Dispose();
            workers = new TrialWorkers(content, levelIndex, threads, belowWindow);
        }
        var trials = new ShotTrials(workers, query.Scene, token);
        var start = trials.Begin(query, token);
        var shotsLeft = trials.Shots - query.Shots.Count;
        if (start.Won || shotsLeft <= 0)
        {
            Publish(search, new OracleVerdict(start.Won ? OracleState.Won : OracleState.NoWinPossible, start.Stars, shotsLeft, [], start.AtRest, Done: true));
            return;
        }
        // The first word: a search that finds nothing soon still says it is looking, and how many shots are left.
        Publish(search, new OracleVerdict(OracleState.Searching, 0, shotsLeft, [], start.AtRest, Done: false));
        var solver = new Solver(trials);
        Trial? best;
        try
        {
            best = solver.Solve(start, new ToolOutput(TextWriter.Null), token,
                win => Publish(search, new OracleVerdict(OracleState.Winnable, win.Stars, shotsLeft, win.Fired.Skip(query.Shots.Count).ToArray(), start.AtRest, Done: false)));
        }
        finally
        {
            LastSearch = (solver.Plays, solver.SimulatedSeconds);
        }
        Publish(search, best is null
            ? new OracleVerdict(OracleState.NoWinFound, 0, shotsLeft, [], start.AtRest, Done: true)
            : search.Verdict with { Done = true });
    }

    private void Publish(OracleSearch search, OracleVerdict verdict)
    {
        search.Publish(verdict);
        if (!search.IsCancelled)
            onVerdict?.Invoke(search, verdict);
    }
}
