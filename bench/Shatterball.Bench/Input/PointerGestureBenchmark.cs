using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Shatterball.Bench.Input;

/// <summary>
/// A tap on a screen of 60 buttons (the press hit-tests the whole UI) and a frame of dragging on the button
/// that took it: the two costs of pointer input in a frame.
/// </summary>
[MemoryDiagnoser]
public class PointerGestureBenchmark
{
    private World world = null!;
    private PointerInput input = null!;
    private float x;

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetupDrag()
    {
        Build();
        input.Press(540, 960);
        world.Step(1f / 60f);
    }

    [GlobalSetup(Target = nameof(TapFrame))]
    public void SetupTap() => Build();

    private void Build()
    {
        world = new World();
        world.Scenes.CreateEmpty("bench");
        input = world.AddSystem(new PointerInput(world));
        var canvases = world.AddSystem(new CanvasSystem(world));
        input.AddHitTester(canvases);
        var canvas = world.CreateObject("Screen");
        for (var i = 0; i < 60; i++)
        {
            var button = world.CreateObject($"Button {i}");
            button.Transform.SetParent(canvas.Transform);
            var rect = button.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(160, 100);
            rect.AnchoredPosition = new Vector2(i % 6 * 170 - 425, i / 6 * 110 - 500);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        }
    }

    [Benchmark]
    public void DragFrame()
    {
        x = x > 1000 ? 0 : x + 5;
        input.MoveTo(x, 960);
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void TapFrame()
    {
        input.Press(40, 420);
        input.Release();
        world.Step(1f / 60f);
    }
}
