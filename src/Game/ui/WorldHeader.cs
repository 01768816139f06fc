using Engine.Core;
using Engine.UI;

namespace UI;

/// <summary>The title of a world in the level select: its name, and the stars won in it of all it has.</summary>
public sealed class WorldHeader : Component
{
    public TextLabel NameText = null!;
    public TextLabel StarsText = null!;

    public void Show(string name, int stars, int mostStars)
    {
        NameText.Text = name;
        StarsText.Text = Numbers.OutOf(stars, mostStars);
    }
}
