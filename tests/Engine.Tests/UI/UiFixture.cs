using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Core;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A world with pointer input, the UI as the first hit tester and a stand-in world below it.</summary>
internal sealed class UiFixture
{
    public readonly World World = TestScenes.NewWorld();
    public readonly PointerInput Input;
    public readonly CanvasSystem Canvases;
    public readonly RegionHitTester WorldBelow = new();

    public UiFixture()
    {
        Input = World.AddSystem(new PointerInput(World));
        Canvases = World.AddSystem(new CanvasSystem(World));
        Input.AddHitTester(Canvases);
        Input.AddHitTester(WorldBelow);
    }

    /// <summary>A plain object to hang UI elements under, as a screen's root would be.</summary>
    public SceneObject Root(string name = "UI") => World.CreateObject(name);

    /// <summary>An element of <paramref name="size"/> whose bottom left corner is at <paramref name="min"/> in canvas pixels.</summary>
    public SceneObject Element(string name, SceneObject parent, Vector2 min, Vector2 size)
    {
        var obj = World.CreateObject(name);
        obj.Transform.SetParent(parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.Position = min;
        return obj;
    }

    public Button Button(string name, SceneObject parent, Vector2 min, Vector2 size)
    {
        var obj = Element(name, parent, min, size);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>The world's touch surface: a handler covering the whole screen below the UI.</summary>
    public GestureJournal WorldSurface()
    {
        var obj = World.CreateObject("TouchSurface");
        var journal = obj.AddComponent<GestureJournal>();
        WorldBelow.Add(obj, -10000, -10000, 10000, 10000);
        return journal;
    }

    public void Run(string script) => PointerScript.Run(World, Input, script);
}
