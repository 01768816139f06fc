using Engine.Art;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Runtime.Models;

namespace UI;

/// <summary>
/// One level of the level select: its number and best stars, a padlock while it is locked (when it takes no press),
/// orange while it is the next level to play, and a mark while it was skipped and is not yet completed.
/// </summary>
public sealed class LevelTile : Component
{
    public Button UiButton_Tile = null!;
    public TextLabel NumberText = null!;
    public Image Star1 = null!;
    public Image Star2 = null!;
    public Image Star3 = null!;
    public SceneObject Lock = null!;
    public SceneObject SkippedMark = null!;
    public Sprite tileOpen = null!;
    public Sprite tileNext = null!;
    public Sprite tileLocked = null!;
    public Sprite starWon = null!;
    public Sprite starNotWon = null!;
    /// <summary>The number's colour on a white tile; on the orange one it is white.</summary>
    public Color NumberColor = new(0.184f, 0.212f, 0.267f);

    private Image? picture;

    /// <summary>The level this tile stands for, as its place in the play order.</summary>
    public int LevelIndex { get; set; }

    public void Show(LevelProgress? progress, bool open, bool next)
    {
        picture ??= UiButton_Tile.GetComponent<Image>();
        if (picture is not null)
            picture.Sprite = !open ? tileLocked : next ? tileNext : tileOpen;
        UiButton_Tile.Interactable = open;
        UiButton_Tile.FocusFirst = next;
        NumberText.Text = Numbers.Of(LevelIndex + 1);
        NumberText.Color = next ? Color.White : NumberColor;
        NumberText.SceneObject.SetActive(open);
        Lock.SetActive(!open);
        SkippedMark.SetActive(open && progress is { Skipped: true, Completed: false });
        var stars = progress?.Stars ?? 0;
        ShowStar(Star1, open, stars >= 1);
        ShowStar(Star2, open, stars >= 2);
        ShowStar(Star3, open, stars >= 3);
    }

    private void ShowStar(Image star, bool open, bool won)
    {
        star.SceneObject.SetActive(open);
        star.Sprite = won ? starWon : starNotWon;
    }
}
