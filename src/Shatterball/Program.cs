using Engine.Content;
using Engine.Raylib;
using Shatterball;
using Shatterball.Tools;
using Shatterball.Tools.ContactSheet;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Soak;
using Shatterball.Tools.Solve;
using Shatterball.Tools.Verify;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Shatterball: {error}");
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    var content = options.ContentDir is null ? ContentRoot.BesideExecutable() : new ContentRoot(options.ContentDir);
    var threads = options.Threads ?? ParallelRunner.DefaultThreads;
    var levelIndex = -1;
    if (options.Level is { } levelNumber && !LevelCatalog.Read(content).TryIndexOf(levelNumber, out levelIndex, out var levelError))
    {
        Console.Error.WriteLine($"Shatterball: {levelError}");
        return 2;
    }
    switch (options.Command)
    {
        case Command.Verify:
            return VerifyCommand.Run(content, options.Level is null ? null : levelIndex, threads, Console.Out);
        case Command.Solve:
            return SolveCommand.Run(content, levelIndex, threads, Console.Out);
        case Command.ContactSheet:
            return ContactSheetCommand.Run(content, options.SheetFile!, Console.Out);
        case Command.Soak:
            return SoakCommand.Run(content, options.Cycles, options.DataDir, options.ReportSaves, Console.Out);
        case Command.Replay:
            return WindowReplay.Run(content, levelIndex, new WindowOptions(options.Width, options.Height), options.Screenshot, options.Frames) ? 0 : 1;
    }

    using var session = new GameSession(new SessionOptions { DataFolder = options.DataDir, Content = content });
    if (options.Level is not null)
        session.StartAtLevel(levelIndex);
    else
        OpenFirstScene(session, options.Scene);
    using var window = new WindowHost(new WindowOptions(options.Width, options.Height), session.Sprites, session.World.Log);
    session.Pointer.Source = new RaylibPointer();
    return window.Run(session.World, options.Screenshot, options.Frames) ? 0 : 1;
}
catch (Exception exception) when (exception is ContentException or InvalidDataException or WindowUnavailableException)
{
    Console.Error.WriteLine($"Shatterball cannot start: {exception.Message}");
    return 1;
}

// The root scene, a scene of the build list by name, or any scene of content/scenes by name (the playground is not a level).
static void OpenFirstScene(GameSession session, string? name)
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
