using System.Runtime.ExceptionServices;
using Engine.Art;
using Engine.Content;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// Threads, below the window's priority beside a player, each with a headless game of one level of its own that it keeps from trial
/// to trial: a trial restarts the level in it instead of building a game anew, which is most of what a trial from a
/// fresh game costs. A game runs wholly on its thread. A batch of trials is shared out among the threads; a cancelled
/// batch stops within a frame of each game.
/// </summary>
public sealed class TrialWorkers : IDisposable
{
    private readonly object gate = new();
    private readonly List<Thread> threads = [];
    private readonly ContentRoot content;
    private Batch? batch;
    private int generation;
    private bool disposed;

    private readonly bool belowWindow;

    /// <summary>Read once and shared by every thread's game: the recipes do not change, and reading them is most of a game's making.</summary>
    private readonly SpriteLibrary sprites;

    /// <param name="belowWindow">Puts the threads below the window's priority (see <see cref="BackgroundPriority"/>).</param>
    public TrialWorkers(ContentRoot content, int levelIndex, int threadCount, bool belowWindow)
    {
        this.content = content;
        this.belowWindow = belowWindow;
        sprites = SpriteLibrary.Load(content);
        LevelIndex = levelIndex;
        for (var i = 0; i < Math.Max(1, threadCount); i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"trial worker {i + 1}" };
            threads.Add(thread);
            thread.Start();
        }
    }

    public int LevelIndex { get; }

    public int Count => threads.Count;

    /// <summary>
    /// Runs <paramref name="job"/> for 0 to <paramref name="count"/> − 1, each on some thread with that thread's game,
    /// and returns the results in index order. <paramref name="onDone"/> hears each finished job, on its thread.
    /// A cancelled token ends the batch with an <see cref="OperationCanceledException"/>; a job's own exception is
    /// rethrown here as it was thrown.
    /// </summary>
    public T[] Run<T>(int count, Func<LevelPlay, int, CancellationToken, T> job, CancellationToken token, Action<int>? onDone = null)
    {
        var results = new T[count];
        var work = new Batch(count, threads.Count, token, (play, i) =>
        {
            results[i] = job(play, i, token);
            onDone?.Invoke(i);
        });
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            batch = work;
            generation++;
            Monitor.PulseAll(gate);
        }
        work.Done.Wait(CancellationToken.None);
        if (work.Error is { } error)
            ExceptionDispatchInfo.Capture(error).Throw();
        token.ThrowIfCancellationRequested();
        return results;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            Monitor.PulseAll(gate);
        }
        foreach (var thread in threads)
            thread.Join();
    }

    private void Work()
    {
        if (belowWindow)
            BackgroundPriority.Lower();
        LevelPlay? play = null;
        var seen = 0;
        try
        {
            while (true)
            {
                Batch work;
                lock (gate)
                {
                    while (!disposed && generation == seen)
                        Monitor.Wait(gate);
                    if (disposed)
                        return;
                    seen = generation;
                    work = batch!;
                }
                try
                {
                    play ??= Open();
                    work.RunOn(play);
                }
                catch (Exception exception)
                {
                    work.Fail(exception);
                    // A game that failed half-way may be in any state: the next batch gets a fresh one.
                    play?.Dispose();
                    play = null;
                }
                work.Leave();
            }
        }
        finally
        {
            play?.Dispose();
        }
    }

    private LevelPlay Open()
    {
        var play = new LevelPlay(content, LevelIndex, sprites, new SilentAdvertising()) { ShowsPreview = false };
        if (!play.RunUntilArrived())
            throw new InvalidOperationException($"Level {LevelIndex + 1} never arrived in a trial's game: {string.Join("; ", play.Errors)}");
        return play;
    }

    /// <summary>One call of <see cref="Run"/>: the jobs handed out one at a time, and how many threads are still at them.</summary>
    private sealed class Batch(int count, int workers, CancellationToken token, Action<LevelPlay, int> job)
    {
        private int next = -1;
        private int working = workers;
        private Exception? error;

        public ManualResetEventSlim Done { get; } = new();

        public Exception? Error => Volatile.Read(ref error);

        public void RunOn(LevelPlay play)
        {
            int index;
            while (!token.IsCancellationRequested && Error is null && (index = Interlocked.Increment(ref next)) < count)
            {
                try
                {
                    job(play, index);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    return;
                }
            }
        }

        public void Fail(Exception exception) => Interlocked.CompareExchange(ref error, exception, null);

        public void Leave()
        {
            if (Interlocked.Decrement(ref working) == 0)
                Done.Set();
        }
    }
}
