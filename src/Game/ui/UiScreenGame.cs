using System.Globalization;
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>The in-level display. The level controller writes most of its widgets directly.</summary>
public class UiScreenGame : UiScreen
{
    /// <summary>Replays the level; its object is hidden when an attempt ends.</summary>
    public Button UiButton_RestartButton = null!;
    /// <summary>Toggles vibration; the override sprite of its image shows the current setting.</summary>
    public Button UiButton_SwitchVibro = null!;
    public Sprite vibroIsOn = null!;
    public Sprite vibroIsOff = null!;
    public SceneObject Star_x1_Progress = null!;
    public SceneObject Star_x2_Progress = null!;
    public SceneObject Star_x3_Progress = null!;
    public SceneObject Star_x1_Complete = null!;
    public SceneObject Star_x2_Complete = null!;
    public SceneObject Star_x3_Complete = null!;
    public SceneObject Tutor_1 = null!;
    public SceneObject Tutor_2 = null!;
    public SceneObject Tutor_3 = null!;
    public SceneObject FaildeScreen = null!;
    public SceneObject CompletedScreen = null!;
    public Transform TopStarsPanel = null!;
    /// <summary>The shot counter, placed over the cannon when an attempt starts.</summary>
    public RectTransform CannonCounter = null!;
    public TextLabel CannonCounterText = null!;

    protected override void OnInitialized() => UiManager.ScreenGame.Value = this;

    /// <summary>Shows the star images up to <paramref name="count"/>; never hides one, and ignores counts outside 1 to 3.</summary>
    public void SetStar(int count)
    {
        if (count is < 1 or > 3)
            return;
        Star_x1_Progress.SetActive(true);
        if (count >= 2)
            Star_x2_Progress.SetActive(true);
        if (count == 3)
            Star_x3_Progress.SetActive(true);
        Star_x1_Complete.SetActive(true);
        if (count >= 2)
            Star_x2_Complete.SetActive(true);
        if (count == 3)
            Star_x3_Complete.SetActive(true);
    }

    public void UpdateCannonCounter(int count) => CannonCounterText.Text = count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the counter at a point of the screen, in screen pixels.</summary>
    public void PlaceCannonCounter(Vector2 position)
    {
        CannonCounter.SceneObject.SetActive(true);
        CannonCounter.Position = World.GetSystem<CanvasSystem>()?.ScreenToCanvas(position) ?? position;
    }
}
