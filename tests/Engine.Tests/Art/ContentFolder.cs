/*
 * Climbs from the test assembly's directory towards the root until a directory holds content/art,
 * and keeps the content path found in a static property, so the search runs once.
 */
namespace Engine.Tests.Art;

/// <summary>The repository's content folder, found upwards from the test assembly.</summary>
internal static class ContentFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            // Asking for the art subfolder passes over an unrelated directory that merely happens
            // to be called content.
            if (Directory.Exists(System.IO.Path.Combine(candidate, "art")))
                return candidate;
        }
        // Thrown from a static initialiser, so a test sees it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException($"No content folder above {AppContext.BaseDirectory}.");
    }
}
