/*
 * Checks the player's settings: their stored JSON, the stepping of volumes and the refusal of
 * damaged texts. Each setting is a reactive value set through Value, and Changed reports changes
 * to them. ToJson stands for the whole state in the comparisons, and FromJson must apply a text
 * completely or not at all.
 */
using CsCheck;
using R3;

namespace Runtime.Models.Tests;

public class PlayerSettingsTests
{
    /// <summary>
    /// The exact text, with keys in this order and volumes in their shortest form, such as 0.7.
    /// Other tests use it to show that settings are still untouched.
    /// </summary>
    private const string DefaultText =
        """{"MasterVolume":1,"EffectsVolume":1,"MusicVolume":0.7,"FullScreen":false,"AimAssist":false,"SolverBadge":true}""";

    private static string Values(PlayerSettings settings) => settings.ToJson();

    [Fact]
    public void FreshSettingsAreStoredExactlyInTheKnownForm() => Assert.Equal(DefaultText, new PlayerSettings().ToJson());

    [Fact]
    public void EverySettingSurvivesItsStoredForm()
    {
        // Stepping up from silence gives the volumes that the steps themselves can produce, from 0
        // to full, so the round trip is tried on those.
        var step = Gen.Int[0, PlayerSettings.VolumeSteps].Select(s => PlayerSettings.StepVolume(0f, s));
        Gen.Select(step, step, step, Gen.Bool, Gen.Bool, Gen.Bool).Sample((master, effects, music, fullScreen, aimAssist, badge) =>
        {
            var settings = new PlayerSettings();
            settings.MasterVolume.Value = master;
            settings.EffectsVolume.Value = effects;
            settings.MusicVolume.Value = music;
            settings.FullScreen.Value = fullScreen;
            settings.AimAssist.Value = aimAssist;
            settings.SolverBadge.Value = badge;
            var read = new PlayerSettings();
            read.FromJson(settings.ToJson());
            return Values(read) == Values(settings);
        });
    }

    [Fact]
    public void MissingKeysKeepTheirValuesAndKeysOfOtherVersionsAreIgnoredWhateverTheyHold()
    {
        var settings = new PlayerSettings();

        // Brightness appears twice with different types and is still ignored: the check for
        // repeated keys applies to known keys only, as the AimAssist row further down shows.
        settings.FromJson("""{"MusicVolume":0.2,"Brightness":[1,{"x":null}],"Brightness":"twice"}""");

        // Keys that are absent leave the current values alone, here those of fresh settings, so
        // only the music volume differs.
        Assert.Equal(DefaultText.Replace("\"MusicVolume\":0.7", "\"MusicVolume\":0.2"), settings.ToJson());
    }

    /// <summary>
    /// Snapping comes before stepping: 0.74 becomes 0.7 and one step up gives 0.8, where plain
    /// adding would give 0.84. Likewise 0.76 becomes 0.8 and steps down to 0.7. At 0 and 1 a step
    /// outwards changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1, 0.8f)]
    [InlineData(0.7f, -1, 0.6f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.1f, -1, 0f)]
    // A volume off the steps (written by hand) snaps to the nearest one first.
    [InlineData(0.74f, 1, 0.8f)]
    [InlineData(0.76f, -1, 0.7f)]
    public void AVolumeStepsByTenthsWithinNothingAndFull(float volume, int steps, float expected)
    {
        var stepped = PlayerSettings.StepVolume(volume, steps);
        // Compared without a tolerance, so a rounding error left by the stepping fails.
        Assert.Equal(expected, stepped);
        // Stored as written: "0.8", never "0.8000001".
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), stepped.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Each object starts with a good value, which must not be applied either.
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"AimAssist\":true,\"MasterVolume\":0.5,", "not valid JSON")]
    [InlineData("[]", "it is an array")]
    [InlineData("{\"AimAssist\":true,\"MasterVolume\":1.5}", "the value of \"MasterVolume\" is 1.5, not a number from 0 to 1")]
    [InlineData("{\"AimAssist\":true,\"MusicVolume\":-0.1}", "the value of \"MusicVolume\" is -0.1, not a number from 0 to 1")]
    [InlineData("{\"AimAssist\":true,\"EffectsVolume\":\"loud\"}", "the value of \"EffectsVolume\" is a string, not a number from 0 to 1")]
    [InlineData("{\"AimAssist\":true,\"FullScreen\":1}", "the value of \"FullScreen\" is a number, not true or false")]
    [InlineData("{\"AimAssist\":true,\"AimAssist\":false}", "the key \"AimAssist\" appears twice")]
    [InlineData("{\"AimAssist\":true,\"\\udc00\":true}", "not valid text")]
    [InlineData("{\"AimAssist\":true} {}", "not valid JSON")]
    public void ADamagedTextChangesNothingAndSaysWhatIsWrongWhere(string text, string problem)
    {
        var settings = new PlayerSettings();
        var changes = 0;
        // Counting notices catches what the final text cannot: a read that set AimAssist to true
        // and then put it back would end with the same text but with changes reported.
        using var watch = settings.Changed.Subscribe(_ => changes++);

        var error = Assert.Throws<InvalidDataException>(() => settings.FromJson(text));

        Assert.Contains(problem, error.Message);
        Assert.EndsWith("expected " + PlayerSettings.ExpectedShape, error.Message);
        Assert.Equal(DefaultText, settings.ToJson());
        Assert.Equal(0, changes);
    }
}
