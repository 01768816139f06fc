using R3;
using Engine.Core;
using Game.Tests;
using Runtime.Models;

namespace Runtime.Managers.Tests;

public class DataManagerTests : IDisposable
{
    private const string DefaultText =
        """{"LastCompletedLevel":-1,"RulesAccepted":false,"EnableVibro":true,"level_1_tutor_required":true,"level_2_tutor_required":true,"level_3_tutor_required":true}""";

    private const string Saved = "<color=green><b>DATA: </b></color>Has been saved.";
    private const string Loaded = "<color=green><b>DATA: </b></color>Has been loaded.";

    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private DataManager Data => game.GameManager.dataManager;

    private List<string> DataLines() => game.Log.Select(entry => entry.Line).Where(line => line.Contains("DATA: ")).ToList();

    [Fact]
    public void AFirstRunKeepsTheDefaultsQuietlyAndItsFirstSaveWritesTheDefaultText()
    {
        game.Start();

        Assert.Equal(-1, Data.Data.LastCompletedLevel);
        Assert.Empty(DataLines());
        Assert.False(game.ReadStoredPreferences().HasKey(DataManager.PlayerDataKey));

        Data.SaveData();

        Assert.Equal(DefaultText, game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
        Assert.Equal([Saved], DataLines());
    }

    [Fact]
    public void ARecordSavedInOneRunIsReadInTheNext()
    {
        game.Start();
        Data.Data.Set_LastCompletedLevel(6);
        Data.Data.Set_VibroState(false);
        Data.Data.Set_Level_2_Tutor_Required(false);

        using var nextRun = new GameFixture(dataFolder: game.DataFolder);
        nextRun.Start();

        var record = nextRun.GameManager.dataManager.Data;
        Assert.Equal((6, false, false, true, false, true),
            (record.LastCompletedLevel, record.RulesAccepted, record.EnableVibro, record.level_1_tutor_required, record.level_2_tutor_required, record.level_3_tutor_required));
        Assert.Contains(Loaded, nextRun.Log.Select(entry => entry.Line));
    }

    public static TheoryData<string, Action<DataModel>> UnchangingSetters => new()
    {
        { "Set_LastCompletedLevel", record => record.Set_LastCompletedLevel(record.LastCompletedLevel) },
        { "Set_RulesAccepted", record => record.Set_RulesAccepted(record.RulesAccepted) },
        { "Set_VibroState", record => record.Set_VibroState(record.EnableVibro) },
        { "Set_Level_1_Tutor_Required", record => record.Set_Level_1_Tutor_Required(false) },
        { "Set_Level_2_Tutor_Required", record => record.Set_Level_2_Tutor_Required(false) },
        { "Set_Level_3_Tutor_Required", record => record.Set_Level_3_Tutor_Required(false) },
    };

    [Theory]
    [MemberData(nameof(UnchangingSetters))]
    public void ASetterSavesAndReportsEveryTimeAlsoWithoutAChange(string setter, Action<DataModel> set)
    {
        game.Start();
        var saved = new List<DataModel>();
        Data.DataSaved.Subscribe(saved.Add);

        set(Data.Data);
        set(Data.Data);

        Assert.True(saved.Count == 2, setter);
        Assert.All(saved, record => Assert.Same(Data.Data, record));
        Assert.Equal([Saved, Saved], DataLines());
        Assert.Equal(Data.Data.ToJson(), game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
    }

    [Fact]
    public void ALowerLevelReplacesAHigherOne()
    {
        game.StoreRecord("""{"LastCompletedLevel":9}""");
        game.Start();

        Data.Data.Set_LastCompletedLevel(2);

        Assert.StartsWith("""{"LastCompletedLevel":2,""", game.ReadStoredPreferences().GetString(DataManager.PlayerDataKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"LastCompletedLevel\":4,\"RulesAcc")]
    [InlineData("][")]
    [InlineData("[]")]
    [InlineData("{\"LastCompletedLevel\":\"4\",\"RulesAccepted\":true}")]
    [InlineData("{\"LastCompletedLevel\":4,\"RulesAccepted\":true,\"Coins\":3}")]
    [InlineData("{\"LastCompletedLevel\":-7,\"RulesAccepted\":true}")]
    public void AnUnreadableRecordLeavesTheDefaultsKeepsTheTextAsideAndTheGamePlaysOn(string damaged)
    {
        game.StoreRecord(damaged);
        game.Start();

        Assert.Equal(DefaultText, Data.Data.ToJson());
        var report = Assert.Single(DataLines());
        Assert.StartsWith("<color=red><b>DATA: </b></color>The saved record under \"GAME_PLAYER_DATA\" in '" + game.Preferences.FilePath + "' cannot be read: ", report);
        Assert.Contains("expected " + DataModel.ExpectedShape, report);
        Assert.Contains("kept under \"GAME_PLAYER_DATA.damaged\"", report);
        Assert.Equal(damaged, game.ReadStoredPreferences().GetString(DataManager.DamagedPlayerDataKey));

        Data.Data.Set_RulesAccepted(true);

        var stored = game.ReadStoredPreferences();
        Assert.Equal(damaged, stored.GetString(DataManager.DamagedPlayerDataKey));
        Assert.StartsWith("""{"LastCompletedLevel":-1,"RulesAccepted":true,""", stored.GetString(DataManager.PlayerDataKey));
    }

    [Fact]
    public void ADifferentUnreadableTextLaterGoesBesideTheFirstAndTheSameOneIsNotKeptTwice()
    {
        foreach (var damaged in new[] { "first damage", "second damage", "second damage" })
        {
            using var run = new GameFixture(dataFolder: game.DataFolder);
            run.StoreRecord(damaged);
            run.Start();
        }

        var stored = game.ReadStoredPreferences();
        Assert.Equal("first damage", stored.GetString(DataManager.DamagedPlayerDataKey));
        Assert.Equal("second damage", stored.GetString(DataManager.DamagedPlayerDataKey + "-2"));
        Assert.False(stored.HasKey(DataManager.DamagedPlayerDataKey + "-3"));
    }

    [Fact]
    public void ASaveThatCannotBeWrittenIsNotReportedAsSaved()
    {
        // A folder where the preferences file should be: the store cannot move it aside and refuses to write over it.
        Directory.CreateDirectory(Path.Combine(game.DataFolder, Engine.Storage.PreferencesStore.FileName));
        game.Start();
        var saved = 0;
        Data.DataSaved.Subscribe(_ => saved++);

        Data.Data.Set_VibroState(false);

        Assert.Equal(1, saved);
        Assert.False(Data.Data.EnableVibro);
        var line = Assert.Single(DataLines());
        Assert.StartsWith("<color=yellow><b>DATA: </b></color>Could not be written to ", line);
        Assert.Contains(game.LinesAt(LogLevel.Error), error => error.Contains("Cannot save the preferences"));
    }
}
