using Engine.Core;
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

    private Button? openedFrom;

    public bool IsOpen => Content.ActiveSelf;

    public void Open()
    {
        // Closing gives the focus back to the button that opened the panel, not to the first of the panel below.
        openedFrom = World.GetSystem<FocusNavigation>()?.Focused;
        Show();
    }

    public void Close()
    {
        Hide();
        if (openedFrom is { IsDestroyed: false } button)
            World.GetSystem<FocusNavigation>()?.Focus(button);
        openedFrom = null;
    }

    protected override void OnInitialized() =>
        UiButton_Done.OnClick.Subscribe(this, static (_, self) => self.Close()).AddTo(this);
}
