namespace UI;

/// <summary>The screen present throughout the run: the curtain and the level label.</summary>
public class UiScreenCommon : UiScreen
{
    protected override void OnInitialized() => UiManager.ScreenCommon.Value = this;
}
