using Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Shatterball.WindowFloor;

/// <summary>The window library alone, with the game's window flags.</summary>
internal static class BareWindow
{
    public const int Width = WindowOptions.DefaultWidth;
    public const int Height = WindowOptions.DefaultHeight;

    /// <summary>Opens a window as the game opens its own; <paramref name="frameRate"/> 0 draws as fast as it can.</summary>
    public static void Open(int frameRate)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (frameRate > 0)
            flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Width, Height, "bare");
        SetTargetFPS(frameRate);
    }

    public static bool FirstFrame(string file)
    {
        Open(60);
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        var image = LoadImageFromScreen();
        var saved = ExportImage(image, file);
        UnloadImage(image);
        EndDrawing();
        CloseWindow();
        return saved;
    }

    public static int Idle()
    {
        Open(60);
        while (!WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
        }
        CloseWindow();
        return 0;
    }
}
