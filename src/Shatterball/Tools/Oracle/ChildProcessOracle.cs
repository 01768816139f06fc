using System.Diagnostics;
using Engine.Content;
using Runtime.Oracle;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// The live solver beside a player, in a process of its own (<see cref="TrialsCommand"/>): its trials allocate a level
/// anew each, and in the game's process the collection of that garbage would stop the window's frames; in their own
/// process it stops only theirs, and the whole process runs below the window's priority. The process starts with
/// the first search and ends with the game. Should it not start, or die, the searches run in this process instead,
/// those it left unanswered too.
/// </summary>
public sealed class ChildProcessOracle(ContentRoot content) : ILevelOracle, IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<int, OracleSearch> searches = new();
    private Process? child;
    private LiveOracle? inProcess;
    private int nextId;
    private bool disposed;

    /// <summary>The searches run in the process of their own; false before the first, and once they had to run here.</summary>
    public bool RunsApart
    {
        get
        {
            lock (gate)
                return child is { HasExited: false };
        }
    }

    public OracleSearch Search(OracleQuery query)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (EnsureChild() is not { } running)
                return InProcess().Search(query);
            var id = ++nextId;
            var search = new OracleSearch(query);
            searches[id] = search;
            search.Token.Register(() => Send(OracleMessages.Cancel(id)));
            Send(OracleMessages.Search(id, query), running);
            return search;
        }
    }

    public void Dispose()
    {
        Process? ending;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            ending = child;
            child = null;
        }
        inProcess?.Dispose();
        if (ending is null)
            return;
        try
        {
            // Its input ends, and so does it, within a frame of each of its trials.
            ending.StandardInput.Close();
            if (!ending.WaitForExit(TimeSpan.FromSeconds(5)))
                ending.Kill(entireProcessTree: true);
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
        }
        ending.Dispose();
    }

    /// <summary>The process id of the trials process, while it runs; for the tests that end it.</summary>
    internal int? ChildId
    {
        get
        {
            lock (gate)
                return child is { HasExited: false } running ? running.Id : null;
        }
    }

    private LiveOracle InProcess() => inProcess ??= new LiveOracle(content, LiveOracle.DefaultThreads, LiveOracle.DefaultBudget, belowWindow: true);

    private Process? EnsureChild()
    {
        // Once the process has gone, the searches run here from then on.
        if (inProcess is not null)
            return null;
        if (child is { HasExited: false })
            return child;
        child?.Dispose();
        child = null;
        try
        {
            var start = StartInfo();
            start.ArgumentList.Add("trials");
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(content.Folder);
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.UseShellExecute = false;
            start.CreateNoWindow = true;
            var started = Process.Start(start) ?? throw new InvalidOperationException("no process");
            child = started;
            var reader = new Thread(() => Read(started)) { IsBackground = true, Name = "live solver's verdicts" };
            reader.Start();
            return child;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return null;
        }
    }

    /// <summary>This executable again: the app itself, or this assembly under the dotnet host where that runs it (or a test).</summary>
    private static ProcessStartInfo StartInfo()
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var name = typeof(ChildProcessOracle).Assembly.GetName().Name!;
        var assembly = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        // A single-file app has no assembly file beside it; an app host has the assembly's name.
        if (!File.Exists(assembly) || Path.GetFileNameWithoutExtension(host) == name)
            return new ProcessStartInfo(host);
        var start = new ProcessStartInfo(Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet");
        start.ArgumentList.Add(assembly);
        return start;
    }

    private void Read(Process process)
    {
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                var (kind, id, _, verdict) = OracleMessages.Read(line);
                OracleSearch? search;
                lock (gate)
                {
                    searches.TryGetValue(id, out search);
                    if (verdict is { Done: true })
                        searches.Remove(id);
                }
                if (kind == "verdict" && search is not null)
                    search.Publish(verdict!);
            }
        }
        catch (Exception exception) when (exception is IOException or FormatException or InvalidOperationException)
        {
        }
        TakeOverUnanswered();
    }

    /// <summary>
    /// Once the trials process has gone, its searches still waiting for their last word run here from their start,
    /// and so do all later ones: a search is never left looking for ever.
    /// </summary>
    private void TakeOverUnanswered()
    {
        OracleSearch[] unanswered;
        LiveOracle here;
        lock (gate)
        {
            if (disposed)
                return;
            unanswered = searches.Values.Where(search => !search.IsCancelled).ToArray();
            searches.Clear();
            here = InProcess();
        }
        foreach (var search in unanswered)
            here.Continue(search);
    }

    private void Send(string line)
    {
        lock (gate)
        {
            if (child is { HasExited: false } running)
                Send(line, running);
        }
    }

    private static void Send(string line, Process process)
    {
        try
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            // The process has gone: the next search starts one anew or runs here.
        }
    }
}
