using System.Numerics;
using Engine.Core;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Managers;
using Settings;

namespace UI;

/// <summary>
/// The level select, opened from the menu and from the pause panel: every level of the global settings under its
/// world, each with its number and best stars, locked until the level before it is completed or skipped (all open
/// once the last level is completed). The tiles are made from a template for whatever levels the settings list, six
/// to a row, and shrink together when more rows than fit are needed. Choosing an open level plays it: the pause
/// panel goes, and the game screen changes level behind the curtain. Esc or the back button close it.
/// </summary>
public sealed class UiScreenLevels : UiScreen
{
    private const int Columns = 6;

    /// <summary>Canvas pixels between a world's title and its first row, and between one world and the next.</summary>
    private const float TitleGap = 8f;

    private const float WorldGap = 20f;

    /// <summary>The most the gap between worlds grows by when the grid has height to spare.</summary>
    private const float MostExtraWorldGap = 40f;

    public SettingsWorlds Worlds = null!;
    /// <summary>Where the worlds are laid out, from its top down.</summary>
    public RectTransform Grid = null!;
    /// <summary>Inactive templates of a world's title and of a level's tile, in the grid.</summary>
    public WorldHeader WorldTemplate = null!;
    public LevelTile TileTemplate = null!;
    public Button UiButton_Back = null!;
    /// <summary>Closed, and its level let go on, when a level is chosen over it.</summary>
    public UiScreenPause? Pause;

    private readonly List<LevelTile> tiles = new();
    private readonly List<WorldHeader> headers = new();
    // The world of each header, by the place of its first level.
    private readonly List<int> headerWorlds = new();

    public bool IsOpen => Content.ActiveSelf;

    /// <summary>The tiles, one a level in play order, as last shown.</summary>
    public IReadOnlyList<LevelTile> Tiles => tiles;

    public void Open()
    {
        Refresh();
        Show();
    }

    public void Close() => Hide();

    // The tiles are made as the root scene wakes, so that whatever listens to the scene's buttons hears them too.
    protected override void Awake() => Refresh();

    protected override void OnInitialized() =>
        UiButton_Back.OnClick.Subscribe(this, static (_, self) => self.Close()).AddTo(this);

    /// <summary>Plays an open level; a locked one does nothing.</summary>
    public void Choose(int levelIndex)
    {
        if (!UiManager.GameManager.ProgressManager.IsOpen(levelIndex))
            return;
        Close();
        Pause?.Resume();
        UiManager.ScreenGame.Value?.PlayLevel(levelIndex);
    }

    private void Refresh()
    {
        var progress = GameManager.Instance.ProgressManager;
        var scenes = progress.LevelScenes;
        if (tiles.Count != scenes.Count || headers.Count != CountWorlds(scenes))
            Build(scenes);
        var next = NextLevel(progress);
        for (var i = 0; i < tiles.Count; i++)
            tiles[i].Show(progress.Of(i), progress.IsOpen(i), i == next);
        for (var h = 0; h < headers.Count; h++)
        {
            var world = headerWorlds[h];
            var stars = 0;
            var levels = 0;
            for (var i = 0; i < scenes.Count; i++)
            {
                if (Worlds.WorldOf(scenes, i) != world)
                    continue;
                levels++;
                stars += progress.Of(i)?.Stars ?? 0;
            }
            headers[h].Show(world >= 0 ? Worlds.Worlds[world].Name : "Levels", stars, 3 * levels);
        }
    }

    /// <summary>The first open level not yet completed or skipped: where the player goes on; -1 when there is none.</summary>
    private static int NextLevel(Runtime.Managers.Interfaces.IProgressManager progress)
    {
        for (var i = 0; i < progress.LevelScenes.Count; i++)
        {
            if (progress.IsOpen(i) && progress.Of(i) is not { Reached: true })
                return i;
        }
        return -1;
    }

    private int CountWorlds(IReadOnlyList<string> scenes)
    {
        var count = 0;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (i == 0 || Worlds.WorldOf(scenes, i) != Worlds.WorldOf(scenes, i - 1))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Makes a title for each run of levels in one world and a tile for each level, six to a row, from the top of the
    /// grid down; when they need more height than the grid has, every title and tile shrinks by the same factor.
    /// </summary>
    private void Build(IReadOnlyList<string> scenes)
    {
        foreach (var tile in tiles)
            World.Destroy(tile.SceneObject);
        foreach (var header in headers)
            World.Destroy(header.SceneObject);
        tiles.Clear();
        headers.Clear();
        headerWorlds.Clear();

        var tileSize = TileTemplate.GetComponent<RectTransform>()!.SizeDelta;
        var titleHeight = WorldTemplate.GetComponent<RectTransform>()!.SizeDelta.Y;
        var runs = new List<(int World, int First, int Count)>();
        for (var i = 0; i < scenes.Count; i++)
        {
            var world = Worlds.WorldOf(scenes, i);
            if (runs.Count > 0 && runs[^1].World == world)
                runs[^1] = runs[^1] with { Count = runs[^1].Count + 1 };
            else
                runs.Add((world, i, 1));
        }
        var height = 0f;
        foreach (var run in runs)
            height += titleHeight + TitleGap + Rows(run.Count) * tileSize.Y + WorldGap;
        height -= WorldGap;
        var grid = Grid.Rect;
        var scale = Math.Min(1f, Math.Min(grid.Height / height, grid.Width / (Columns * tileSize.X)));
        var spacing = (grid.Width - Columns * tileSize.X * scale) / (Columns - 1);
        // Height to spare goes, up to a point, between the worlds, and what is left above and below them alike.
        var spare = grid.Height - height * scale;
        var worldGap = WorldGap * scale + (runs.Count > 1 ? Math.Min(MostExtraWorldGap, spare / runs.Count) : 0f);
        var top = -(spare - (worldGap - WorldGap * scale) * (runs.Count - 1)) / 2f;
        foreach (var run in runs)
        {
            var header = Place(WorldTemplate.SceneObject, scale, new Vector2(0f, top));
            headers.Add(header.GetComponent<WorldHeader>()!);
            headerWorlds.Add(run.World);
            top -= (titleHeight + TitleGap) * scale;
            for (var k = 0; k < run.Count; k++)
            {
                var (row, column) = (k / Columns, k % Columns);
                var x = -grid.Width / 2f + column * (tileSize.X * scale + spacing) + tileSize.X * scale / 2f;
                var tile = Place(TileTemplate.SceneObject, scale, new Vector2(x, top - row * tileSize.Y * scale)).GetComponent<LevelTile>()!;
                tile.LevelIndex = run.First + k;
                tile.UiButton_Tile.OnClick.Subscribe((Screen: this, Tile: tile), static (_, s) => s.Screen.Choose(s.Tile.LevelIndex)).AddTo(tile);
                tiles.Add(tile);
            }
            top -= Rows(run.Count) * tileSize.Y * scale + worldGap;
        }
    }

    private static int Rows(int levels) => (levels + Columns - 1) / Columns;

    /// <summary>A copy of a template hanging from the top middle of the grid at <paramref name="offset"/>, shrunk by <paramref name="scale"/>.</summary>
    private SceneObject Place(SceneObject template, float scale, Vector2 offset)
    {
        var copy = World.Clone(template, Grid.Transform);
        UiScale.Apply(copy, scale);
        var rect = copy.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = offset;
        copy.SetActive(true);
        return copy;
    }
}
