using Engine.Reactive;
using Engine.UI;
using R3;

namespace UI;

/// <summary>
/// The settings panel, opened from the pause panel and from the menu, over either: the three volumes, screen shake,
/// full screen and aim assist. Every change applies and is saved at once, so the panel only opens and closes.
/// </summary>
public sealed class UiScreenSettings : UiScreen
{
    public Button UiButton_Done = null!;

    public bool IsOpen => Content.ActiveSelf;

    public void Open() => Show();

    public void Close() => Hide();

    protected override void OnInitialized() =>
        UiButton_Done.OnClick.Subscribe(this, static (_, self) => self.Close()).AddTo(this);
}
