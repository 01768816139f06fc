using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace Shatterball.Bench.Rendering;

/// <summary>
/// One frame of the window backend at the full design size, 1080×1920: 2,000 sprites of the shipped art spread
/// over the view and a full-screen sky (sorted, submitted, drawn and swapped), as fast as the display lets it;
/// and the engine's part of it, the draw list, alone. Needs a display with
/// room for the window; under a virtual one:
/// <c>xvfb-run -a -s "-screen 0 1200x2000x24" dotnet run -c Release --project bench/Shatterball.Bench -- --filter '*WindowFrame*'</c>
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private const int SpriteCount = 2000;

    private static readonly string[] Pictures = ["ball", "bottle_green", "bottle_amber", "bottle_blue", "star", "box_wood", "aim_dot", "shard"];

    private World world = null!;
    private RenderSystem render = null!;
    private WindowHost window = null!;

    [GlobalSetup]
    public void Setup()
    {
        var library = SpriteLibrary.Load(new ContentRoot(FindContent()));
        world = new World();
        world.Scenes.CreateEmpty("bench");
        render = RenderSystem.Install(world);
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        var sky = world.CreateObject("sky").AddComponent<SpriteRenderer>();
        sky.Sprite = library.Get("sky");
        sky.SortingOrder = -100;

        var random = new Random(7);
        for (var i = 0; i < SpriteCount; i++)
        {
            var renderer = world.CreateObject($"sprite {i}").AddComponent<SpriteRenderer>();
            renderer.Sprite = library.Get(Pictures[i % Pictures.Length]);
            renderer.SortingOrder = i % 3;
            renderer.Transform.Position = new Vector3(random.NextSingle() * 11f - 5.5f, random.NextSingle() * 19f - 9.5f, 0f);
            renderer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.NextSingle() * MathF.Tau);
        }

        window = new WindowHost(new WindowOptions(1080, 1920, "Shatterball benchmark", FrameRate: 0), library, world.Log);
        for (var i = 0; i < 30; i++)
            window.Frame(world, 1f / 60f);
        if (window.Backend.LastCommandCount != SpriteCount + 1)
            throw new InvalidOperationException($"The frame drew {window.Backend.LastCommandCount} commands, not {SpriteCount + 1}.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Dispose();
        world.Shutdown();
    }

    [Benchmark]
    public void Frame() => window.Frame(world, 1f / 60f);

    /// <summary>The engine's side of the same frame alone: sorting the 2,001 renderers and filling the draw list.</summary>
    [Benchmark]
    public void BuildDrawList() => render.Build();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SpriteLibrary.RecipeFile)))
                return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }
}
