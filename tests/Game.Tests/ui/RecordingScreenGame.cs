namespace UI.Tests;

/// <summary>A game screen that writes down every time it is shown or hidden.</summary>
internal sealed class RecordingScreenGame : UiScreenGame
{
    public List<string> Calls { get; } = new();

    public override void Show()
    {
        Calls.Add("show");
        base.Show();
    }

    public override void Hide()
    {
        Calls.Add("hide");
        base.Hide();
    }
}
