using Engine.Core;
using Engine.Reactive;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;

namespace Runtime.Oracle;

/// <summary>
/// Records every attempt as it is played: the physics steps since the active level arrived and, for each shot, the
/// step it was fired after and the barrel's rotation as it fired. It keeps the last attempt at each level that fired
/// a shot in the world's <see cref="AttemptFiles"/>, once the attempt ends (won, lost, restarted, left or the game
/// quit). It sits beside the <see cref="GameManager"/> in the root scene; what the live solver searches from and
/// what a replay of the attempt plays are the shots it recorded.
/// </summary>
public sealed class AttemptRecorder : Component
{
    private readonly List<RecordedShot> shots = new();
    private GameManager? game;
    private LevelController? level;
    private CannonController? cannon;
    // Read as the level arrives: by the time a restart ends the attempt, its scene is being torn down.
    private string scene = "";
    private int ammo;
    private bool kept;
    private bool keepFailed;

    /// <summary>Physics steps since the active level arrived; 0 between levels.</summary>
    public int Steps { get; private set; }

    /// <summary>The level being recorded, or null between levels.</summary>
    public LevelController? Level => level;

    /// <summary>The shots of the attempt so far, in the order they were fired.</summary>
    public IReadOnlyList<RecordedShot> Shots => shots;

    /// <summary>Executed once a shot has been recorded.</summary>
    public Signal Fired { get; } = new();

    /// <summary>The attempt so far, as a recording of its level scene.</summary>
    public Recording? Attempt => level is null
        ? null
        : new Recording(scene, level.StarsCollected, [], shots.ToArray(), level.CrushedBottles.Value, level.IsCompleted);

    protected override void Start()
    {
        game = GetComponent<GameManager>() ?? World.Context.Get<GameManager>();
        if (game is null)
        {
            Enabled = false;
            return;
        }
        game.levelManager.ActiveLevel.Subscribe(this, static (active, self) => self.OnLevel(active)).AddTo(this);
    }

    protected override void FixedUpdate()
    {
        if (level is not null)
            Steps++;
    }

    protected override void Update()
    {
        if (level is not null && !kept && (level.IsCompleted || level.IsFailed))
            Keep();
    }

    protected override void OnApplicationQuit() => Keep();

    private void OnLevel(LevelController? active)
    {
        Keep();
        level = active;
        cannon = active is null ? null : World.FindFirst<CannonController>();
        scene = active?.SceneObject.Scene.Name ?? "";
        shots.Clear();
        Steps = 0;
        kept = false;
        ammo = 0;
        active?.Ammo.Subscribe(this, static (count, self) => self.OnAmmo(count)).AddTo(active);
    }

    private void OnAmmo(int count)
    {
        // The level raises its ammunition as it starts; each shot lowers it by one, after the ball has left.
        if (count < ammo && cannon?.Gun is { } gun)
        {
            shots.Add(new RecordedShot(Steps, gun.LocalRotation));
            Fired.Execute();
        }
        ammo = count;
    }

    private void Keep()
    {
        // A demonstration is the game's play, not the player's attempt.
        if (kept || shots.Count == 0 || level is { IsDemonstration: true } || Attempt is not { } attempt)
            return;
        kept = true;
        if (World.Context.Get<AttemptFiles>() is not { } files)
            return;
        try
        {
            files.Save(attempt, level!.Id + 1);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Said once a run: the game plays on, and the next attempt is tried again.
            if (!keepFailed)
                World.Log.Warning($"The attempt at level {level!.Id + 1} could not be kept in '{files.Folder}': {exception.Message}");
            keepFailed = true;
        }
    }
}
