using System.Text;
using Engine.Storage;

namespace Runtime.Oracle;

/// <summary>
/// The last attempt at each level, kept in the <c>attempts</c> folder of the data folder as one recording a level
/// scene (<c>attempts/level_05.json</c>), written like the rest of the data folder: for the user only, whole or not at
/// all, never through a link. The composition root gives a world one when its data folder is its own to write.
/// </summary>
public sealed class AttemptFiles
{
    public const string FolderName = "attempts";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public AttemptFiles(string dataFolder) => Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);

    public string Folder { get; }

    public string PathOf(string scene) => Path.Combine(Folder, scene + ".json");

    /// <summary>Replaces the attempt kept for <paramref name="attempt"/>'s scene.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written, or a link stands in the folder's place.</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder may not be written.</exception>
    public void Save(Recording attempt, int levelNumber)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(Folder);
        else
            Directory.CreateDirectory(Folder, OwnerOnly);
        if (new DirectoryInfo(Folder).LinkTarget is not null)
            throw new IOException($"'{Folder}' is a symbolic link; the game keeps attempts only in a folder of its own, never through a link");
        var text = attempt.Format(
            $"Level {levelNumber} ({attempt.Scene}): the last attempt played, kept by the game; `Shatterball replay --attempt FILE` plays it.",
            "Each shot: the physics step since the level's arrival after which it was fired, and the barrel's rotation (z, w) as it fired.");
        RegularFile.WriteAtomically(PathOf(attempt.Scene), Encoding.UTF8.GetBytes(text));
    }
}
