using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Shatterball.Tests.Tools.Solve;

/// <summary>
/// A copy of the shipped content whose levels are two made for the solver. The first, <see cref="LateWin"/>, is won
/// late: a bottle caged on a box, out of every shot's reach, and a wide switch zone low on the right. A shot through
/// the zone, on its way out of the view, starts the box's slide, which stands still for 4 s before it moves; the
/// bottle then drops out of the view and breaks, and the level completes 1.5 s after that. Long before, the ball has
/// left the view and counts as stopped, and the bottle has stood at rest since the start. The second,
/// <see cref="Swing"/>, has a bottle hanging from a hook high on the right and a ball resting on a long floor.
/// </summary>
public sealed class SolverLevels : IDisposable
{
    public const string LateWin = "late_win";

    public const string Swing = "swing";

    /// <summary>How long the box stands after its switch, then how long it slides.</summary>
    public const float BoxWaitSeconds = 4f;

    public const float BoxSlideSeconds = 0.5f;

    public SolverLevels()
    {
        Folder = Directory.CreateTempSubdirectory("shatterball-late-win-").FullName;
        Copy(ContentRoot.BesideExecutable().Folder, Folder);
        Write("build.json", $$"""{ "scenes": ["scenes/root.json", "scenes/{{LateWin}}.json", "scenes/{{Swing}}.json"] }""");
        Write(LevelCatalog.SettingsPath, """{ "LevelScenes": [1, 2], "BottleCrashTolerance": 25 }""");
        Write("animation/box_late.json", FormattableString.Invariant($$"""
            {
              "triggers": ["Activate"],
              "states": { "Closed": { "clip": "Closed" }, "Opening": { "clip": "Open" }, "Open": { "clip": "Opened" } },
              "transitions": [
                { "from": "Closed", "to": "Opening", "trigger": "Activate" },
                { "from": "Opening", "to": "Open", "exitTime": 1 }
              ],
              "clips": {
                "Closed": { "tracks": [{ "target": "Body", "property": "position.x", "keys": [[0, 0]] }] },
                "Open": {
                  "length": {{BoxWaitSeconds + BoxSlideSeconds}},
                  "tracks": [{ "target": "Body", "property": "position.x", "keys": [[0, 0], [{{BoxWaitSeconds}}, 0], [{{BoxWaitSeconds + BoxSlideSeconds}}, 2]] }]
                },
                "Opened": { "tracks": [{ "target": "Body", "property": "position.x", "keys": [[0, 2]] }] }
              }
            }
            """));
        Write($"scenes/{LateWin}.json", """
            {
              "objects": [
                { "name": "Level", "components": { "LevelController": { "AmmoDefault": 2 } } },
                { "prefab": "prefabs/touch_surface.json" },
                { "prefab": "prefabs/platform_wood.json", "name": "Ground", "transform": { "position": [-3.6, -7.98] } },
                { "prefab": "prefabs/cannon.json", "transform": { "position": [-4.0, -6.9] } },
                {
                  "name": "Switch Zone",
                  "layer": "Trigger",
                  "transform": { "position": [3.0, -6.5] },
                  "components": {
                    "BoxCollider2D": { "isTrigger": true, "size": [5, 5] },
                    "Activator": { "OnActivate": [{ "target": "@Late Box", "action": "Activate", "component": "Box" }] }
                  }
                },
                {
                  "prefab": "prefabs/box_slide.json",
                  "name": "Late Box",
                  "transform": { "position": [2.5, -3.5] },
                  "components": { "AnimationController": { "Controller": "box_late" } }
                },
                { "prefab": "prefabs/bottle.json", "name": "Caged Bottle", "transform": { "position": [2.5, -2.96] } },
                { "name": "Cage Left", "layer": "Obstacle", "transform": { "position": [1.83, -2.2] }, "components": { "BoxCollider2D": { "size": [0.3, 2.6] } } },
                { "name": "Cage Right", "layer": "Obstacle", "transform": { "position": [3.17, -2.2] }, "components": { "BoxCollider2D": { "size": [0.3, 2.6] } } },
                { "name": "Cage Roof", "layer": "Obstacle", "transform": { "position": [2.5, -0.75] }, "components": { "BoxCollider2D": { "size": [1.64, 0.3] } } }
              ]
            }
            """);
        Write($"scenes/{Swing}.json", """
            {
              "objects": [
                { "name": "Level", "components": { "LevelController": { "AmmoDefault": 1 } } },
                { "prefab": "prefabs/touch_surface.json" },
                { "prefab": "prefabs/platform_wood.json", "name": "Ground", "transform": { "position": [-3.6, -7.98] } },
                { "prefab": "prefabs/cannon.json", "transform": { "position": [-4.0, -6.9] } },
                { "prefab": "prefabs/bottle_hanging.json", "name": "Hanging Bottle", "transform": { "position": [2.4, 6.6] } },
                {
                  "name": "Floor",
                  "layer": "Obstacle",
                  "transform": { "position": [2.0, -4.0] },
                  "components": { "BoxCollider2D": { "size": [7, 0.6] } }
                },
                { "prefab": "prefabs/ball_standing.json", "name": "Rolling Ball", "transform": { "position": [-1.0, -3.44] } }
              ]
            }
            """);
    }

    public string Folder { get; }

    public ContentRoot Content => new(Folder);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private void Write(string path, string text) => File.WriteAllText(Path.Combine(Folder, path), text);

    private static void Copy(string from, string to)
    {
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
