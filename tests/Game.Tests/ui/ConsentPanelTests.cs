using Engine.Core;
using Engine.UI;
using Game.Tests;

namespace UI.Tests;

/// <summary>The consent panel of the shipped root scene, pressed through the pointer.</summary>
public sealed class ConsentPanelTests
{
    private static SceneObject Panel(HeadlessGame game) => game.World.Scenes.Loaded[0].Objects.Single(obj => obj.Name == "ConsentPanel");

    [Fact]
    public void TheFirstRunShowsThePanelUntilTheAcceptButtonIsPressedAndALaterRunNeverShowsIt()
    {
        using var first = new HeadlessGame();
        first.Advertising.IsInitialized = true;
        first.Start();
        first.Frames(5);
        Assert.True(Panel(first).ActiveInHierarchy);

        var button = first.GameManager.GDPRAcceptButton;
        first.Tap(first.Session.Canvas.CanvasToScreen(button.GetComponent<RectTransform>()!.Rect.Center));

        Assert.False(Panel(first).ActiveInHierarchy);
        Assert.True(first.GameManager.dataManager.Data.RulesAccepted);

        using var next = new HeadlessGame(dataFolder: first.DataFolder);
        next.Start();
        next.Frames(1);
        Assert.False(Panel(next).ActiveInHierarchy);
    }
}
