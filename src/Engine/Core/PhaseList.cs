namespace Engine.Core;

/// <summary>
/// The components that take part in one per-frame phase. Removal during a pass leaves a hole that is closed
/// after the pass; components added during a pass wait for the next one.
/// </summary>
internal sealed class PhaseList
{
    private readonly int phase;
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;
    private int passDepth;

    public PhaseList(int phase) => this.phase = phase;

    public int Count => count - holes;

    public void Add(Component component)
    {
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        component.phaseSlots[phase] = count;
        items[count++] = component;
    }

    public void Remove(Component component)
    {
        var slot = component.phaseSlots[phase];
        if (slot < 0)
            return;
        items[slot] = null;
        component.phaseSlots[phase] = -1;
        holes++;
        if (passDepth == 0)
            Compact();
    }

    /// <summary>Calls the phase on every started, live member present when the pass began.</summary>
    public void Run(World world)
    {
        passDepth++;
        var end = count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var component = items[i];
                if (component is null || !component.started)
                    continue;
                world.Invoke(component, phase);
            }
        }
        finally
        {
            passDepth--;
            if (passDepth == 0 && holes > 0)
                Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var component = items[read];
            if (component is null)
                continue;
            component.phaseSlots[phase] = write;
            items[write++] = component;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
