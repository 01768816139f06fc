using Engine.Core;

namespace UI;

/// <summary>The in-level display. The level controller writes most of its widgets directly.</summary>
public class UiScreenGame : UiScreen
{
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
}
