using Engine.Core;
using Engine.Reactive;

namespace Engine.Services;

/// <summary>
/// The window the game runs in, as game code sees it: whether it fills the screen, and a request to close it. The
/// window host applies both every frame and sets <see cref="FullScreen"/> itself when the player switches with F11;
/// headless there is no window, and the requests are only kept. The window's input reports, at the start of each
/// frame's input phase, whether the window has the focus and whether it is minimised, so a subscriber hears each
/// loss and return as it happens; headless the window stays focused and shown.
/// </summary>
public sealed class GameWindow : EngineSystem
{
    public ObservableValue<bool> FullScreen { get; } = new(false);

    /// <summary>Whether the window has the keyboard's focus: false from the moment the player switches to another window.</summary>
    public ObservableValue<bool> Focused { get; } = new(true);

    /// <summary>Whether the window is minimised; the game's frames go on meanwhile, slowly.</summary>
    public ObservableValue<bool> Minimised { get; } = new(false);

    /// <summary>Set by <see cref="RequestQuit"/>; the host closes the window at the end of that frame, as its close button does.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The world's window, added if it has none.</summary>
    public static GameWindow Install(World world) => world.GetSystem<GameWindow>() ?? world.AddSystem(new GameWindow());

    public override SystemPlace Place => SystemPlace.Window;

    public void RequestQuit() => QuitRequested = true;
}
