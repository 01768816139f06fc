using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The keyboard and the gamepad, as events: every press and release of a frame is kept in order, so a key pressed
/// and released between two frames is still one press, and pressed twice is two.
/// <para>
/// Readers come in the frame's order and <em>take</em> the presses they act on, so one press does one thing: the
/// focus of an open panel takes the navigation keys in the input phase (<see cref="UI.FocusNavigation"/>), and the
/// game's components take what is left in their frame callbacks. Presses nobody took are dropped when the next
/// frame's input comes in. Held keys are read with <see cref="IsDown(Key)"/> and are never taken.
/// </para>
/// </summary>
public sealed class KeyInput : EngineSystem
{
    /// <summary>
    /// Stick deflections below this share of the full throw read as none: a resting stick drifts by a few
    /// hundredths, and a worn one by a little more.
    /// </summary>
    public const float StickDeadZone = 0.2f;

    // Key codes run below 512 (see Key); the pad's buttons follow them in the same tables.
    private const int KeySlots = 512;
    private const int PadSlots = (int)PadButton.Start + 1;

    private readonly bool[] down = new bool[KeySlots + PadSlots];
    private readonly int[] presses = new int[KeySlots + PadSlots];
    private Change[] incoming = new Change[32];
    private int incomingCount;
    private Vector2 rawStick;

    public override SystemPlace Place => SystemPlace.Keys;

    /// <summary>The world's key input, added if it has none.</summary>
    public static KeyInput Install(World world) => world.GetSystem<KeyInput>() ?? world.AddSystem(new KeyInput());

    /// <summary>Asked at the start of every input phase; null when only the press and release methods feed the keys.</summary>
    public IKeySource? Source { get; set; }

    /// <summary>The left stick with the dead zone taken out: zero inside it, then rising from zero to one at full throw; x right, y up.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>True in a frame in which any key or pad button went down, taken or not.</summary>
    public bool AnyPressed { get; private set; }

    public bool IsDown(Key key) => Slot(key) is var slot and >= 0 && down[slot];

    public bool IsDown(PadButton button) => down[Slot(button)];

    /// <summary>Whether this frame has a press of <paramref name="key"/> that nobody has taken yet.</summary>
    public bool WasPressed(Key key) => Slot(key) is var slot and >= 0 && presses[slot] > 0;

    public bool WasPressed(PadButton button) => presses[Slot(button)] > 0;

    /// <summary>Takes one press of <paramref name="key"/> of this frame; false when there is none left.</summary>
    public bool TakePress(Key key) => Take(Slot(key));

    public bool TakePress(PadButton button) => Take(Slot(button));

    public void Press(Key key) => Enqueue(Slot(key), true);

    public void Release(Key key) => Enqueue(Slot(key), false);

    public void Press(PadButton button) => Enqueue(Slot(button), true);

    public void Release(PadButton button) => Enqueue(Slot(button), false);

    /// <summary>Reports where the left stick is, each axis from −1 to 1 (y up); the dead zone is applied here.</summary>
    public void SetStick(Vector2 raw) => rawStick = raw;

    /// <summary>A stick position with the dead zone cut out of its length and the rest stretched to reach one again.</summary>
    public static Vector2 WithoutDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        if (length <= StickDeadZone)
            return Vector2.Zero;
        var scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }

    protected internal override void DeliverInput()
    {
        // Only a frame with a press leaves counts behind: most frames have none, and clearing the table costs.
        if (AnyPressed)
            Array.Clear(presses);
        AnyPressed = false;
        Source?.Feed(this);
        for (var i = 0; i < incomingCount; i++)
        {
            var change = incoming[i];
            if (change.Down)
            {
                presses[change.Slot]++;
                AnyPressed = true;
            }
            down[change.Slot] = change.Down;
        }
        incomingCount = 0;
        Stick = WithoutDeadZone(rawStick);
    }

    private bool Take(int slot)
    {
        if (slot < 0 || presses[slot] == 0)
            return false;
        presses[slot]--;
        return true;
    }

    private void Enqueue(int slot, bool isDown)
    {
        if (slot < 0)
            return;
        if (incomingCount == incoming.Length)
            Array.Resize(ref incoming, incoming.Length * 2);
        incoming[incomingCount++] = new Change(slot, isDown);
    }

    private static int Slot(Key key) => (int)key is > 0 and < KeySlots ? (int)key : -1;

    private static int Slot(PadButton button) => KeySlots + (int)button;

    private readonly record struct Change(int Slot, bool Down);
}
