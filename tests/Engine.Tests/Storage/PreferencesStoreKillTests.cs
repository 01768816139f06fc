using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Storage;
using PreferencesSaveLoop;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreKillTests(ITestOutputHelper output)
{
    private const int Workers = 8;
    private const int KillsPerWorker = 40;

    // A save takes about a millisecond when the disk honours the flush, so a kill anywhere in this
    // window lands in every phase of a save: writing, flushing, linking the backup, renaming.
    private static readonly TimeSpan LongestWait = TimeSpan.FromMilliseconds(15);

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_leaves_the_old_or_the_new_record()
    {
        var seed = Environment.TickCount;
        var results = new WorkerResult[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers },
            worker => results[worker] = KillRepeatedly(new Random(seed + worker)));

        var kills = results.Sum(r => r.Kills);
        var checkedRecords = results.Sum(r => r.RecordsChecked);
        var failures = results.SelectMany(r => r.Failures).ToList();
        output.WriteLine($"seed {seed}: {kills} kills, {checkedRecords} records checked, {failures.Count} failures");
        Assert.True(failures.Count == 0, $"seed {seed}, {kills} kills:\n" + string.Join("\n", failures));
    }

    private static WorkerResult KillRepeatedly(Random random)
    {
        using var folder = new TempFolder();
        var result = new WorkerResult();
        for (var round = 0; round < KillsPerWorker; round++)
        {
            var acknowledged = RunAndKill(folder.Path, random, out var childError);
            if (acknowledged < 0)
            {
                result.Failures.Add($"round {round}: the save loop stopped before its first save: {childError}");
                continue;
            }
            result.Kills++;
            Check(folder, round, acknowledged, result);
        }
        return result;
    }

    /// <summary>Starts the save loop, kills it at a random moment after its first save, and returns the last counter it reported saved.</summary>
    private static int RunAndKill(string folder, Random random, out string childError)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterball.PreferencesSaveLoop.dll"));
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var acknowledged = -1;
        var first = child.StandardOutput.ReadLine();
        if (first is not null)
        {
            acknowledged = int.Parse(first);
            var wait = Stopwatch.StartNew();
            var moment = LongestWait * random.NextDouble();
            while (wait.Elapsed < moment)
                Thread.SpinWait(20);
            child.Kill();
            // What the loop printed before it died still sits in the pipe.
            for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
                acknowledged = int.Parse(line);
        }
        child.WaitForExit();
        childError = errors.Result;
        return acknowledged;
    }

    private static void Check(TempFolder folder, int round, int acknowledged, WorkerResult result)
    {
        var log = new LogCapture();
        var store = new PreferencesStore(folder.Path, log.Log);

        result.RecordsChecked++;
        var text = store.GetString(SaveLoopRecord.Key);
        // The save after the last one reported may have landed before the kill.
        if (!SaveLoopRecord.TryRead(text, out var counter) || (counter != acknowledged && counter != acknowledged + 1))
            result.Failures.Add($"round {round}: reported {acknowledged} saved, found '{Shorten(text)}'");
        if (log.Lines.Count > 0)
            result.Failures.Add($"round {round}: the store complained: {string.Join(" | ", log.Lines.Select(l => l.Message))}");

        if (File.Exists(store.BackupPath))
        {
            result.RecordsChecked++;
            var backup = RecordIn(store.BackupPath);
            // A kill between linking the backup and the rename leaves both names on the same file.
            if (!SaveLoopRecord.TryRead(backup, out var older) || older > counter)
                result.Failures.Add($"round {round}: the backup holds '{Shorten(backup)}' behind {counter}");
        }

        // Temporary files of the killed loop are gone once a store has opened the folder.
        var names = folder.FileNames();
        if (names.Any(n => n is not PreferencesStore.FileName and not "prefs.json.bak"))
            result.Failures.Add($"round {round}: files left behind: {string.Join(", ", names)}");
    }

    private static string RecordIn(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            return document.RootElement.GetProperty(SaveLoopRecord.Key).GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return $"unreadable: {e.Message}";
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    /// <summary>The dotnet host that runs these tests, found from the runtime's own folder.</summary>
    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        return Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
    }

    private sealed class WorkerResult
    {
        public int Kills { get; set; }

        public int RecordsChecked { get; set; }

        public List<string> Failures { get; } = new();
    }
}
