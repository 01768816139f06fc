namespace Shatterball.Tools;

/// <summary>
/// Runs independent jobs on dedicated threads, each job wholly on one thread: a game keeps its running world and
/// its service accessors per thread, so several games can run side by side as long as none changes threads.
/// </summary>
public static class ParallelRunner
{
    /// <summary>One thread per core, as a default for <c>--threads</c>.</summary>
    public static int DefaultThreads => Environment.ProcessorCount;

    /// <summary>
    /// Runs <paramref name="job"/> for 0 to <paramref name="count"/> − 1 on up to <paramref name="threads"/> threads and
    /// hands each result to <paramref name="onResult"/> on the calling thread, in index order, as soon as it and every
    /// result before it are ready. The first exception of a job, in index order, is rethrown on the calling thread as it
    /// was thrown. A thread left without a job asks <paramref name="spare"/> for work that would otherwise wait for a
    /// later call, until it has none; the call returns as soon as the jobs are done, while spare work may go on.
    /// </summary>
    public static T[] Run<T>(int count, int threads, Func<int, T> job, Action<int, T>? onResult = null, Func<Action?>? spare = null)
    {
        var results = new T[count];
        var done = new bool[count];
        var errors = new Exception?[count];
        var next = -1;
        var gate = new object();
        var workers = new List<Thread>();
        for (var t = 0; t < Math.Clamp(threads, 1, Math.Max(count, 1)); t++)
        {
            var worker = new Thread(() =>
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) < count)
                {
                    T result = default!;
                    Exception? error = null;
                    try
                    {
                        result = job(index);
                    }
                    catch (Exception exception)
                    {
                        error = exception;
                    }
                    lock (gate)
                    {
                        results[index] = result;
                        errors[index] = error;
                        done[index] = true;
                        Monitor.PulseAll(gate);
                    }
                }
                while (spare?.Invoke() is { } work)
                    work();
            }) { IsBackground = true, Name = $"level worker {t + 1}" };
            workers.Add(worker);
            worker.Start();
        }
        for (var i = 0; i < count; i++)
        {
            lock (gate)
            {
                while (!done[i])
                    Monitor.Wait(gate);
            }
            if (errors[i] is { } error)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
            onResult?.Invoke(i, results[i]);
        }
        if (spare is null)
        {
            foreach (var worker in workers)
                worker.Join();
        }
        return results;
    }

    /// <summary>
    /// As <see cref="Run{T}"/>, but starts the jobs in order of their <paramref name="cost"/>, the costliest first, so
    /// that no long job is left to run alone at the end while the other threads wait. The results are in index order;
    /// <paramref name="onResult"/> hears each as it and every job started before it are done.
    /// </summary>
    public static T[] RunCostliestFirst<T>(int count, int threads, Func<int, double> cost, Func<int, T> job, Action<int, T>? onResult = null, Func<Action?>? spare = null)
    {
        var order = Enumerable.Range(0, count).OrderByDescending(cost).ToArray();
        var results = new T[count];
        Run(count, threads, i => job(order[i]), (i, result) =>
        {
            results[order[i]] = result;
            onResult?.Invoke(order[i], result);
        }, spare);
        return results;
    }
}
