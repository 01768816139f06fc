using Engine.Core;
using Engine.Input;
using Runtime.Managers;

namespace UI;

/// <summary>
/// The keys, listed in a small strip under the top bar of the first level once the player has pressed a key there:
/// someone who reaches for the keyboard learns the rest of it. It shows on the first level only (again after a
/// retry) and lets every press through to what lies under it.
/// </summary>
public sealed class ControlsOverlay : Component
{
    /// <summary>The strip; shown and hidden by this component.</summary>
    public SceneObject Content = null!;

    private KeyInput keys = null!;
    private bool keysUsed;

    protected override void Awake()
    {
        keys = World.Require<KeyInput>();
        Content.SetActive(false);
    }

    protected override void Update()
    {
        var level = GameManager.Instance.levelManager.ActiveLevel.Value;
        var onFirstLevel = Exists(level) && level!.Id == 0;
        keysUsed |= onFirstLevel && keys.AnyPressed;
        var shown = onFirstLevel && keysUsed;
        if (Content.ActiveSelf != shown)
            Content.SetActive(shown);
    }
}
