using System.Diagnostics;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Finds a sans-serif TrueType font on this machine for each weight: fontconfig's choice where <c>fc-match</c>
/// exists, then the usual font files of Linux, macOS and Windows. Nothing is shipped with the game, so a machine
/// without any of these gets the backend's built-in font.
/// </summary>
internal static class FontLocator
{
    /// <summary>Regular and bold files of families that look alike, most wanted first.</summary>
    private static readonly (string Regular, string Bold)[] KnownFiles =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        (WindowsFont("segoeui.ttf"), WindowsFont("segoeuib.ttf")),
        (WindowsFont("arial.ttf"), WindowsFont("arialbd.ttf")),
    ];

    /// <summary>The font file for a weight, or null when the machine has none we can read.</summary>
    public static string? Find(FontWeight weight)
    {
        var pattern = weight == FontWeight.Bold ? "sans-serif:weight=bold" : "sans-serif:weight=regular";
        if (AskFontconfig(pattern) is { } chosen)
            return chosen;
        foreach (var (regular, bold) in KnownFiles)
        {
            var file = weight == FontWeight.Bold ? bold : regular;
            if (IsUsable(file))
                return file;
        }
        return null;
    }

    /// <summary>Only TrueType and OpenType outlines load; fontconfig may answer with other formats.</summary>
    internal static bool IsUsable(string path) =>
        path.Length > 0 &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) &&
        File.Exists(path);

    private static string? AskFontconfig(string pattern)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && IsUsable(output) ? output : null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the usual folders are searched instead.
            return null;
        }
    }

    private static string WindowsFont(string file) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), file);
}
