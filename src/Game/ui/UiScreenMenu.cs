namespace UI;

/// <summary>The start screen over the first level of a run.</summary>
public class UiScreenMenu : UiScreen
{
    protected override void OnInitialized() => UiManager.ScreenMenu.Value = this;
}
