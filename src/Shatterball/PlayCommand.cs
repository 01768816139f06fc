using System.CommandLine;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Raylib;
using Shatterball.Tools.Oracle;

namespace Shatterball;

/// <summary>The game in a window: what the executable does without a command.</summary>
internal static class PlayCommand
{
    public static RootCommand Declaration()
    {
        var level = CommandOptions.Level(
            "start at level N (1 is the first); winning a level saves it as the last one completed, as in normal play, even when it is lower");
        var dataDir = CommandOptions.DataDir("keep progress and logs in DIR instead of the user data folder");
        var scene = new Option<string?>("--scene")
        {
            Description = "open a scene of content/scenes by name (for example: playground, the engine's demo)",
            HelpName = "NAME",
        };
        var resetProgress = new Option<bool>("--reset-progress")
        {
            Description = "start with fresh progress; the saved preferences are kept aside in the data folder, under a name that the log and the window give",
        };
        var content = CommandOptions.Content();
        scene.CompletionSources.Add(context => SceneNames(context.ParseResult.GetValue(content)));
        var window = new WindowArguments();
        var command = new RootCommand("Shatterball: break every bottle. In the window: drag or hold the arrow keys to aim, click or press Space to fire, Esc to pause, F11 for full screen.")
        {
            level,
            dataDir,
            scene,
            resetProgress,
            content,
        };
        window.AddTo(command);
        command.Validators.Add(result =>
        {
            if (result.GetResult(scene) is not null && result.GetResult(level) is not null)
                result.AddError("--scene and --level each choose what opens; give one of them");
        });
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), result.GetValue(level), result.GetValue(scene),
            result.GetValue(dataDir), result.GetValue(resetProgress), window.Window(result), result.GetValue(window.Screenshot), result.GetValue(window.Frames)));
        return command;
    }

    private static int Run(ContentRoot content, int? levelNumber, string? scene, string? dataDir, bool resetProgress, WindowOptions window, string? screenshot, int frames)
    {
        var levelIndex = levelNumber is { } number ? CommandOptions.LevelIndex(content, number) : -1;
        // The Windows build is a windowed program without a console, which says so here: its log goes to the file only.
        var logToConsole = !AppContext.TryGetSwitch("Shatterball.LogToConsole", out var toConsole) || toConsole;
        // Made before the session and so closed after it: the game cancels its searches as it quits.
        using var oracle = new ChildProcessOracle(content);
        // Opening a window takes a fifth of a second, nearly all of it in the windowing and graphics libraries, so the
        // game is made and its first scene loaded beside it; the window shows with the first frame, once both are ready.
        var sprites = SpriteLibrary.Load(content);
        var log = new EngineLog();
        var making = Task.Run(() => OpenSession(new SessionOptions
        {
            DataFolder = dataDir, ResetProgress = resetProgress, Content = content, Sprites = sprites, Log = log,
            LogToConsole = logToConsole, Audio = true, Oracle = oracle,
        }, levelNumber is null ? null : levelIndex, scene));
        WindowHost host;
        try
        {
            host = new WindowHost(window, sprites, log);
        }
        catch
        {
            // A session that could not be made is told first, as it would be on a machine with a display.
            making.GetAwaiter().GetResult().Dispose();
            throw;
        }
        GameSession? session = null;
        try
        {
            // The window closes before the session does, as the game quits: the saving is not seen.
            using (host)
            {
                session = making.GetAwaiter().GetResult();
                host.Input.Attach(session.World);
                session.Audio!.Open(RaylibAudioSink.Open(session.World.Log));
                return host.Run(session.World, screenshot, frames) ? 0 : 1;
            }
        }
        finally
        {
            session?.Dispose();
        }
    }

    /// <summary>The session with its first scene: the level asked for, else the scene asked for, else the root scene.</summary>
    private static GameSession OpenSession(SessionOptions options, int? levelIndex, string? scene)
    {
        var session = new GameSession(options);
        try
        {
            if (levelIndex is { } index)
                session.StartAtLevel(index);
            else
                OpenFirstScene(session, scene);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>The root scene, a scene of the build list by name, or any scene of content/scenes by name (the playground is not a level).</summary>
    private static void OpenFirstScene(GameSession session, string? name)
    {
        if (name is null)
        {
            session.Start();
            return;
        }
        var index = session.SceneIndex(name);
        if (index >= 0)
        {
            session.Start(index);
            return;
        }
        var path = $"scenes/{name}.json";
        if (!session.Content.Exists(path))
            throw new ContentException(path, null, null, $"there is no scene named '{name}'; expected a scene of build.json or a file {path}");
        session.Loader.BuildScene(session.World, session.World.Scenes.CreateEmpty(name), path);
    }

    /// <summary>The scenes a shell may complete --scene with: the files of content/scenes.</summary>
    private static IEnumerable<string> SceneNames(string? contentFolder)
    {
        try
        {
            var folder = Path.Combine(CommandOptions.Open(contentFolder).Folder, "scenes");
            return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal) : [];
        }
        catch (ContentException)
        {
            return [];
        }
    }
}
