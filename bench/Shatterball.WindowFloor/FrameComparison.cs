using System.Diagnostics;
using System.Globalization;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Raylib;
using Raylib_cs;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using static Raylib_cs.Raylib;

namespace Shatterball.WindowFloor;

/// <summary>
/// The game's window frame against the bare window library drawing the same quads: a level played by its solution
/// from its arrival to its end in the game's window (as the game benchmark plays it), recorded once; then, round after
/// round, the same play timed in the game's window and the recorded frames timed drawn by the bare library in the same
/// window with the same textures, both as fast as they can. Wall time and the process's CPU time (the software
/// renderer draws on threads of its own) per frame, and their ratios; the least of the rounds counts.
/// </summary>
internal static class FrameComparison
{
    public static int Run(int level, int rounds)
    {
        var content = ContentRoot.BesideExecutable();
        var sprites = SpriteLibrary.Load(content);
        using var window = new WindowHost(new WindowOptions(BareWindow.Width, BareWindow.Height, "game and bare", FrameRate: 0), sprites, new EngineLog());
        var recording = new FrameRecording();
        var frames = PlayGame(window, content, sprites, level - 1, recording).Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {frames} frames of play, {recording.Frames.Average(f => f.Quads.Count):0} quads a frame"));
        var (gameWall, gameCpu, bareWall, bareCpu) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
        for (var round = 1; round <= rounds; round++)
        {
            var game = PlayGame(window, content, sprites, level - 1, null);
            var bare = DrawBare(recording);
            gameWall.Add(game.Wall);
            gameCpu.Add(game.Cpu);
            bareWall.Add(bare.Wall);
            bareCpu.Add(bare.Cpu);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {round}: game {game.Wall:0.00} ms wall {game.Cpu:0.00} ms CPU a frame; bare {bare.Wall:0.00} ms wall {bare.Cpu:0.00} ms CPU; game/bare {game.Wall / bare.Wall:0.00}x wall {game.Cpu / bare.Cpu:0.00}x CPU"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"least of {rounds}: game {gameWall.Min():0.00} ms wall {gameCpu.Min():0.00} ms CPU; bare {bareWall.Min():0.00} ms wall {bareCpu.Min():0.00} ms CPU; game/bare {gameWall.Min() / bareWall.Min():0.00}x wall {gameCpu.Min() / bareCpu.Min():0.00}x CPU; the game at {1000 / gameWall.Min():0} fps"));
        return 0;
    }

    /// <summary>Plays the level from its arrival to its end in the window; the time a frame, and how many.</summary>
    private static (int Frames, double Wall, double Cpu) PlayGame(WindowHost window, ContentRoot content, SpriteLibrary sprites, int levelIndex, FrameRecording? recording)
    {
        using var play = new LevelPlay(content, levelIndex, sprites);
        play.Schedule(LevelCatalog.ReadSolution(content, levelIndex));
        while (play.Level is null)
        {
            window.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
        }
        window.Backend.Recorder = recording;
        var (clock, cpu) = Start();
        var frames = 0;
        for (; !play.Won && !play.Lost && frames < Recording.TimeLimitFrames; frames++)
        {
            window.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
        }
        var result = (frames, clock.Elapsed.TotalMilliseconds / frames, (Cpu() - cpu) / frames);
        window.Backend.Recorder = null;
        return result;
    }

    /// <summary>Draws the recorded frames with the bare library, as the game's backend drew them; the time a frame.</summary>
    private static (double Wall, double Cpu) DrawBare(FrameRecording recording)
    {
        var (clock, cpu) = Start();
        foreach (var frame in recording.Frames)
            Draw(frame);
        return (clock.Elapsed.TotalMilliseconds / recording.Frames.Count, (Cpu() - cpu) / recording.Frames.Count);
    }

    private static void Draw(RecordedFrame frame)
    {
        BeginDrawing();
        ClearBackground(frame.Bars);
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawRectangleRec(frame.View, frame.Background);
        BeginScissorMode((int)MathF.Floor(frame.View.X), (int)MathF.Floor(frame.View.Y), (int)MathF.Ceiling(frame.View.Width), (int)MathF.Ceiling(frame.View.Height));
        foreach (var quad in frame.Quads)
        {
            Rlgl.SetTexture(quad.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(quad.Color.R, quad.Color.G, quad.Color.B, quad.Color.A);
            Rlgl.Normal3f(0f, 0f, 1f);
            for (var i = 0; i < 4; i++)
            {
                Rlgl.TexCoord2f(quad.Uvs[i].X, quad.Uvs[i].Y);
                Rlgl.Vertex2f(quad.Corners[i].X, quad.Corners[i].Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        EndScissorMode();
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        EndDrawing();
    }

    private static (Stopwatch Clock, double Cpu) Start() => (Stopwatch.StartNew(), Cpu());

    private static double Cpu() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
}
