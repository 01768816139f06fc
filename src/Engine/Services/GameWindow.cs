using Engine.Core;
using Engine.Reactive;

namespace Engine.Services;

/// <summary>
/// The window the game runs in, as game code sees it: whether it fills the screen, and a request to close it. The
/// window host applies both every frame and sets <see cref="FullScreen"/> itself when the player switches with F11;
/// headless there is no window, and the requests are only kept.
/// </summary>
public sealed class GameWindow : EngineSystem
{
    public ObservableValue<bool> FullScreen { get; } = new(false);

    /// <summary>Set by <see cref="RequestQuit"/>; the host closes the window at the end of that frame, as its close button does.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The world's window, added if it has none.</summary>
    public static GameWindow Install(World world) => world.GetSystem<GameWindow>() ?? world.AddSystem(new GameWindow());

    public override SystemPlace Place => SystemPlace.Window;

    public void RequestQuit() => QuitRequested = true;
}
