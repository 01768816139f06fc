namespace Runtime.Oracle;

/// <summary>
/// One search of the live solver, shared by the game, which reads its verdict each frame and cancels it, and the
/// solver's threads, which publish verdicts into it. Reading the verdict costs a read of a field: the threads
/// publish a new verdict object only when what they say changes.
/// </summary>
public sealed class OracleSearch(OracleQuery query)
{
    private readonly CancellationTokenSource cancellation = new();
    private readonly ManualResetEventSlim done = new();
    private OracleVerdict verdict = OracleVerdict.Searching;

    public OracleQuery Query { get; } = query;

    /// <summary>The latest verdict; <see cref="OracleVerdict.Searching"/> until the first.</summary>
    public OracleVerdict Verdict => Volatile.Read(ref verdict);

    /// <summary>Cancelled by the game; the solver's threads stop at their next frame once it is.</summary>
    public CancellationToken Token => cancellation.Token;

    public bool IsCancelled => cancellation.IsCancellationRequested;

    /// <summary>Makes <paramref name="next"/> the verdict, unless the search has been cancelled, whose verdicts no longer count.</summary>
    public void Publish(OracleVerdict next)
    {
        if (IsCancelled)
            return;
        Volatile.Write(ref verdict, next);
        if (next.Done)
            done.Set();
    }

    public void Cancel()
    {
        cancellation.Cancel();
        done.Set();
    }

    /// <summary>Blocks until the search has ended or been cancelled, or <paramref name="timeout"/> has passed; false in the last case.</summary>
    public bool Wait(TimeSpan timeout) => done.Wait(timeout);
}
