namespace Engine.Storage;

/// <summary>
/// The folder where the game keeps the player's data: the host's <c>--data-dir</c> value when it gave
/// one, else the per-user data folder of the platform.
/// </summary>
public static class DataFolder
{
    public const string Name = "shatterball";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The data folder's full path, created if it is missing, with access for the user only on Unix.
    /// An existing folder keeps the permissions it has.
    /// </summary>
    /// <param name="dataDirOption">The <c>--data-dir</c> value, or null when the host was given none.</param>
    public static string Prepare(string? dataDirOption)
    {
        var path = Resolve(dataDirOption);
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, OwnerOnly);
        return path;
    }

    /// <summary>The data folder's full path, whether it exists or not: the option's, or the platform's default.</summary>
    public static string Resolve(string? dataDirOption) =>
        string.IsNullOrEmpty(dataDirOption) ? Default() : Path.GetFullPath(dataDirOption);

    /// <summary>
    /// <c>$XDG_DATA_HOME/shatterball</c>, else <c>~/.local/share/shatterball</c> on Linux and the other
    /// Unix systems; the local application data folder on Windows and Application Support on macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Name);

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length == 0)
            throw new InvalidOperationException("There is no home folder to keep the game's data in; pass --data-dir.");
        return ForXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>The XDG base directory rule, which ignores a relative <c>XDG_DATA_HOME</c>.</summary>
    internal static string ForXdg(string? xdgDataHome, string home)
    {
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, Name);
    }
}
