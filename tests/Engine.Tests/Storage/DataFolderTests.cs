/*
 * Checks how DataFolder chooses and prepares the folder for the game's data. ForXdg turns an
 * XDG_DATA_HOME value and a home folder into a path, and Prepare creates the requested folder or
 * leaves an existing one's mode alone. Expectations about Unix paths and modes are skipped on
 * Windows.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/home", "/home/player", "/data/home/shatterball")]
    [InlineData(null, "/home/player", "/home/player/.local/share/shatterball")]
    [InlineData("", "/home/player", "/home/player/.local/share/shatterball")]
    [InlineData("relative/data", "/home/player", "/home/player/.local/share/shatterball")]
    public void The_xdg_rule_uses_XDG_DATA_HOME_only_when_it_is_an_absolute_path(string? xdgDataHome, string home, string expected)
    {
        if (OperatingSystem.IsWindows())
            return; // Unix paths; Windows takes its folder from the system
        Assert.Equal(expected, DataFolder.ForXdg(xdgDataHome, home));
    }

    [Fact]
    public void The_data_dir_option_wins_and_its_folder_is_created_for_the_user_only()
    {
        using var temp = new TempFolder();
        // Neither level exists yet, so Prepare has to create the parent as well.
        var requested = Path.Combine(temp.Path, "nested", "data");

        var prepared = DataFolder.Prepare(requested);

        Assert.Equal(requested, prepared);
        Assert.True(Directory.Exists(prepared));
        // The three owner bits make mode 0700; on a folder, execute is the right to enter it.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(prepared));
    }

    [Fact]
    public void An_existing_folder_keeps_its_permissions()
    {
        if (OperatingSystem.IsWindows())
            return; // no Unix modes there
        using var temp = new TempFolder();
        const UnixFileMode shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        // Mode 0750 differs from the 0700 of a new folder, so a Prepare that reset it would be
        // caught.
        File.SetUnixFileMode(temp.Path, shared);

        DataFolder.Prepare(temp.Path);

        Assert.Equal(shared, File.GetUnixFileMode(temp.Path));
    }
}
