using Engine.Core;
using Engine.Reactive;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;

namespace Runtime.Oracle;

/// <summary>
/// When the live solver searches, and what it has found: a search starts as a level arrives and again once each shot
/// has settled (every ball and standing bottle at rest), from the attempt's shots so far; it is cancelled as a shot
/// is fired, as the player leaves the attempt (a restart, the next level), as the attempt ends, as the game takes it
/// over to show a win, and as the game quits.
/// The badge and the hints read <see cref="Search"/>. It sits beside the <see cref="GameManager"/> in the root scene
/// and searches only in a world the composition root gave an <see cref="ILevelOracle"/>.
/// </summary>
public sealed class LiveSolver : Component
{
    private AttemptRecorder? recorder;
    private ILevelOracle? oracle;
    private LevelController? level;
    private string scene = "";
    private bool waitingForRest;
    private int searchFrom;

    /// <summary>The search of the attempt as it stands, or null: none yet, a ball in flight, or the attempt over.</summary>
    public OracleSearch? Search { get; private set; }

    /// <summary>A search could run here: the world has a solver and a level whose attempt goes on, played by the player.</summary>
    public bool IsAvailable => oracle is not null && Exists(level) && !level!.AttemptEnded && !level.IsCompleted && !level.IsFailed && !level.IsDemonstration;

    /// <summary>A shot has been fired and has not settled yet.</summary>
    public bool IsWaitingForRest => waitingForRest;

    protected override void Start()
    {
        var game = GetComponent<GameManager>() ?? World.Context.Get<GameManager>();
        recorder = GetComponent<AttemptRecorder>() ?? World.FindFirst<AttemptRecorder>();
        oracle = World.Context.Get<ILevelOracle>();
        if (game is null || recorder is null || oracle is null)
        {
            Enabled = false;
            return;
        }
        game.levelManager.ActiveLevel.Subscribe(this, static (active, self) => self.OnLevel(active)).AddTo(this);
        recorder.Fired.Subscribe(this, static (_, self) => self.OnFired()).AddTo(this);
    }

    protected override void Update()
    {
        if (!Exists(level))
            return;
        if (!IsAvailable)
        {
            Cancel();
            return;
        }
        if (Search is null && (!waitingForRest || level!.IsAtRest))
        {
            waitingForRest = false;
            Search = oracle!.Search(new OracleQuery(level!.Id, scene, recorder!.Shots.ToArray(), Math.Max(recorder.Steps, searchFrom)));
        }
    }

    /// <summary>
    /// Searches again, for a continuation whose shots go no sooner than <paramref name="step"/> physics steps after the
    /// level's arrival: the search looks ahead, playing the level on to that step without a shot first.
    /// </summary>
    public void SearchFrom(int step)
    {
        if (!IsAvailable || waitingForRest)
            return;
        Cancel();
        searchFrom = step;
    }

    protected override void OnApplicationQuit() => Cancel();

    protected override void OnDestroy() => Cancel();

    private void OnLevel(LevelController? active)
    {
        Cancel();
        level = active;
        scene = active?.SceneObject.Scene.Name ?? "";
        waitingForRest = false;
        searchFrom = 0;
    }

    private void OnFired()
    {
        Cancel();
        waitingForRest = true;
        searchFrom = 0;
    }

    private void Cancel()
    {
        Search?.Cancel();
        Search = null;
    }
}
