/*
 * Works the settings panel of a headless game by tapping its rows, then compares the player's
 * settings, the text on the row and the stored record. The constructor accepts the consent and
 * waits for the first level, so each test begins under the menu with play not yet started. Rows
 * are looked up by the channel or setting they serve, and Click waits after each tap so that the
 * next one meets a panel already in place.
 */
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Tests;
using Runtime.Managers;
using Runtime.Types;
using Shatterball.Tools.Replay;

namespace UI.Tests;

/// <summary>The settings panel of the shipped root scene, opened from the menu and from the pause panel.</summary>
public sealed class UiScreenSettingsTests : IDisposable
{
    private readonly HeadlessGame game = new();

    public UiScreenSettingsTests()
    {
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Frames(2);
        Click(game.GameManager.GDPRAcceptButton);
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the first level arrives");
        game.Seconds(1f);
    }

    public void Dispose() => game.Dispose();

    private IEnumerable<Component> RootComponents => game.World.Scenes.Loaded[0].Objects.SelectMany(o => o.Components);

    private UiScreenSettings Settings => RootComponents.OfType<UiScreenSettings>().Single();

    private UiScreenPause Pause => RootComponents.OfType<UiScreenPause>().Single();

    /// <summary>
    /// Single makes the lookup a check as well: a channel with no row, or with two, throws here.
    /// </summary>
    private VolumeRow Volume(VolumeChannel channel) => RootComponents.OfType<VolumeRow>().Single(row => row.Channel == channel);

    private SwitchRow Switch(SwitchSetting setting) => RootComponents.OfType<SwitchRow>().Single(row => row.Setting == setting);

    private Runtime.Models.PlayerSettings Player => game.GameManager.SettingsManager.Settings;

    private void Click(Button button)
    {
        game.Tap(game.Session.Canvas.CanvasToScreen(RectTransform.On(button.SceneObject).Rect.Center));
        // Long enough for a panel that a click opens to have faded in.
        game.Seconds(0.4f);
    }

    private Button MenuSettingsButton =>
        game.GameManager.uiManager.ScreenMenu.Value!.Content.Transform.Find("UiButton_Settings")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Opens a second store on the game's data folder, so the text comes from what was saved there
    /// and not from the settings the running game holds.
    /// </summary>
    private string StoredSettings() => new PreferencesStore(game.DataFolder, new EngineLog()).GetString(SettingsManager.SettingsKey);

    [Fact]
    public void EveryRowOfThePanelChangesItsSettingAtOnceShowsItAndIsSaved()
    {
        Click(MenuSettingsButton);
        Assert.True(Settings.IsOpen);

        var music = Volume(VolumeChannel.Music);
        Click(music.UiButton_Up);
        // The comparison is exact, so a volume that drifted to 0.7999 through repeated float steps
        // would fail here.
        Assert.Equal(0.8f, Player.MusicVolume.Value);
        Assert.Equal("80%", music.ValueText.Text);
        // At 0.8 a meter 200 wide would be filled to 160; the widths are compared to one decimal
        // place.
        Assert.Equal(0.8f * music.MeterFill.ParentRect.Width, music.MeterFill.Rect.Width, 1);
        var master = Volume(VolumeChannel.Master);
        Click(master.UiButton_Up);
        Assert.Equal(1f, Player.MasterVolume.Value);
        // Two steps down from 1 go through 0.9 to 0.8, so one click moves the volume by a tenth.
        Click(master.UiButton_Down);
        Click(master.UiButton_Down);
        Assert.Equal(0.8f, Player.MasterVolume.Value);
        Assert.Equal("80%", master.ValueText.Text);

        var aim = Switch(SwitchSetting.AimAssist);
        Click(aim.UiButton_Switch);
        Assert.True(Player.AimAssist.Value);
        Assert.Equal("On", aim.ValueText.Text);
        Assert.Same(aim.switchOn, aim.UiButton_Switch.GetComponent<Image>()!.OverrideSprite);

        var shake = Switch(SwitchSetting.ScreenShake);
        Assert.Equal("On", shake.ValueText.Text);
        Click(shake.UiButton_Switch);
        // The shake switch writes to the player's data and not to the player settings, so the
        // stored settings compared below do not cover it.
        Assert.False(game.GameManager.DataManager.Data.EnableVibro);
        Assert.Equal("Off", shake.ValueText.Text);

        // Checked while the panel is still open, so the saving cannot depend on the Done button.
        Assert.Equal(Player.ToJson(), StoredSettings());
        Assert.Contains("\"MusicVolume\":0.8", StoredSettings());

        Click(Settings.UiButton_Done);
        Assert.False(Settings.IsOpen);
    }

    [Fact]
    public void ASwitchFollowsItsSettingWhoeverChangesIt()
    {
        Click(MenuSettingsButton);
        var fullScreen = Switch(SwitchSetting.FullScreen);
        var shake = Switch(SwitchSetting.ScreenShake);

        // F11 at the window; the game screen's own shake button.
        game.Session.Window.FullScreen.Value = true;
        game.GameManager.DataManager.Data.Set_VibroState(false);

        // No frame runs between the two changes and these checks, so the rows have to follow the
        // change itself and not wait for a redraw.
        Assert.Equal("On", fullScreen.ValueText.Text);
        Assert.Equal("Off", shake.ValueText.Text);
    }

    [Fact]
    public void FromThePausePanelTheSettingsOpenOverItAndCloseBackToIt()
    {
        Pause.Pause();
        // The pause was called directly and not through Click, so the wait for the fade has to be
        // made here.
        game.Seconds(0.4f);

        Click(Pause.Content.Transform.Find("Card/UiButton_Settings")!.SceneObject.GetComponent<Button>()!);
        Assert.True(Settings.IsOpen);
        // The panel on top takes the clicks: where the pause panel's resume button is, nothing resumes.
        game.Tap(game.Session.Canvas.CanvasToScreen(RectTransform.On(Pause.UiButton_Resume.SceneObject).Rect.Center));
        Assert.True(Pause.IsPaused);

        Click(Settings.UiButton_Done);

        Assert.False(Settings.IsOpen);
        Assert.True(Pause.IsPaused);
        // Closing the settings must not let the world run on, since the pause panel beneath is
        // still open.
        Assert.True(game.World.Paused);
    }
}
