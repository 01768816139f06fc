using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Runtime.Gameplay.Controllers;
using Shatterball.Tools.Replay;
using Shatterball.Tools.Verify;

namespace Game.Tests.Levels;

/// <summary>
/// What a player must see of a level is in the view at its first frame: every piece that holds a bottle, a star, a
/// fan, a belt, a jump pad, a rotor or a switch is drawn wholly inside the view and clear of everything drawn over
/// it: the in-level display's stars panel and three buttons, the live solver's badge, the menu that lies over the
/// first level of a run (any level), and the hints and the keys' strip of the first levels. There is no banner strip: the bottom of
/// the view is the level's.
/// </summary>
public sealed class ShippedLevelFramingTests
{
    /// <summary>
    /// The display's parts that sit over any level, by their object names in the root scene. The menu's buttons take
    /// the places of the restart and screen shake buttons.
    /// </summary>
    private static readonly string[] Display =
        ["TopStarsPanel", "UiButton_RestartButton", "UiButton_Pause", "UiButton_SwitchVibro", "Panel", "StarTotal", "PlayHint"];

    /// <summary>
    /// The parts that sit over one level only, by level: the first three levels' hints (by their paths under the
    /// display, as every hint's caption has the same name) and the first level's keys' strip.
    /// </summary>
    private static readonly Dictionary<int, string[]> LevelDisplay = new()
    {
        [1] = ["Tutor_1/Caption", "Tutor_1/Ring", "Tutor_1/Hand", "ControlsStrip"],
        [2] = ["Tutor_2/Caption", "Tutor_2/Arrows", "Tutor_2/Hand"],
        [3] = ["Tutor_3/Caption"],
    };

    /// <summary>
    /// How far inside the view's sides a piece's picture ends, in world units: a picture that runs up to the edge reads
    /// as cut off, and a sprite's transparent border and soft shadow take up some of this.
    /// </summary>
    private const float SideMargin = 0.1f;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var count = LevelCatalog.Read(ContentRoot.BesideExecutable()).Count;
        for (var level = 1; level <= count; level++)
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_piece_that_matters_is_drawn_inside_the_view_and_clear_of_the_display(int level)
    {
        using var play = new LevelPlay(ContentRoot.BesideExecutable(), level - 1);
        Assert.True(play.RunUntilArrived(), $"level {level} arrives");
        var view = Camera.MainIn(play.World)!.View;
        var viewRect = new Rect(view.Center.X - view.HalfWidth + SideMargin, view.Center.Y - view.HalfHeight, (view.HalfWidth - SideMargin) * 2f, view.HalfHeight * 2f);
        string[] over = [.. Display, .. LevelDisplay.GetValueOrDefault(level, [])];
        var display = DisplayRects(play.World, view, over);
        Assert.Equal(over.Length, display.Count);

        var faults = new List<string>();
        foreach (var renderer in SpritesOfPieces(play))
        {
            var bounds = renderer.Bounds;
            var drawn = Rect.FromMinMax(new Vector2(bounds.Min.X, bounds.Min.Y), new Vector2(bounds.Max.X, bounds.Max.Y));
            var where = $"'{PathOf(renderer.SceneObject)}' ({Describe(drawn)})";
            if (drawn.Min.X < viewRect.Min.X || drawn.Max.X > viewRect.Max.X || drawn.Min.Y < viewRect.Min.Y || drawn.Max.Y > viewRect.Max.Y)
                faults.Add($"{where} reaches out of the view, or within {SideMargin} of its sides ({Describe(viewRect)})");
            foreach (var (name, rect) in display)
            {
                if (drawn.Min.X < rect.Max.X && rect.Min.X < drawn.Max.X && drawn.Min.Y < rect.Max.Y && rect.Min.Y < drawn.Max.Y)
                    faults.Add($"{where} lies under {name} ({Describe(rect)})");
            }
        }
        Assert.True(faults.Count == 0, $"level {level}:\n" + string.Join("\n", faults));
    }

    /// <summary>The sprites drawn by each top-level object of the level that holds a piece of play.</summary>
    private static IEnumerable<SpriteRenderer> SpritesOfPieces(LevelPlay play)
    {
        var world = play.World;
        var scene = play.Level!.SceneObject.Scene;
        var pieces = new HashSet<Transform>();
        void Add<T>() where T : Component
        {
            foreach (var piece in world.FindAll<T>())
            {
                if (piece.SceneObject.Scene == scene)
                    pieces.Add(piece.Transform.Root);
            }
        }
        Add<BottleController>();
        Add<Star>();
        Add<WindCaster>();
        Add<Conveour>();
        Add<Jumper>();
        Add<Rotor>();
        Add<Activator>();
        Assert.NotEmpty(pieces);
        return world.FindAll<SpriteRenderer>()
            .Where(r => r.Enabled && r.Color.A > 0f && r.Sprite is not null && pieces.Contains(r.Transform.Root));
    }

    /// <summary>The display's parts in world units, shown or not.</summary>
    private static List<(string Name, Rect Rect)> DisplayRects(World world, CameraView view, string[] names)
    {
        var rects = new List<(string, Rect)>();
        foreach (var scene in world.Scenes.Loaded)
        {
            foreach (var obj in scene.Objects)
            {
                if (names.FirstOrDefault(wanted => obj.Name == wanted || PathOf(obj).EndsWith("/" + wanted, StringComparison.Ordinal)) is not { } name
                    || obj.GetComponent<RectTransform>() is not { } rect)
                    continue;
                var canvas = rect.Rect;
                var min = view.ScreenToWorld(view.CanvasToScreen(canvas.Min));
                var max = view.ScreenToWorld(view.CanvasToScreen(canvas.Max));
                rects.Add((name, Rect.FromMinMax(min, max)));
            }
        }
        return rects;
    }

    private static string Describe(Rect rect) =>
        FormattableString.Invariant($"x {rect.Min.X:0.00} to {rect.Max.X:0.00}, y {rect.Min.Y:0.00} to {rect.Max.Y:0.00}");

    private static string PathOf(SceneObject obj) =>
        obj.Transform.Parent is { } parent ? $"{PathOf(parent.SceneObject)}/{obj.Name}" : obj.Name;
}
