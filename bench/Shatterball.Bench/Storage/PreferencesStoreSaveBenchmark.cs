using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Storage;

namespace Shatterball.Bench.Storage;

/// <summary>
/// A save of the player record as the game makes it after every change: one key holding the record's
/// JSON text, changed before each save. The flushes to disk dominate, so the figure depends on the disk.
/// </summary>
[MemoryDiagnoser]
public class PreferencesStoreSaveBenchmark
{
    private const string Key = "GAME_PLAYER_DATA";

    private readonly string[] records =
    [
        """{"LastCompletedLevel":4,"RulesAccepted":true,"EnableVibro":true,"level_1_tutor_required":false,"level_2_tutor_required":false,"level_3_tutor_required":false}""",
        """{"LastCompletedLevel":5,"RulesAccepted":true,"EnableVibro":true,"level_1_tutor_required":false,"level_2_tutor_required":false,"level_3_tutor_required":false}""",
    ];

    private string folder = null!;
    private PreferencesStore store = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("shatterball-bench-").FullName;
        store = new PreferencesStore(folder, new EngineLog());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public bool SaveChangedRecord()
    {
        next ^= 1;
        store.SetString(Key, records[next]);
        return store.Save();
    }

    [Benchmark]
    public bool SaveUnchangedRecord()
    {
        store.SetString(Key, records[next]);
        return store.Save();
    }
}
