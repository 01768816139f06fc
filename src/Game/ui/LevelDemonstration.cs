using Engine.Content;
using Engine.Core;
using Runtime.Gameplay.Controllers;
using Runtime.Oracle;

namespace UI;

/// <summary>
/// "Show me": the game plays a level's proven solution (its recorded shots, <c>content/solutions</c>) on the level,
/// or the win the live solver found from the attempt under way (the last grade of hint) on from where it stands,
/// while the player watches, input locked, and the ghost pointer shows each aim and shot; once the level is won it
/// restarts for the player, by the same path as the game screen's restart button (it sits beside that screen).
/// Nothing of the shown attempt counts: no completion or failure (and for a solution no start) is recorded or
/// reported, and it is not kept as the player's attempt. A restart, a level change or the level select ends it at once.
/// </summary>
public sealed class LevelDemonstration : Component
{
    /// <summary>Seconds the won level stays on show before it restarts, on the game's clock.</summary>
    public const float ShownAfterEndSeconds = 1f;

    /// <summary>Says what the player is watching while the level plays itself.</summary>
    public SceneObject? Caption;

    private readonly Dictionary<string, Recording?> solutions = new(StringComparer.Ordinal);
    private ShotPlayer? player;
    private LevelController? level;
    private double restartAt = double.NaN;

    /// <summary>The level has a solution whose shots can be shown.</summary>
    public bool CanShow(LevelController shown) => SolutionOf(shown.SceneObject.Scene.Name) is { Shots.Count: > 0 };

    /// <summary>Starts <paramref name="shown"/> as a demonstration and fires its solution's shots on it.</summary>
    public void Play(LevelController shown)
    {
        if (SolutionOf(shown.SceneObject.Scene.Name) is { Shots.Count: > 0 } solution)
            Show(shown, solution.Shots, restart: true);
    }

    /// <summary>
    /// Plays the attempt under way on <paramref name="shown"/> on with <paramref name="shots"/> (a win the live solver
    /// found from it), as a demonstration from here: the player's shots so far stay, and the win is not theirs.
    /// </summary>
    public void PlayOn(LevelController shown, IReadOnlyList<RecordedShot> shots) => Show(shown, shots, restart: false);

    private void Show(LevelController shown, IReadOnlyList<RecordedShot> shots, bool restart)
    {
        player ??= World.FindFirst<ShotPlayer>();
        if (player is null)
            return;
        level = shown;
        restartAt = double.NaN;
        if (restart)
            shown.StartDemonstration();
        else
            shown.ContinueAsDemonstration();
        player.Play(shots, lockInput: true);
        Caption?.SetActive(true);
    }

    protected override void Update()
    {
        if (level is null)
            return;
        if (!Exists(level) || level.AttemptEnded)
        {
            End();
            return;
        }
        // The shot player lets go once its last shot has gone; the level still plays itself until it is decided.
        level.TouchController.IsLocked = true;
        if (!level.IsCompleted && !level.IsFailed)
            return;
        var now = World.Time.GameTime;
        if (double.IsNaN(restartAt))
            restartAt = now + ShownAfterEndSeconds;
        else if (now >= restartAt)
        {
            End();
            GetComponent<UiScreenGame>()?.UiButton_RestartButton.OnClick.Execute();
        }
    }

    private void End()
    {
        if (Exists(level))
            level!.TouchController.IsLocked = false;
        level = null;
        Caption?.SetActive(false);
    }

    /// <summary>The solution of a level scene, read once; a missing or damaged one is said once and offers nothing.</summary>
    private Recording? SolutionOf(string scene)
    {
        if (solutions.TryGetValue(scene, out var known))
            return known;
        Recording? solution = null;
        var path = Recording.SolutionPath(scene);
        if (World.Context.Get<ContentRoot>() is { } content && content.Exists(path))
        {
            try
            {
                solution = Recording.Read(content, path);
            }
            catch (ContentException exception)
            {
                World.Log.Warning($"The solution of '{scene}' cannot be shown: {exception.Message}");
            }
        }
        solutions[scene] = solution;
        return solution;
    }
}
