using System.IO.Compression;
using Engine.Art;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The game in a desktop window: opens a resizable window, draws every sprite of the library once into textures,
/// then runs the world's frame loop at the display's pace. Each frame it letterboxes the 9:16 view into the
/// window, steps the world (which draws through the backend), and handles the window key F11, which toggles full
/// screen. It follows the world's <see cref="GameWindow"/>: its full screen, and its request to quit. Only that
/// request and the window's close button end the loop: Esc is the game's key like any other, read with the rest of
/// the input by <see cref="Input"/>. It can also render a number of frames, save a screenshot and stop.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The sprite the window shows as its icon, where the library has one.</summary>
    public const string IconSprite = "icon";

    /// <summary>The icon's size in the window: window managers scale it to the title bar and the task bar.</summary>
    private const int IconSize = 128;

    /// <summary>The smallest window, in the units of a display without a scale factor.</summary>
    private const int MinimumWidth = 180;
    private const int MinimumHeight = 320;

    private readonly EngineLog log;
    private bool shown;
    private bool closed;

    /// <summary>
    /// Opens the window, hidden, and prepares the backend; the window shows with its first frame, in <see cref="Run"/>
    /// or <see cref="Frame"/>, so the game can be made while the window opens and only then be seen.
    /// <paramref name="log"/> is written to only from the first frame on.
    /// </summary>
    public WindowHost(WindowOptions options, SpriteLibrary library, EngineLog log)
    {
        this.log = log;
        // raylib carries on after the windowing library fails to start and then crashes, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("there is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run it in a desktop session, or under xvfb-run for a screenshot");
        X11Display? probe = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11Display.Answers(out probe))
            throw new WindowUnavailableException($"the display DISPLAY names ('{Environment.GetEnvironmentVariable("DISPLAY")}') cannot be opened: its X server is not running or refuses this user; run it in a desktop session, or under xvfb-run for a screenshot");
        SetTraceLogLevel(TraceLogLevel.Warning);
        // The sprites are rasterised while the window opens, at the scale its asked size gives.
        var pictures = SpritePictures.Draw(library, Letterbox.Fit(options.Width, options.Height).Height / Letterbox.DesignHeight);
        // And the fonts are found (asking fontconfig starts a process for each weight) and read.
        var fontFaces = FontCache.Find();
        // Left to itself raylib stops in its event poll while the window is minimised, and the game would never
        // learn it was; running on, a frame at a time, it sees the minimising and can pause.
        // No multisampling: every picture and glyph is anti-aliased in its texture, and under a software renderer
        // four samples a pixel would cost nearly half of every frame for a few pixels along nine-slice seams.
        // Hidden until its first frame: it shows once, at its own size for the display's scale, never growing in sight.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (options.FrameRate > 0)
            flags |= ConfigFlags.VSyncHint;
        // macOS counts a window in points; the flag gives it a framebuffer of the display's own pixels.
        if (OperatingSystem.IsMacOS())
            flags |= ConfigFlags.HighDpiWindow;
        SetConfigFlags(flags);
        try
        {
            InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            probe?.Dispose();
        }
        if (!IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened; the log above says why");
        SetIcon(library);
        var (width, height) = ScaleToDisplay(options);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.FrameRate);
        Backend = new RaylibBackend(library, log, pictures, fontFaces, Letterbox.Fit(width, height).Height / Letterbox.DesignHeight);
        Input = new RaylibInput();
    }

    public RaylibBackend Backend { get; }

    /// <summary>The window's mouse, keys and gamepad; attach it to the world the window shows.</summary>
    public RaylibInput Input { get; }

    /// <summary>
    /// Runs <paramref name="world"/> until the window closes, or, with a <paramref name="screenshot"/> path, for
    /// <paramref name="frames"/> frames, then saves the last one as a PNG. Returns false when the screenshot could
    /// not be written. Frames that would show the picture on screen again are stepped but not drawn
    /// (<see cref="FramePacer"/>).
    /// </summary>
    public bool Run(World world, string? screenshot = null, int frames = 1)
    {
        Show();
        var pacer = new FramePacer();
        for (var frame = 1; !WindowShouldClose() && world.GetSystem<GameWindow>() is not { QuitRequested: true }; frame++)
        {
            var photographed = screenshot is not null && frame >= frames;
            BeginFrame(world, photographed ? FrameDrawing.Always : pacer.Drawing);
            world.Step(pacer.NextFrameSeconds());
            if (!Backend.Drew)
            {
                pacer.Wait();
                continue;
            }
            if (photographed)
            {
                // Read before the buffers swap: the back buffer holds the frame just drawn.
                var saved = Save(screenshot!);
                EndDrawing();
                return saved;
            }
            EndDrawing();
            pacer.Drawn();
        }
        return true;
    }

    /// <summary>Draws one frame of <paramref name="world"/> that lasted <paramref name="deltaTime"/> seconds, whatever it shows.</summary>
    public void Frame(World world, float deltaTime)
    {
        Show();
        BeginFrame(world, FrameDrawing.Always);
        world.Step(deltaTime);
        EndDrawing();
    }

    public void Dispose()
    {
        if (closed)
            return;
        closed = true;
        Backend.Dispose();
        CloseWindow();
    }

    /// <summary>Gives the window the library's icon. macOS takes it from the application bundle instead.</summary>
    private static unsafe void SetIcon(SpriteLibrary library)
    {
        if (OperatingSystem.IsMacOS() || !library.TryGet(IconSprite, out var icon))
            return;
        var pixels = SpriteRasterizer.RasterizeStraight(icon, IconSize / (float)icon.Width, out var width, out var height);
        fixed (byte* data = pixels)
            SetWindowIcon(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Shows the window, hidden since it opened, before its first frame.</summary>
    private void Show()
    {
        if (shown)
            return;
        shown = true;
        ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private void BeginFrame(World world, FrameDrawing drawing)
    {
        var window = world.GetSystem<GameWindow>();
        // A press the game left untaken in the frame before; read from the key events, a quick tap of F11 between
        // two frames counts too. Without the window's keys attached, the key's state is all there is.
        var keys = world.GetSystem<KeyInput>();
        if (keys?.Source is not null ? keys.TakePress(Key.F11) : IsKeyPressed(KeyboardKey.F11))
        {
            if (window is null)
                ToggleBorderlessWindowed();
            else
                window.FullScreen.Value = !window.FullScreen.Value;
        }
        if (window is not null && window.FullScreen.Value != IsWindowState(ConfigFlags.BorderlessWindowMode))
            ToggleBorderlessWindowed();
        var render = RenderSystem.Install(world);
        render.Backend = Backend;
        render.Viewport = Letterbox.Fit(GetScreenWidth(), GetScreenHeight());
        Backend.Drawing = drawing;
    }

    /// <summary>
    /// Linux and Windows count a window in the display's pixels, so on a display with a scale factor (a 4K screen
    /// at 200 %) the asked size would come out small: the window is made that many times larger, no larger than the
    /// display, and centred again, and then draws in its own pixels, sharp. raylib's high-DPI flag would scale it
    /// too, but loses the scale at the window's first resize. On macOS the window already keeps its size in points.
    /// Returns the window's size.
    /// </summary>
    private static (int Width, int Height) ScaleToDisplay(WindowOptions options)
    {
        var scale = OperatingSystem.IsMacOS() ? 1f : GetWindowScaleDPI().X;
        SetWindowMinSize((int)MathF.Round(MinimumWidth * Math.Max(1f, scale)), (int)MathF.Round(MinimumHeight * Math.Max(1f, scale)));
        if (!(scale > 1.01f))
            return (GetScreenWidth(), GetScreenHeight());
        var monitor = GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var fit = Math.Min(scale, Math.Min(monitorWidth / (float)options.Width, monitorHeight / (float)options.Height));
        var width = (int)MathF.Round(options.Width * fit);
        var height = (int)MathF.Round(options.Height * fit);
        var corner = GetMonitorPosition(monitor);
        SetWindowSize(width, height);
        SetWindowPosition((int)corner.X + Math.Max(0, (monitorWidth - width) / 2), (int)corner.Y + Math.Max(0, (monitorHeight - height) / 2));
        return (width, height);
    }

    /// <summary>
    /// The frame just drawn, as the framebuffer holds it. raylib's own capture multiplies the window's size by the
    /// display's scale, which is the framebuffer's size only under its high-DPI flag (macOS); elsewhere the
    /// framebuffer is the window's size.
    /// </summary>
    private static unsafe Image ReadFrame()
    {
        if (OperatingSystem.IsMacOS())
            return LoadImageFromScreen();
        var (width, height) = (GetScreenWidth(), GetScreenHeight());
        return new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private unsafe bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var image = ReadFrame();
        try
        {
            var png = PngFile.Encode(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, CompressionLevel.Fastest);
            if (Path.GetDirectoryName(full) is { } folder)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(full, png);
            log.Info($"Screenshot of {image.Width}×{image.Height} saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot could not be written to {full}: {e.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
