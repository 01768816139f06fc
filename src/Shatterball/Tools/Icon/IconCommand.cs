using System.CommandLine;
using Engine.Art;
using Engine.Content;
using Engine.Raylib;

namespace Shatterball.Tools.Icon;

/// <summary>
/// <c>icon DIR</c>: draws the game's icon from its recipe (the sprite <see cref="WindowHost.IconSprite"/>) at every
/// size the platforms ask for, and writes the files their packages take: a PNG for Linux, an ICO for Windows and an
/// ICNS for macOS. The copies the builds use are kept in <c>packaging/icon</c>; run it there after changing the recipe.
/// </summary>
public static class IconCommand
{
    public const string FileName = "Shatterball";

    /// <summary>The PNG's size: what Linux desktops show at their largest.</summary>
    public const int PngSize = 512;

    internal static Command Declaration()
    {
        var folder = new Argument<string>("DIR") { Description = "the folder to write Shatterball.png, .ico and .icns into" };
        folder.AcceptWritableFolder("icon", FileName + ".png");
        var content = CommandOptions.Content();
        var command = new Command("icon", "draw the game's icon from its recipe and write it for Linux (PNG), Windows (ICO) and macOS (ICNS)")
        {
            folder,
            content,
        };
        command.SetAction(result => Run(CommandOptions.Open(result.GetValue(content)), result.GetValue(folder)!, ToolOutput.Of(result)));
        return command;
    }

    public static int Run(ContentRoot content, string folder, ToolOutput output)
    {
        var library = SpriteLibrary.Load(content);
        if (!library.TryGet(WindowHost.IconSprite, out var icon) || icon.Width != icon.Height)
        {
            output.Line($"icon: {library.File} has no square sprite named '{WindowHost.IconSprite}' to draw the icon from.");
            return 1;
        }
        var pictures = new Dictionary<int, byte[]>();
        byte[] PngOfSize(int size)
        {
            if (!pictures.TryGetValue(size, out var png))
                pictures[size] = png = Png(icon, size);
            return png;
        }
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        File.WriteAllBytes(Path.Combine(full, FileName + ".png"), PngOfSize(PngSize));
        File.WriteAllBytes(Path.Combine(full, FileName + ".ico"), IcoFile.Encode(PngOfSize));
        File.WriteAllBytes(Path.Combine(full, FileName + ".icns"), IcnsFile.Encode(PngOfSize));
        output.Line($"icon: {FileName}.png ({PngSize} px), {FileName}.ico ({string.Join(", ", IcoFile.Sizes)} px) and " +
            $"{FileName}.icns ({string.Join(", ", IcnsFile.Types.Select(t => t.Size).Distinct())} px) written to {full}");
        return 0;
    }

    /// <summary>The icon drawn <paramref name="size"/> pixels square, as a PNG.</summary>
    public static byte[] Png(Sprite icon, int size) =>
        PngFile.Encode(SpriteRasterizer.RasterizeStraight(icon, size / (float)icon.Width, out var width, out var height), width, height);
}
