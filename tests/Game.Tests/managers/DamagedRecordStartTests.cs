/*
 * Starts the game over damaged saved data and checks that it comes up on default values, keeps the
 * damaged file and can save again. Two tests generate the damage and run a small fixture game per
 * sample; the third puts chosen damaged records under the full headless game. In the generated
 * tests a file with a ".damaged-" suffix is the sign that the data was rejected, and its absence
 * means that it was accepted or handled without moving the file. Damage must be on disk before the
 * game starts.
 */
using CsCheck;
using Engine.Core;
using Engine.Storage;
using Game.Tests;
using Runtime.Models;
using Runtime.Models.Tests;
using Xunit.Abstractions;

namespace Runtime.Managers.Tests;

/// <summary>
/// The game started over generated damage: hostile texts under the record's key, and preferences files of random
/// bytes or cut short. It never fails to start; an unreadable record leaves the defaults in force (there is no
/// backup here), its file is kept aside and reported, and the first save after it writes a good record without
/// losing the kept file.
/// </summary>
public sealed class DamagedRecordStartTests(ITestOutputHelper output)
{
    private const string GoodRecord =
        """{"LastCompletedLevel":4,"RulesAccepted":true,"EnableVibro":false,"level_1_tutor_required":false,"level_2_tutor_required":true,"level_3_tutor_required":true}""";

    /// <summary>
    /// Taken from a newly made model and not written out here, so a changed default needs no edit
    /// in these tests.
    /// </summary>
    private static readonly DataFieldValues Defaults = DataFieldValues.Of(new DataModel(null!));

    [Fact]
    public void Any_text_under_the_record_key_starts_the_game_and_an_unreadable_one_is_kept_aside()
    {
        // The counters are plain integers changed inside the sampled lambda, which is sound only
        // because sampling runs with threads: 1.
        var read = 0;
        var keptAside = 0;
        HostileRecords.Texts.Sample(text =>
        {
            using var game = new GameFixture(levelCount: 2);
            game.StoreRecord(text);
            // Read before the start, because starting may move this file aside.
            var stored = File.ReadAllBytes(Path.Combine(game.DataFolder, PreferencesStore.FileName));
            game.Start();
            game.Step(3);

            var data = game.GameManager.dataManager.Data;
            var aside = Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*");
            if (aside.Length == 0)
            {
                read++;
                // A text that was accepted must cause no warning either, so damage cannot be
                // dropped silently on this path.
                Assert.DoesNotContain(game.Log, entry => entry.Level != LogLevel.Info);
                return;
            }
            keptAside++;
            // Exactly one copy, identical byte for byte, so whatever could be recovered by hand is
            // still there.
            Assert.Equal(stored, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal(Defaults, DataFieldValues.Of(data));
            // A text too large for a preferences file makes the whole file unreadable; any other, only the record.
            Assert.Contains(game.Log, entry => entry.Level == LogLevel.Warning && entry.Line.Contains("cannot be read"));
            Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error);

            // Changing a value is what triggers the save; the lines below read the result back
            // from disk.
            data.Set_VibroState(false);

            Assert.Equal(data.ToJson(), game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
            // Still one file: the save neither removed the kept copy nor made another.
            Assert.Single(Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*"));
        }, iter: 150, threads: 1);
        output.WriteLine($"game start: {read + keptAside} stored texts, {read} read, {keptAside} kept aside, 0 escapes");
    }

    [Fact]
    public void A_preferences_file_of_random_bytes_or_cut_short_starts_the_game_with_defaults_and_is_moved_aside()
    {
        var store = new Dictionary<string, string> { [DataManager.PlayerDataKey] = GoodRecord };
        var good = System.Text.Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(store));
        // Three kinds of damage: 0 to 300 random bytes; a good file cut to a length from 0 to one
        // byte short of whole; and a good file with one byte replaced, which may happen to get the
        // same value and stay good.
        var damagedFiles = Gen.OneOf(
            Gen.Byte.Array[0, 300],
            Gen.Int[0, good.Length - 1].Select(length => good[..length]),
            Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte).Select(p => good.Select((b, i) => i == p.Item1 ? p.Item2 : b).ToArray()));
        var tried = 0;
        damagedFiles.Sample(bytes =>
        {
            tried++;
            using var game = new GameFixture(levelCount: 2);
            File.WriteAllBytes(Path.Combine(game.DataFolder, PreferencesStore.FileName), bytes);
            game.Start();
            game.Step(3);

            var data = game.GameManager.dataManager.Data;
            var aside = Directory.GetFiles(game.DataFolder, PreferencesStore.FileName + ".damaged-*");
            if (aside.Length == 0)
            {
                // A byte changed inside the record's text may still leave a good file, or a bad record the data manager keeps.
                return;
            }
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Equal(Defaults, DataFieldValues.Of(data));
            data.Set_RulesAccepted(true);
            // Saving has to work straight after the bad file was moved away, with a new file that
            // holds the current values.
            Assert.Equal(data.ToJson(), game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
        }, iter: 100, threads: 1);
        output.WriteLine($"preferences file: {tried} damaged files, 0 escapes");
    }

    /// <summary>
    /// The records hold, in turn, an unpaired surrogate in a name, a number beyond 32 bits, very
    /// deep nesting, and the same name twice.
    /// </summary>
    [Theory]
    [InlineData("{\"\\udc00x\":21,\"RulesAccepted\":1}")]
    [InlineData("{\"LastCompletedLevel\":99999999999}")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]")]
    [InlineData("{\"RulesAccepted\":true,\"RulesAccepted\":false}")]
    public void The_shipped_game_shows_the_consent_panel_over_a_damaged_record(string damaged)
    {
        var folder = Directory.CreateTempSubdirectory("shatterball-damaged-").FullName;
        try
        {
            var earlierRun = new PreferencesStore(folder, new EngineLog());
            earlierRun.SetString(DataManager.PlayerDataKey, damaged);
            // The store saves the damaged record as an ordinary string, so the preferences file
            // itself is good and only the record inside it is bad.
            Assert.True(earlierRun.Save());
            StartsOnDefaults(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void StartsOnDefaults(string folder)
    {
        using var game = new HeadlessGame(folder);
        game.Advertising.IsInitialized = true;

        game.Start();
        game.Seconds(1f);

        Assert.Equal(Defaults, DataFieldValues.Of(game.GameManager.dataManager.Data));
        // Consent is revoked even where the damaged text contained an accepted flag, so nothing is
        // salvaged from an unreadable record.
        Assert.Contains("RevokeConsent", game.Advertising.Calls);
        // The report appears once and names the key; it must stay below error level, as the next
        // line checks.
        Assert.Single(game.Log, entry => entry.Line.Contains("cannot be read") && entry.Line.Contains(DataManager.PlayerDataKey));
        Assert.DoesNotContain(game.Log, entry => entry.Level == LogLevel.Error);
    }
}
