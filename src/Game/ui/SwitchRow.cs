using Engine.Art;
using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Managers;
using Runtime.Types;

namespace UI;

/// <summary>
/// One on-or-off setting of the settings panel: a switch whose picture and word ("On", "Off") follow the setting,
/// whoever changes it (F11 switches full screen, the game screen's button screen shake), and a click that turns it
/// over. Screen shake is the player record's vibration setting; the others are the player's settings.
/// </summary>
public sealed class SwitchRow : Component
{
    public SwitchSetting Setting;
    public Button UiButton_Switch = null!;
    public TextLabel ValueText = null!;
    public Sprite switchOn = null!;
    public Sprite switchOff = null!;

    private Image? picture;

    protected override void Start()
    {
        picture = UiButton_Switch.GetComponent<Image>();
        var game = GameManager.Instance;
        if (Setting == SwitchSetting.ScreenShake)
        {
            var data = game.DataManager;
            Show(data.Data.EnableVibro);
            data.DataSaved.Subscribe(this, static (record, self) => self.Show(record.EnableVibro)).AddTo(this);
            UiButton_Switch.OnClick.Subscribe(data, static (_, d) => d.Data.Set_VibroState(!d.Data.EnableVibro)).AddTo(this);
            return;
        }
        var setting = game.SettingsManager.Settings.Switch(Setting);
        setting.Subscribe(this, static (on, self) => self.Show(on)).AddTo(this);
        UiButton_Switch.OnClick.Subscribe(setting, static (_, s) => s.Value = !s.Value).AddTo(this);
    }

    private void Show(bool on)
    {
        if (picture is not null)
            picture.OverrideSprite = on ? switchOn : switchOff;
        ValueText.Text = on ? "On" : "Off";
    }
}
