using Engine.Core;
using Game.Tests;

namespace Mechanisms.Tests;

/// <summary>One of the shipped mechanism test levels, loaded on its own in the headless game, with its objects found by path.</summary>
internal sealed class MechanismLevel : IDisposable
{
    public MechanismLevel(string scene)
    {
        Game = new HeadlessGame().Start(scene);
        Scene = Game.World.Scenes.ActiveScene;
    }

    public HeadlessGame Game { get; }

    public Scene Scene { get; }

    public World World => Game.World;

    /// <summary>An object by its path from the scene's root objects: "Belt Right/Drive".</summary>
    public SceneObject Object(string path)
    {
        var separator = path.IndexOf('/');
        var rootName = separator < 0 ? path : path[..separator];
        var root = Scene.Objects.FirstOrDefault(o => o.Transform.Parent is null && o.Name == rootName)
            ?? throw new InvalidOperationException($"The level {Scene.Name} has no object '{rootName}'.");
        return separator < 0 ? root : (root.Transform.Find(path[(separator + 1)..]) ?? throw new InvalidOperationException($"The level {Scene.Name} has no object '{path}'.")).SceneObject;
    }

    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' in {Scene.Name} has no {typeof(T).Name}.");

    public void Frames(int count) => Game.Frames(count);

    public void Seconds(float seconds) => Game.Seconds(seconds);

    public void RunUntil(Func<bool> condition, float maxSeconds, string what) => Game.RunUntil(condition, maxSeconds, what);

    public IEnumerable<string> LinesAt(LogLevel level) => Game.Log.Where(entry => entry.Level == level).Select(entry => entry.Line);

    public void Dispose() => Game.Dispose();
}
