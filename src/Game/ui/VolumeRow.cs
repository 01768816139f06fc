using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Managers;
using Runtime.Models;
using Runtime.Types;

namespace UI;

/// <summary>
/// One volume of the settings panel: the value in figures, a meter that fills with it, and a button each way that
/// moves it by a step. It follows the setting, whoever changes it.
/// </summary>
public sealed class VolumeRow : Component
{
    public VolumeChannel Channel;
    public Button UiButton_Down = null!;
    public Button UiButton_Up = null!;
    public TextLabel ValueText = null!;
    /// <summary>The meter's filled part, pinned to its left end; its width is the volume's share of the meter's.</summary>
    public RectTransform MeterFill = null!;

    private float meterWidth;

    protected override void Start()
    {
        var volume = GameManager.Instance.SettingsManager.Settings.Volume(Channel);
        meterWidth = MeterFill.ParentRect.Width;
        volume.Subscribe(this, static (value, self) => self.Show(value)).AddTo(this);
        UiButton_Down.OnClick.Subscribe(volume, static (_, v) => v.Value = PlayerSettings.StepVolume(v.Value, -1)).AddTo(this);
        UiButton_Up.OnClick.Subscribe(volume, static (_, v) => v.Value = PlayerSettings.StepVolume(v.Value, 1)).AddTo(this);
    }

    private void Show(float volume)
    {
        ValueText.Text = MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        MeterFill.SizeDelta = new Vector2(meterWidth * volume, MeterFill.SizeDelta.Y);
    }
}
