using System.Text;
using CsCheck;
using Engine.Animation;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Content;

/// <summary>
/// Generated hostile content: the shipped engine scenes, sprite recipes, animation controllers and physics
/// settings, beside a level with a nested prefab and a settings file, each replaced by random bytes, cut
/// short, nested past any sensible depth, given huge numbers, values of the wrong type, unknown or repeated keys,
/// or paths that try to leave the content folder. Loading all of it the way the game does either succeeds or
/// stops with a <see cref="ContentException"/> that names a file of the set; nothing else escapes, and no file
/// outside the folder is ever opened.
/// </summary>
public sealed class HostileContentTests(ITestOutputHelper output)
{
    private const int CasesPerKind = 250;

    // The engine's own scenes need nothing of the game; every animation controller goes with them, as they use more over time.
    private static readonly string[] ShippedFiles = ["scenes/playground.json", "scenes/still_life.json", "art/sprites.json", "settings/physics.json"];

    private static readonly (string Path, string Text)[] MadeUpFiles =
    [
        ("build.json", """{ "scenes": ["scenes/playground.json", "scenes/still_life.json", "scenes/level.json"] }"""),
        ("scenes/level.json", """
            // A level of test components: a nested prefab with overrides, settings, a wired switch, an animation.
            { "objects": [
              { "prefab": "prefabs/cannon.json", "name": "Cannon", "children": { "Gun/Muzzle": { "components": { "Tuned": { "Count": 3 } } } } },
              { "name": "Belt", "active": false, "components": { "Activatable": { "Label": "belt" }, "SettingsHolder": { "Settings": "settings/global.json" } } },
              { "name": "Switch", "components": { "Switch": { "OnActivate": [ { "target": "@Belt", "action": "Activate" } ] } } },
              { "name": "Door", "components": { "AnimationController": { "Controller": "gate" }, "SpriteRenderer": { "Sprite": "ball" } },
                "children": [ { "name": "Leaf", "transform": { "position": [0, 1], "rotation": 30, "scale": [1, 2] } } ] },
            ] }
            """),
        ("prefabs/cannon.json", """
            { "name": "Cannon", "layer": "Ball", "transform": { "position": [0, -7] },
              "components": { "Linker": { "Target": "@Gun/Muzzle", "Anchor": "@.", "Many": ["@Gun"] } },
              "children": [ { "name": "Gun", "components": { "Tuned": { "Power": 2, "Mode": "Running", "Tint": "#FF8800",
                "Aim": [1, 2], "Numbers": [1, 2], "Sprite": "sprite_gun", "Sides": ["Left"] } },
                "children": [ { "prefab": "prefabs/muzzle.json" } ] } ] }
            """),
        ("prefabs/muzzle.json", """{ "name": "Muzzle", "components": { "Tuned": { "Label": "muzzle", "Weights": [0.5, 1] } } }"""),
        ("settings/global.json", """{ "LevelScenes": [1, 2], "BottleCrashTolerance": 4, "StartMode": "Idle", "Icon": "sprite_icon" }"""),
    ];

    private static readonly Dictionary<string, byte[]> Files = LoadFiles();

    private static readonly string[] AnimationNames = Files.Keys
        .Where(path => path.StartsWith(AnimationLibrary.Folder + "/", StringComparison.Ordinal))
        .Select(Path.GetFileNameWithoutExtension).ToArray()!;

    // Reading the recipes is a third of a case; while their file is whole the result is the same every time.
    private static readonly Lazy<SpriteLibrary> IntactSprites = new(() => SpriteLibrary.Parse(Encoding.UTF8.GetString(Files[SpriteLibrary.RecipeFile])));

    public static TheoryData<DamageKind> Kinds => new(Enum.GetValues<DamageKind>());

    [Fact]
    public void The_undamaged_set_loads_and_opens_only_its_own_files()
    {
        using var folder = new HostileContentFolder(Files);

        LoadEverything(folder);

        Assert.Empty(folder.OpenedOutside);
        Assert.Equal(Files.Count, folder.Opened.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damaged_files_load_or_fail_with_a_content_error_and_open_nothing_outside(DamageKind kind)
    {
        var tried = 0;
        var refused = 0;
        using var folders = new FolderPerThread();
        // A path can only be put where the files name one: prefabs, settings, the scene list, animation controllers.
        var targets = Files.Keys.Where(file => kind != DamageKind.HostilePath || Damage.HasPaths(Files[file])).ToArray();
        ContentDamage.For(kind, targets).Sample(damages =>
        {
            Interlocked.Increment(ref tried);
            var files = new Dictionary<string, byte[]>(Files);
            foreach (var damage in damages)
                files[damage.File] = damage.Apply(files[damage.File]);
            var folder = folders.Hold(files);
            if (!LoadsOrFailsCleanly(folder, [], ReferenceEquals(files[SpriteLibrary.RecipeFile], Files[SpriteLibrary.RecipeFile])))
                Interlocked.Increment(ref refused);
        }, iter: CasesPerKind);
        output.WriteLine($"{kind}: {tried} cases, {refused} refused with a content error, 0 escapes");
    }

    [Fact]
    public void Hostile_paths_asked_for_directly_are_refused_without_opening_anything_outside()
    {
        var tried = 0;
        using var folders = new FolderPerThread();
        ContentDamage.HostilePath.Array[1, 8].Sample(paths =>
        {
            Interlocked.Add(ref tried, paths.Length);
            var folder = folders.Hold(Files);
            LoadsOrFailsCleanly(folder, paths, spritesIntact: true);
        }, iter: CasesPerKind);
        output.WriteLine($"direct paths: {tried} paths, 0 escapes");
    }

    [Theory]
    [InlineData(SceneBuilder.MaxPrefabNesting, true)]
    [InlineData(SceneBuilder.MaxPrefabNesting + 1, false)]
    public void A_chain_of_prefabs_stops_at_its_limit_before_it_can_exhaust_the_stack(int length, bool loads)
    {
        // Without the limit, 30,000 files nested in each other overflow even the main thread's 8 MB stack, and the
        // process ends without a word; one prefab past the limit shows where the loader stops.
        var files = new List<(string, string)> { ("scenes/level.json", """{ "objects": [ { "prefab": "prefabs/p0.json" } ] }""") };
        for (var i = 0; i < length; i++)
        {
            var last = i == length - 1;
            files.Add(($"prefabs/p{i}.json", last ? """{ "name": "Last" }""" : $$"""{ "name": "P{{i}}", "children": [ { "prefab": "prefabs/p{{i + 1}}.json" } ] }"""));
        }
        using var folder = new ContentFolder(files.ToArray());
        var world = Core.TestScenes.NewWorld();

        var error = Record.Exception(() => folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json"));

        if (loads)
        {
            Assert.Null(error);
            Assert.Contains(world.Scenes.ActiveScene.Objects, obj => obj.Name == "Last");
            return;
        }
        var content = Assert.IsType<ContentException>(error);
        Assert.Equal($"prefabs/p{SceneBuilder.MaxPrefabNesting - 1}.json", content.File);
        Assert.Contains($"expected prefabs nested at most {SceneBuilder.MaxPrefabNesting} deep", content.Problem);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Prefabs_that_fan_out_stop_at_the_scenes_limit_before_they_can_fill_memory(int depth, bool loads)
    {
        // Each file places its next ten times: ten files would make ten billion objects. Two stay under the limit of
        // prefab instances (110), three pass it (1,110).
        var files = new List<(string, string)> { ("scenes/level.json", $$"""{ "objects": [ { "prefab": "prefabs/p0.json" } ] }""") };
        for (var i = 0; i < depth; i++)
        {
            var children = string.Join(", ", Enumerable.Repeat($$"""{ "prefab": "prefabs/p{{i + 1}}.json" }""", 10));
            files.Add(($"prefabs/p{i}.json", $$"""{ "name": "P{{i}}", "children": [ {{children}} ] }"""));
        }
        files.Add(($"prefabs/p{depth}.json", """{ "name": "Leaf" }"""));
        using var folder = new ContentFolder(files.ToArray());
        var world = Core.TestScenes.NewWorld();
        var before = world.LiveObjectCount;

        var error = Record.Exception(() => folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json"));
        world.Step(1f / 60f);

        if (loads)
        {
            Assert.Null(error);
            Assert.Equal(before + 111, world.LiveObjectCount);
            return;
        }
        var content = Assert.IsType<ContentException>(error);
        // Depth first: the 501st is the tenth leaf of the fifth p2 in the fifth p1.
        Assert.Equal(("prefabs/p2.json", "$.children[9].prefab"), (content.File, content.JsonPath));
        Assert.Equal($"this would be prefab instance number {SceneBuilder.MaxPrefabInstances + 1} of the scene, nested ones counted; expected a scene of at most {SceneBuilder.MaxPrefabInstances} prefab instances", content.Problem);
        Assert.Equal(before, world.LiveObjectCount);
    }

    [Fact]
    public void A_scene_of_more_objects_than_any_level_needs_is_refused_where_it_passes_the_limit()
    {
        var bottles = string.Join(",\n", Enumerable.Repeat("""{ "name": "Bottle", "components": { "BoxCollider2D": {} } }""", 10_000));
        using var folder = new ContentFolder(("scenes/level.json", "{ \"objects\": [\n" + bottles + "\n] }"));
        var world = Core.TestScenes.NewWorld();

        var error = Assert.Throws<ContentException>(() => folder.Loader().BuildScene(world, world.Scenes.ActiveScene, "scenes/level.json"));

        Assert.Equal(("scenes/level.json", SceneBuilder.MaxObjects + 2, $"$.objects[{SceneBuilder.MaxObjects}]"), (error.File, error.Line, error.JsonPath));
        Assert.Contains($"expected a scene of at most {SceneBuilder.MaxObjects} objects", error.Problem);
    }

    public static TheoryData<string> PipePlaces => new() { "scenes/level.json", "prefabs/box.json", "build.json" };

    [Storage.UnixTheory]
    [MemberData(nameof(PipePlaces))]
    public void A_named_pipe_where_a_content_file_should_be_is_refused_without_waiting_on_it(string place)
    {
        using var folder = new ContentFolder(
            ("build.json", """{ "scenes": ["scenes/level.json"] }"""),
            ("scenes/level.json", """{ "objects": [ { "prefab": "prefabs/box.json" } ] }"""),
            ("prefabs/box.json", "{}"));
        var pipe = Path.Combine(folder.Folder, place);
        File.Delete(pipe);
        Storage.NamedPipe.Make(pipe);
        var world = Core.TestScenes.NewWorld();

        var error = Storage.NamedPipe.MustNotBlock(pipe, () => Record.Exception(() =>
        {
            world.Scenes.Source = new ContentSceneSource(folder.Loader());
            world.Scenes.Load(0);
        }));

        var content = Assert.IsType<ContentException>(error);
        Assert.Contains("it is empty, or it is a pipe or a device rather than a file", content.Message);
        Assert.Contains(place, content.Message);
    }

    /// <summary>True when everything loaded; false when a clean content error stopped it. Throws on anything else.</summary>
    private static bool LoadsOrFailsCleanly(HostileContentFolder folder, string[] probes, bool spritesIntact)
    {
        var loaded = true;
        try
        {
            LoadEverything(folder, spritesIntact);
        }
        catch (ContentException error)
        {
            RequireNamesAFile(folder, error, []);
            loaded = false;
        }
        foreach (var path in probes)
            Probe(folder, path);
        if (folder.OpenedOutside.Count > 0)
            throw new InvalidOperationException($"Files outside the content folder were opened: {string.Join(", ", folder.OpenedOutside)}");
        return loaded;
    }

    /// <summary>Everything the game reads at start and while it loads scenes, in the game's order.</summary>
    private static void LoadEverything(HostileContentFolder folder, bool spritesIntact = false)
    {
        var root = folder.Root;
        var world = new World();
        try
        {
            var sprites = spritesIntact ? IntactSprites.Value : SpriteLibrary.Load(root);
            var animations = new AnimationLibrary(root);
            var registry = TestComponents.Registry();
            sprites.RegisterInto(registry);
            animations.RegisterInto(registry);
            var loader = new ContentLoader(root, registry);
            world.AddSystem(new PhysicsWorld3D());
            var physics = world.AddSystem(new PhysicsWorld2D());
            loader.LoadSettings<PhysicsSettings>(PhysicsSettings.File).ApplyTo(physics);
            RenderSystem.Install(world);
            PointerInput.Install(world);
            loader.LoadSettings<TestSettings>("settings/global.json");
            var scenes = new ContentSceneSource(loader);
            world.Scenes.Source = scenes;
            for (var i = 0; i < scenes.SceneCount; i++)
                world.Scenes.Load(i);
            world.Step(1f / 60f);
            world.Step(1f / 60f);
            foreach (var name in AnimationNames)
                animations.Find(name);
        }
        finally
        {
            world.Shutdown();
        }
    }

    private static void Probe(HostileContentFolder folder, string path)
    {
        var loader = new ContentLoader(folder.Root, TestComponents.Registry());
        var animations = new AnimationLibrary(folder.Root);
        folder.Root.Exists(path);
        foreach (var read in new Action[] { () => folder.Root.ReadBytes(path), () => loader.Read(path), () => animations.Find(path) })
        {
            try
            {
                read();
            }
            catch (ContentException error)
            {
                RequireNamesAFile(folder, error, [path, $"{AnimationLibrary.Folder}/{path}.json"]);
            }
        }
    }

    /// <summary>A content error names the file it is about: one of the set, by its own name or through a link that stays inside.</summary>
    private static void RequireNamesAFile(HostileContentFolder folder, ContentException error, string[] alsoAllowed)
    {
        var named = Files.ContainsKey(error.File) || alsoAllowed.Contains(error.File) || folder.NameInside(error.File) is { } inside && Files.ContainsKey(inside);
        if (!named)
            throw new InvalidOperationException($"The content error names '{error.File}', not a file of the set: {error.Message}", error);
        if (!error.Message.StartsWith(error.File, StringComparison.Ordinal))
            throw new InvalidOperationException($"The content error does not begin with its file: {error.Message}", error);
    }

    private static Dictionary<string, byte[]> LoadFiles()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, ContentRoot.FolderName);
        var animations = Directory.GetFiles(Path.Combine(shipped, AnimationLibrary.Folder), "*.json")
            .Select(file => $"{AnimationLibrary.Folder}/{Path.GetFileName(file)}");
        var files = ShippedFiles.Concat(animations).ToDictionary(path => path, path => File.ReadAllBytes(Path.Combine(shipped, path)));
        foreach (var (path, text) in MadeUpFiles)
            files[path] = Encoding.UTF8.GetBytes(text);
        return files;
    }

    /// <summary>CsCheck runs cases on several threads; each thread keeps one folder rather than making one per case.</summary>
    private sealed class FolderPerThread : IDisposable
    {
        private readonly ThreadLocal<HostileContentFolder> folders = new(() => new HostileContentFolder(Files), trackAllValues: true);

        public HostileContentFolder Hold(IReadOnlyDictionary<string, byte[]> files)
        {
            var folder = folders.Value!;
            folder.Hold(files);
            return folder;
        }

        public void Dispose()
        {
            foreach (var folder in folders.Values)
                folder.Dispose();
            folders.Dispose();
        }
    }
}
