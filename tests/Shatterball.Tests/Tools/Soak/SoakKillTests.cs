using System.Diagnostics;
using Engine.Core;
using Engine.Storage;
using Runtime.Managers;
using Runtime.Models;
using Xunit.Abstractions;

namespace Shatterball.Tests.Tools.Soak;

/// <summary>
/// The game killed while it plays and saves. The executable's soak plays level after level headless from the record
/// in a data folder of its own, and prints every record it saves; it is killed (SIGKILL) at a random moment, started
/// again from what it left, killed again, a few hundred times across consent, tutorial hints, the vibration switch
/// and level completions. After every kill the stored record must read back whole, and be the one last reported
/// saved or, if the kill fell after a save's rename and before its report, a record one setter away from that one
/// whose save kept it as the backup. Each run takes the data folder's lock, which only the system's release at the
/// kill makes free for the next.
/// </summary>
public sealed class SoakKillTests(ITestOutputHelper output)
{
    private const int Workers = 10;
    private const int KillsPerWorker = 20;

    // The game reports its record about 0.8 s after it starts, and from then on plays a level in well under a tenth
    // of a second, with a handful of saves in each; kills in this window fall across saves, loads and level changes.
    private static readonly TimeSpan LongestPlay = TimeSpan.FromMilliseconds(500);

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_game_killed_at_random_moments_leaves_the_record_before_or_after_the_save_it_was_in()
    {
        var seed = Environment.TickCount;
        var results = new WorkerResult[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers },
            worker => results[worker] = KillRepeatedly(new Random(seed + worker)));

        var failures = results.SelectMany(r => r.Failures).ToList();
        output.WriteLine($"seed {seed}: {results.Sum(r => r.Kills)} kills, {results.Sum(r => r.RecordsChecked)} records checked, " +
            $"{results.Sum(r => r.SavesReported)} saves reported, {results.Sum(r => r.KilledAfterUnreportedSave)} kills after a save's rename and before its report, " +
            $"highest level completed {results.Max(r => r.HighestLevel)}, {failures.Count} failures");
        Assert.True(failures.Count == 0, $"seed {seed}:\n" + string.Join("\n", failures));
    }

    private static WorkerResult KillRepeatedly(Random random)
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-kill-").FullName;
        var result = new WorkerResult();
        try
        {
            string? known = null;
            for (var round = 0; round < KillsPerWorker; round++)
            {
                var run = RunAndKill(folder, LongestPlay * random.NextDouble());
                if (run.Loaded is null)
                {
                    result.Failures.Add($"round {round}: the game did not report its record: {run.Errors}");
                    continue;
                }
                result.Kills++;
                result.SavesReported += run.Saved.Count;
                if (run.Loaded != (known ?? new DataModel(null!).ToJson()))
                    result.Failures.Add($"round {round}: the game read '{run.Loaded}', but '{known}' was stored");
                known = Check(folder, round, run.Saved.LastOrDefault() ?? known, result);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return result;
    }

    /// <summary>
    /// Reads what the killed game left, against <paramref name="reported"/>: the last record it reported saved, or the
    /// one it started from (null for none) when it reported none. Returns the record stored now, for the next round.
    /// </summary>
    private static string? Check(string folder, int round, string? reported, WorkerResult result)
    {
        var log = new EngineLog();
        var complaints = new List<string>();
        log.AddSink((_, line) => complaints.Add(line));
        var store = new PreferencesStore(folder, log);
        result.RecordsChecked++;
        if (complaints.Count > 0)
            result.Failures.Add($"round {round}: the store complained: {string.Join(" | ", complaints)}");
        // The killed game's temporary file, if it died writing one, is gone once a store has opened the folder.
        if (Directory.GetFiles(folder, "*.tmp") is { Length: > 0 } left)
            result.Failures.Add($"round {round}: files left behind: {string.Join(", ", left.Select(Path.GetFileName))}");
        var stored = store.HasKey(DataManager.PlayerDataKey) ? store.GetString(DataManager.PlayerDataKey) : null;
        if (stored is not null && TryRead(stored, out var now))
            result.HighestLevel = Math.Max(result.HighestLevel, now.LastCompletedLevel);
        if (stored == reported)
            return stored;

        result.KilledAfterUnreportedSave++;
        if (stored is null || !TryRead(stored, out var after) || !TryRead(reported ?? new DataModel(null!).ToJson(), out var before))
        {
            result.Failures.Add($"round {round}: reported '{reported}' saved, found '{stored}'");
            return stored;
        }
        if (Differences(before, after) != 1)
            result.Failures.Add($"round {round}: reported '{reported}' saved, found '{stored}', which no one setter makes of it");
        result.RecordsChecked++;
        var backup = ReadBackup(store.BackupPath);
        if (backup != reported)
            result.Failures.Add($"round {round}: '{stored}' was saved after '{reported}', but the backup holds '{backup}'");
        return stored;
    }

    /// <summary>The record in the backup file, read by a store of its own so that nothing in the data folder changes.</summary>
    private static string? ReadBackup(string backupPath)
    {
        if (!File.Exists(backupPath))
            return null;
        var folder = Directory.CreateTempSubdirectory("shatterball-backup-").FullName;
        try
        {
            File.Copy(backupPath, Path.Combine(folder, PreferencesStore.FileName));
            var store = new PreferencesStore(folder, new EngineLog());
            return store.HasKey(DataManager.PlayerDataKey) ? store.GetString(DataManager.PlayerDataKey) : null;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool TryRead(string text, out DataModel record)
    {
        record = new DataModel(null!);
        try
        {
            record.FromJson(text);
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static int Differences(DataModel a, DataModel b) =>
        (a.LastCompletedLevel != b.LastCompletedLevel ? 1 : 0) + (a.RulesAccepted != b.RulesAccepted ? 1 : 0) +
        (a.EnableVibro != b.EnableVibro ? 1 : 0) + (a.level_1_tutor_required != b.level_1_tutor_required ? 1 : 0) +
        (a.level_2_tutor_required != b.level_2_tutor_required ? 1 : 0) + (a.level_3_tutor_required != b.level_3_tutor_required ? 1 : 0);

    /// <summary>Starts the soak in the folder, kills it <paramref name="play"/> after it reported its record, and collects what it printed.</summary>
    private static SoakOutput RunAndKill(string folder, TimeSpan play)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Shatterball.dll"), "soak", "--cycles", "100000", "--data-dir", folder, "--report-saves" })
            start.ArgumentList.Add(arg);

        var result = new SoakOutput();
        var loaded = new ManualResetEventSlim();
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var reader = Task.Run(() =>
        {
            for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
            {
                if (line.StartsWith("loaded ", StringComparison.Ordinal))
                {
                    result.Loaded = line["loaded ".Length..];
                    loaded.Set();
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                    result.Saved.Add(line["saved ".Length..]);
            }
            loaded.Set();
        });
        if (loaded.Wait(StartLimit) && !child.HasExited)
        {
            Thread.Sleep(play);
            child.Kill();
        }
        else if (!child.HasExited)
            child.Kill();
        child.WaitForExit();
        // What the game printed before it died still sits in the pipe.
        reader.Wait();
        result.Errors = errors.Result;
        return result;
    }

    private sealed class SoakOutput
    {
        public string? Loaded { get; set; }

        public List<string> Saved { get; } = new();

        public string Errors { get; set; } = "";
    }

    private sealed class WorkerResult
    {
        public int Kills { get; set; }

        public int RecordsChecked { get; set; }

        public int SavesReported { get; set; }

        public int KilledAfterUnreportedSave { get; set; }

        public int HighestLevel { get; set; } = -1;

        public List<string> Failures { get; } = new();
    }
}
