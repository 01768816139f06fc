/*
 * Builds a scene from JSON and clicks the button in it, to show that layout, label and wired
 * actions work from content alone. ContentFolder supplies the file, its loader fills the active
 * scene of a UiFixture's world, and a scripted pointer then drives that world. The Activatable
 * reports into a list that the test hands it before the click.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class AuthoredUiTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Screen", "children": [
            { "name": "Toggle",
              "components": {
                "RectTransform": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "SizeDelta": [300, 120], "AnchoredPosition": [48, 48] },
                "Image": { "Color": "#FFFFFFF0", "SortingOrder": 2 },
                "Button": { "interactable": true, "OnClickActions": [{ "target": "@Lamp", "action": "Activate" }] },
              },
              "children": [
                { "name": "Label", "components": {
                  "RectTransform": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  "TextLabel": { "Text": "TOGGLE", "Weight": "Bold", "FontSize": 56, "Alignment": "MiddleCenter" },
                } },
              ] },
          ] },
          { "name": "Lamp", "components": { "Activatable": { "Label": "lamp" } } },
        ] }
        """;

    [Fact]
    public void A_button_authored_in_content_calls_its_wired_actions_when_clicked()
    {
        using var folder = new ContentFolder(("scenes/ui.json", Scene));
        var ui = new UiFixture();
        folder.Loader().BuildScene(ui.World, ui.World.Scenes.ActiveScene, "scenes/ui.json");
        var journal = new List<string>();
        ui.World.FindFirst<Activatable>()!.Journal = journal;
        var label = ui.World.FindFirst<TextLabel>()!;

        // The button spans x 48 to 348 and y 48 to 168, so the press at (100, 100) hits and the
        // one at (600, 600) misses, leaving one journal entry.
        ui.Run("p 100 100; r; f; p 600 600; r; f");

        Assert.Equal(new[] { "lamp" }, journal);
        Assert.Equal(new Rect(48, 48, 300, 120), label.RectTransform.Rect);
        Assert.Equal(new Vector2(48, 48), ui.World.FindFirst<Button>()!.GetComponent<RectTransform>()!.Rect.Min);
    }
}
