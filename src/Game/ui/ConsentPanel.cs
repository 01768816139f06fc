using Engine.Core;
using Runtime.Managers;

namespace UI;

/// <summary>
/// The data-protection consent panel of the root scene. It is there on every run until the player has accepted
/// it; the accept button's wired event hides it, and a run that starts with the consent on record never shows it.
/// </summary>
public sealed class ConsentPanel : Component
{
    // Start, not wake: the game manager loads the record while it wakes, and the root scene wakes as a whole first.
    protected override void Start()
    {
        if (GameManager.Instance.DataManager.Data.RulesAccepted)
            Hide();
    }

    public void Hide() => SceneObject.SetActive(false);
}
