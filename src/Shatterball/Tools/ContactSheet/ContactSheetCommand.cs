/*
 * Plays each level of the catalog just far enough to picture it, then pastes the pictures into one
 * PNG. Run opens a single window for the whole set and has Capture leave one numbered PNG per
 * level in a temporary folder. Compose reads those files back by the same names, so it runs only
 * after every capture has succeeded. The exit code is 0 for a written sheet and 1 when there are
 * no levels, a capture fails or the sheet cannot be exported.
 */
using System.CommandLine;
using Engine.Art;
using Engine.Content;
using Engine.Raylib;
using Raylib_cs;
using Runtime.Oracle;
using Shatterball.Tools.Replay;
using Gesture = Runtime.Oracle.Gesture;
using static Raylib_cs.Raylib;

namespace Shatterball.Tools.ContactSheet;

/// <summary>
/// Every level's first frame of play, side by side in one picture, so the whole set can be judged at a glance: each
/// level is started the way a player starts it (a tap on the level), drawn in the window by the game's own backend,
/// captured, and placed in a grid with its number.
/// </summary>
public static class ContactSheetCommand
{
    public const int Columns = 6;
    public const int CellWidth = 288;
    public const int CellHeight = 512;
    private const int Label = 40;
    private const int Gap = 12;

    /// <summary>Frames after the start tap: the menu has gone and the game screen's fade-in has settled.</summary>
    private const int SettleFrames = 40;

    internal static Command Declaration()
    {
        var file = new Argument<string>("FILE") { Description = "the PNG to write" };
        file.AcceptWritablePng("contact-sheet");
        var content = CommandOptions.Content();
        var command = new Command("contact-sheet", "render the first frame of every level into one PNG, through the window backend")
        {
            file,
            content,
        };
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), result.GetValue(file)!, ToolOutput.Of(result)));
        return command;
    }

    public static int Run(ContentRoot content, string file, ToolOutput output)
    {
        var catalog = LevelCatalog.Read(content);
        if (catalog.Count == 0)
        {
            output.Line($"contact-sheet: {LevelCatalog.SettingsPath} lists no levels.");
            return 1;
        }
        // Loaded once and shared by the window and each level's play, because a window draws only
        // the sprites of the library it was opened with.
        var sprites = SpriteLibrary.Load(content);
        var frames = Directory.CreateTempSubdirectory("shatterball-sheet-").FullName;
        try
        {
            using (var window = new WindowHost(new WindowOptions(CellWidth * 2, CellHeight * 2), sprites, new Engine.Core.EngineLog()))
            {
                for (var level = 0; level < catalog.Count; level++)
                {
                    output.Progress(level, catalog.Count, "contact-sheet: level");
                    if (!Capture(window, content, sprites, level, FramePath(frames, level)))
                    {
                        output.Clear();
                        output.Line($"contact-sheet: level {level + 1} could not be captured.");
                        return 1;
                    }
                }
                output.Progress(catalog.Count, catalog.Count, "contact-sheet: level");
                output.Clear();
                if (!Compose(catalog, frames, file))
                {
                    output.Line($"contact-sheet: {Path.GetFullPath(file)} could not be written.");
                    return 1;
                }
            }
            output.Line($"contact-sheet: {catalog.Count} levels in {Path.GetFullPath(file)}");
            return 0;
        }
        finally
        {
            // Runs on the failure returns and on exceptions too, so no captured frames stay behind
            // in the temporary folder.
            Directory.Delete(frames, recursive: true);
        }
    }

    /// <summary>
    /// Numbers from one, so index 0 gives level-01.png; Capture's target and Compose's source must
    /// both come from here.
    /// </summary>
    private static string FramePath(string folder, int level) => Path.Combine(folder, $"level-{level + 1:00}.png");

    private static bool Capture(WindowHost window, ContentRoot content, SpriteLibrary sprites, int level, string path)
    {
        using var play = new LevelPlay(content, level, sprites);
        // Queued before the first frame is run, so the tap is waiting when the play reaches
        // Finger.FirstFrame.
        play.Pointer.Add(Gesture.Tap(Finger.FirstFrame, Finger.Home));
        // Both conditions are needed: the level must exist, and 40 frames must have passed since
        // the tap, or the picture could show the menu or the fade.
        while (play.Level is null || play.Frame < Finger.FirstFrame + SettleFrames)
        {
            window.Frame(play.World, LevelPlay.FrameSeconds);
            play.Observe();
            // Gives up after 1200 world frames, so a level that never starts fails the command
            // instead of hanging it.
            if (play.WorldFrames > 60 * 20)
                return false;
        }
        return window.Run(play.World, path, 1);
    }

    private static bool Compose(LevelCatalog catalog, string frames, string file)
    {
        // Division rounded up, so a part-filled last row gets its space: 13 levels give (13 + 5) /
        // 6 = 3 rows.
        var rows = (catalog.Count + Columns - 1) / Columns;
        var sheet = GenImageColor(Columns * (CellWidth + Gap) + Gap, rows * (CellHeight + Label + Gap) + Gap, new Color(42, 47, 90, 255));
        try
        {
            for (var level = 0; level < catalog.Count; level++)
            {
                // Column from the remainder, row from the quotient: index 7 is column 1, row 1, so
                // x = 12 + 300 = 312 and y = 12 + 564 = 576.
                var x = Gap + level % Columns * (CellWidth + Gap);
                var y = Gap + level / Columns * (CellHeight + Label + Gap);
                var frame = LoadImage(FramePath(frames, level));
                ImageResize(ref frame, CellWidth, CellHeight);
                ImageDraw(ref sheet, frame, new Rectangle(0, 0, CellWidth, CellHeight), new Rectangle(x, y + Label, CellWidth, CellHeight), Color.White);
                // Raylib images live in unmanaged memory that the garbage collector does not free,
                // so each frame is released once it is copied into the sheet.
                UnloadImage(frame);
                ImageDrawText(ref sheet, $"{level + 1}  {catalog.Scenes[level]}", x + 4, y + 8, 20, Color.White);
            }
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return ExportImage(sheet, full);
        }
        finally
        {
            UnloadImage(sheet);
        }
    }
}
