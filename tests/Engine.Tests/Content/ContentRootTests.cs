/*
 * Runs ContentRoot against real files and symbolic links, to pin down which relative paths it
 * refuses, which links it follows and when it parses a file again. Tests that need particular
 * files build a ContentFolder of their own, whose disposal deletes them, so no test depends on
 * another. Refusals are checked through the File and Problem of a ContentException; Problem is
 * matched as text, so rewording a message breaks these tests.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentRootTests
{
    [Theory]
    [InlineData("", "the path is empty")]
    [InlineData("/etc/passwd", "is an absolute path")]
    [InlineData("C:/Windows/win.ini", "is an absolute path")]
    [InlineData("scenes\\level.json", "contains a backslash")]
    [InlineData("../content/scenes/level.json", "climbs out with '..'")]
    [InlineData("scenes/../../outside.json", "climbs out with '..'")]
    [InlineData("scenes//level.json", "has an empty or '.' part")]
    [InlineData("./scenes/level.json", "has an empty or '.' part")]
    [InlineData("scenes/level.json\n", "contains a control character")]
    [InlineData("out/outside.json", "leads out of the content folder through a symbolic link")]
    [InlineData("loop/file.json", "goes through a loop of symbolic links")]
    public void Paths_that_would_leave_the_folder_are_refused_before_any_file_is_opened(string path, string problem)
    {
        using var folder = new ContentFolder(("scenes/level.json", "{}"));
        // This file exists, so 'scenes/../../outside.json' and 'out/outside.json' cannot be
        // refused merely because nothing is there.
        File.WriteAllText(Path.Combine(folder.Parent, "outside.json"), "{}");
        Directory.CreateSymbolicLink(Path.Combine(folder.Folder, "out"), folder.Parent);
        // The link's target is the link itself, so following it never arrives anywhere.
        Directory.CreateSymbolicLink(Path.Combine(folder.Folder, "loop"), Path.Combine(folder.Folder, "loop"));
        var root = new ContentRoot(folder.Folder);

        var error = Assert.Throws<ContentException>(() => root.ReadBytes(path));

        Assert.Equal(path, error.File);
        Assert.Contains(problem, error.Problem);
        // For the same paths Exists answers false, where ReadBytes throws.
        Assert.False(root.Exists(path));
    }

    [Fact]
    public void The_root_of_the_file_system_as_the_folder_holds_its_files_and_says_what_it_lacks()
    {
        // This folder's path already ends in a separator, so a containment check that simply added
        // another would match none of its files.
        var root = new ContentRoot(Path.GetPathRoot(Path.GetTempPath())!);

        // Locating judges the path alone and succeeds for a missing file; only the read below
        // reports the absence.
        Assert.True(root.TryLocate("no-such-folder/build.json", out _, out var problem), problem);
        var error = Assert.Throws<ContentException>(() => root.ReadBytes("no-such-folder/build.json"));
        Assert.Equal("there is no file 'no-such-folder/build.json' in the content folder", error.Problem);
    }

    [Fact]
    public void Symbolic_links_that_stay_inside_the_folder_are_followed()
    {
        using var folder = new ContentFolder(("shared/cannon.json", "{ \"name\": \"Cannon\" }"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Folder, "prefabs"), "shared");
        // Reading this link passes through two: 'cannon.json' to 'prefabs/cannon.json', then
        // 'prefabs' to 'shared'.
        File.CreateSymbolicLink(Path.Combine(folder.Folder, "cannon.json"), "prefabs/cannon.json");
        var root = new ContentRoot(folder.Folder);

        Assert.Equal("Cannon", root.ReadDocument("prefabs/cannon.json").Root.Find("name")!.GetString());
        Assert.Equal("Cannon", root.ReadDocument("cannon.json").Root.Find("name")!.GetString());
    }

    [Fact]
    public void A_folder_reached_through_a_symbolic_link_is_a_valid_root()
    {
        using var folder = new ContentFolder(("build.json", "{}"));
        var alias = Path.Combine(folder.Parent, "alias");
        Directory.CreateSymbolicLink(alias, folder.Folder);

        // With links followed, build.json lies under 'content', not under 'alias', so containment
        // has to be judged against the folder's own resolved path.
        Assert.True(new ContentRoot(alias).Exists("build.json"));
    }

    [Fact]
    public void The_build_puts_the_content_folder_beside_the_executable()
    {
        Assert.True(ContentRoot.BesideExecutable().Exists("README.md"));
    }

    [Fact]
    public void A_missing_content_folder_is_reported_as_content_error()
    {
        using var folder = new ContentFolder();

        // The constructor itself must throw, before any file is asked for.
        var error = Assert.Throws<ContentException>(() => new ContentRoot(Path.Combine(folder.Parent, "missing")));

        Assert.Contains("there is no content folder", error.Problem);
    }

    [Fact]
    public void A_parsed_file_is_shared_across_threads_while_it_stays_as_it_was_and_parsed_again_once_it_is_rewritten()
    {
        using var folder = new ContentFolder(("settings/a.json", """{ "value": 1 }"""));
        var root = new ContentRoot(folder.Folder);

        var first = root.ReadDocument("settings/a.json");
        var onOtherThreads = Enumerable.Range(0, 8).AsParallel().Select(_ => root.ReadDocument("settings/a.json")).ToList();
        Assert.All(onOtherThreads, document => Assert.Same(first, document));

        // The new text is one character longer, so the file's size differs even if both writes get
        // the same timestamp.
        folder.Write("settings/a.json", """{ "value": 22 }""");
        var rewritten = root.ReadDocument("settings/a.json");
        Assert.NotSame(first, rewritten);
        Assert.Equal(22, rewritten.Root.Find("value")!.GetInt());

        // A document parsed earlier must not be served once its file is gone.
        File.Delete(Path.Combine(folder.Folder, "settings/a.json"));
        Assert.Throws<ContentException>(() => root.ReadDocument("settings/a.json"));
    }
}
