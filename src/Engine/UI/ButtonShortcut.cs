using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A key that presses the button on its object, exactly as a click on it would, while a click could reach it
/// (<see cref="Button.IsReachable"/>): so a shortcut of a button that is hidden or under a panel does nothing, and
/// several buttons of the same action can share one key, each acting while it is the one shown.
/// </summary>
public sealed class ButtonShortcut : Component
{
    public Key Key;

    private Button? button;
    private KeyInput keys = null!;

    protected internal override void Awake()
    {
        button = GetComponent<Button>();
        keys = World.Require<KeyInput>();
    }

    protected internal override void Update()
    {
        if (button is null || !keys.WasPressed(Key) || !button.IsReachable)
            return;
        keys.TakePress(Key);
        button.Press();
    }
}
