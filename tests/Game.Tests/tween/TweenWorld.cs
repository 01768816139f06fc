using Engine.Core;

namespace Ostratools.Tests;

/// <summary>
/// A headless world with one empty active scene, stepped by hand, whose log lines are kept. It is the current world
/// until disposed, so the module's static operations that a test calls reach it.
/// </summary>
internal sealed class TweenWorld : IDisposable
{
    private readonly WorldScope entered;

    public TweenWorld()
    {
        World = new World();
        entered = World.Enter();
        World.Scenes.CreateEmpty("Tween test");
        World.Log.AddSink((level, message) => Log.Add((level, message)));
    }

    public World World { get; }

    public List<(LogLevel Level, string Message)> Log { get; } = new();

    /// <summary>The live module of this world; a test must have used the module first.</summary>
    public TweenModule Module => World.FindFirst<TweenModule>() ?? throw new InvalidOperationException("No tween module lives in this world.");

    public void Dispose() => entered.Dispose();

    public void Step(float seconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            World.Step(seconds);
    }

    /// <summary>A world whose module exists and has spent the first frame in which it updates nothing.</summary>
    public static TweenWorld WithWarmModule()
    {
        var world = new TweenWorld();
        TweenModule.TweenIsActive(0);
        world.Step(0f);
        return world;
    }
}
