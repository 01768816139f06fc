using System.CommandLine;
using System.Diagnostics;
using Engine.Content;
using Runtime.Oracle;

namespace Shatterball.Tools.Oracle;

/// <summary>
/// <c>Shatterball trials</c>, which nobody types: the process in which the game's live solver runs its trials, below
/// the window's priority and with a heap of its own, so that collecting the trials' garbage never stops the window's
/// frames. It reads searches and cancellations from its standard input and writes their verdicts to its standard
/// output (see <see cref="OracleMessages"/>), and ends when its input does, that is when the game does.
/// </summary>
public static class TrialsCommand
{
    internal static Command Declaration()
    {
        var content = CommandOptions.Content();
        var command = new Command("trials", "the live solver's process beside the game: searches from its standard input, verdicts on its standard output")
        {
            content,
        };
        command.Hidden = true;
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), Console.In, Console.Out, Console.Error));
        return command;
    }

    public static int Run(ContentRoot content, TextReader input, TextWriter output, TextWriter error)
    {
        try
        {
            Process.GetCurrentProcess().PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            // Each trial thread lowers itself as well.
        }
        var gate = new object();
        var ids = new Dictionary<OracleSearch, int>(ReferenceEqualityComparer.Instance);
        var searches = new Dictionary<int, OracleSearch>();
        using var oracle = new LiveOracle(content, LiveOracle.DefaultThreads, LiveOracle.DefaultBudget, belowWindow: true, (search, verdict) =>
        {
            lock (gate)
            {
                if (!ids.TryGetValue(search, out var id))
                    return;
                output.WriteLine(OracleMessages.Verdict(id, verdict));
                output.Flush();
                if (verdict.Done)
                {
                    ids.Remove(search);
                    searches.Remove(id);
                }
            }
        });
        while (input.ReadLine() is { } line)
        {
            string kind;
            int id;
            OracleQuery? query;
            try
            {
                (kind, id, query, _) = OracleMessages.Read(line);
            }
            catch (FormatException exception)
            {
                // Only the game writes here; a line it did not mean is said and passed over, and the searches go on.
                error.WriteLine($"Shatterball trials: {exception.Message}");
                continue;
            }
            lock (gate)
            {
                if (kind == "search")
                {
                    var search = oracle.Search(query!);
                    ids[search] = id;
                    searches[id] = search;
                }
                else if (kind == "cancel" && searches.Remove(id, out var cancelled))
                {
                    ids.Remove(cancelled);
                    cancelled.Cancel();
                }
            }
        }
        lock (gate)
        {
            foreach (var search in searches.Values)
                search.Cancel();
        }
        return 0;
    }
}
