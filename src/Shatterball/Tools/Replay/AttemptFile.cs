using Engine.Content;
using Engine.Storage;
using Runtime.Oracle;

namespace Shatterball.Tools.Replay;

/// <summary>An attempt file given on the command line: the recording in it, and the level of the content it was played on.</summary>
public static class AttemptFile
{
    /// <summary>
    /// Reads <paramref name="file"/> (a regular file of at most <see cref="Recording.MaxFileBytes"/>) and finds its
    /// level by the scene it names. A file that cannot be read, or names no level of the content, is refused like a
    /// bad argument; a damaged one throws a <see cref="ContentException"/> that names the place.
    /// </summary>
    public static (Recording Attempt, int LevelIndex) Open(ContentRoot content, string file)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(file, Recording.MaxFileBytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"the attempt '{file}' cannot be read: {exception.Message.TrimEnd('.')}");
        }
        var attempt = Recording.Parse(file, bytes);
        var catalog = LevelCatalog.Read(content);
        var levelIndex = catalog.Scenes.ToList().IndexOf(attempt.Scene);
        if (levelIndex < 0)
            throw new CommandLineException($"the attempt '{file}' was played on scene '{attempt.Scene}', which is not a level of this game (its levels are {string.Join(", ", catalog.Scenes)})");
        return (attempt, levelIndex);
    }
}
