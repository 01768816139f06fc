using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Reactive;
using Engine.Services;
using Engine.UI;
using R3;
using Runtime.Managers.Interfaces;
using UI;

namespace Runtime.Gameplay.Controllers;

/// <summary>
/// The referee of a level. <see cref="Init"/> finds the level's actors and wires their events; during an
/// attempt it counts shots, stars and broken bottles, completes the level 1.5 s after the last bottle breaks
/// and fails it in the first frame in which no shot is left and every ball and standing bottle rests.
/// The first outcome of an attempt wins and stays.
/// </summary>
public class LevelController : Component
{
    public const string InterstitialPlacement = "ad_interstitial_levelStart";

    /// <summary>From the last break to the completion: long enough to watch the glass fall.</summary>
    private const float CompletionDelaySeconds = 1.5f;

    public int Id { get; private set; }

    [NonSerialized] public TouchController TouchController = null!;

    public readonly ObservableValue<int> Ammo = new(0);

    public readonly ObservableValue<int> CrushedBottles = new(0);

    // A level without a shot to fire could never end.
    [Positive] public int AmmoDefault = 3;

    [NonSerialized] public bool isStarted;

    private int starsCollected;

    [NonSerialized] public IGameManager gameManager = null!;

    private CannonController cannon = null!;

    private List<BottleController> bottles = new();

    private List<BulletIndependent> bulletIndependents = new();

    private bool isFailed;

    private bool isCompleted;

    // The player has left this attempt: whatever was still to come of it (a completion waiting out its delay, a
    // failure) must not reach the level that replaces it.
    private bool attemptEnded;

    /// <summary>The attempt has been completed: the completion panel is up and the level saved.</summary>
    public bool IsCompleted => isCompleted;

    /// <summary>The attempt has failed: the failure panel is up.</summary>
    public bool IsFailed => isFailed;

    /// <summary>The player has left this attempt (a restart, another level): nothing more of it counts.</summary>
    public bool AttemptEnded => attemptEnded;

    /// <summary>Every fired ball, every free-standing ball and every standing bottle reports rest, as the failure test asks.</summary>
    public bool IsAtRest => AllBulletsStopped && AllBottlesStopped && AllIndependentBulletsStopped;

    /// <summary>Stars taken in this attempt.</summary>
    public int StarsCollected => starsCollected;

    /// <summary>
    /// The game plays this attempt for the player to watch ("Show me"): it counts as no attempt, so its start, its
    /// completion and its failure are neither recorded, saved nor reported, and it shows no result panel.
    /// </summary>
    public bool IsDemonstration { get; private set; }

    /// <summary>When true, the failure test does not wait for the bottles to come to rest.</summary>
    public bool DontCheckBottlesVelocity;

    private IHaptics? haptics;

    private UiScreenGame? Screen => gameManager.UiManager.ScreenGame.Value is { IsDestroyed: false } screen ? screen : null;

    private bool AmmoIsEmpty => Ammo.Value <= 0 && cannon.bullets.Count >= 1;

    private bool FailStatus => !isFailed && !isCompleted && !attemptEnded && CrushedBottles.Value < bottles.Count && AmmoIsEmpty;

    private bool AllBulletsStopped => CountStopped(cannon.bullets) >= cannon.bullets.Count;

    private bool AllBottlesStopped
    {
        get
        {
            if (DontCheckBottlesVelocity)
                return true;
            var stopped = 0;
            for (var i = 0; i < bottles.Count; i++)
            {
                if (bottles[i].isStopped)
                    stopped++;
            }
            return stopped >= bottles.Count - CrushedBottles.Value;
        }
    }

    private bool AllIndependentBulletsStopped => CountStopped(bulletIndependents) >= bulletIndependents.Count;

    public void Init(IGameManager gameManager, int id)
    {
        Id = id;
        this.gameManager = gameManager;
        FindControllers();
        foreach (var bottle in bottles)
            bottle.Init(this);
        TouchController.ResetActions();
        InitializeControllers();
        haptics = PlatformServices.Haptics;
        haptics.Initialize();
        Bind();
        World.Log.Info(gameManager.DataManager.Data.level_1_tutor_required ? "True" : "False");
        CheckTutorRequired();
    }

    /// <summary>Starts the level as a demonstration (see <see cref="IsDemonstration"/>).</summary>
    public void StartDemonstration()
    {
        IsDemonstration = true;
        StartLevel();
    }

    /// <summary>
    /// Hands the attempt under way to the game, which plays it on for the player to watch: from now on it is a
    /// demonstration (see <see cref="IsDemonstration"/>), and its completion or failure counts as none.
    /// </summary>
    public void ContinueAsDemonstration() => IsDemonstration = true;

    public void StartLevel()
    {
        Ammo.Value = AmmoDefault;
        cannon.ShowTrajectory();
        var screen = Screen;
        // A cannon without its anchor has said so at Init; the level still starts, without the counter.
        if (screen is not null && Camera.MainIn(World) is { } camera && cannon.UICounterAnchor is { } counterAnchor)
        {
            var anchor = camera.WorldToScreenPoint(counterAnchor.Position);
            screen.PlaceCannonCounter(new Vector2(anchor.X, anchor.Y));
        }
        isStarted = true;
        if (screen?.UiButton_SwitchVibro.GetComponent<Image>() is { } vibroImage)
            vibroImage.OverrideSprite = gameManager.DataManager.Data.EnableVibro ? screen.vibroIsOn : screen.vibroIsOff;
        if (IsDemonstration)
            return;
        gameManager.ProgressManager.LevelStarted(Id);
        var advertising = PlatformServices.Advertising;
        advertising.TrackLevelStarted(Id + 1);
        if (Id > 1 && advertising.IsInterstitialAvailable(InterstitialPlacement))
            advertising.ShowInterstitial(InterstitialPlacement, null);
    }

    /// <summary>
    /// Ends the attempt without an outcome, as the player leaves it for a restart or another level: from now on it
    /// neither completes nor fails, so no panel, save, rate prompt or report of it comes, even one already on its way.
    /// </summary>
    public void EndAttempt() => attemptEnded = true;

    /// <summary>For an event wired in the level: runs the tutorial check.</summary>
    public void CompleteTutorial() => CheckTutorRequired();

    protected override void Update()
    {
        if (isStarted && FailStatus && IsAtRest)
            OnFailed();
    }

    protected override void OnDestroy()
    {
        foreach (var bottle in bottles)
            bottle.OnCrush -= OnBottleCrush;
        haptics?.Release();
        haptics = null;
    }

    private void FindControllers()
    {
        cannon = World.FindFirst<CannonController>() ?? throw MissingActor(nameof(CannonController));
        TouchController = World.FindFirst<TouchController>() ?? throw MissingActor(nameof(TouchController));
        bottles = World.FindAll<BottleController>();
        bulletIndependents = World.FindAll<BulletIndependent>();
    }

    private void InitializeControllers() => cannon.Init(this);

    private void Bind()
    {
        // Aiming with keys, the pad or the wheel answers the aiming hints as a drag does.
        Observable<Unit> tutorialTrigger = Id != 0
            ? TouchController.OnDragAction.Merge(TouchController.OnAimAction.AsUnitObservable())
            : TouchController.OnTapAction.Skip(1);
        tutorialTrigger.Subscribe(this, static (_, self) => self.CheckTutorRequired()).AddTo(this);
        foreach (var bottle in bottles)
            bottle.OnCrush += OnBottleCrush;
        Ammo.Subscribe(this, static (count, self) => self.OnAmmoChanged(count)).AddTo(this);
        World.Messages.Receive<MessagePlayerGotStar>().Subscribe(this, static (_, self) => self.OnStarReceive()).AddTo(this);
    }

    private void CheckTutorRequired()
    {
        var screen = Screen;
        screen?.Tutor_1.SetActive(false);
        screen?.Tutor_2.SetActive(false);
        screen?.Tutor_3.SetActive(false);
        var data = gameManager.DataManager.Data;
        switch (Id)
        {
            case 0:
                if (data.level_1_tutor_required)
                    screen?.Tutor_1.SetActive(true);
                data.Set_Level_1_Tutor_Required(false);
                break;
            case 1:
                if (data.level_2_tutor_required)
                    screen?.Tutor_2.SetActive(true);
                data.Set_Level_2_Tutor_Required(false);
                break;
            case 2:
                if (data.level_3_tutor_required)
                    screen?.Tutor_3.SetActive(true);
                data.Set_Level_3_Tutor_Required(false);
                break;
        }
    }

    private void OnAmmoChanged(int currentValue) => Screen?.UpdateCannonCounter(currentValue);

    private void OnStarReceive()
    {
        starsCollected++;
        Screen?.SetStar(starsCollected);
    }

    private void OnBottleCrush()
    {
        CrushedBottles.Value++;
        if (gameManager.DataManager.Data.EnableVibro)
            haptics?.LightImpact();
        if (CrushedBottles.Value >= bottles.Count)
            gameManager.TimeManager.AwaitSeconds(CompletionDelaySeconds, OnComplete);
    }

    private void OnComplete()
    {
        // The wait runs on the root object and outlives this level: a level replaced within it must not put its
        // panel over the next level or save a completion the player walked away from.
        if (IsDestroyed || isFailed || isCompleted || attemptEnded)
            return;
        if (IsDemonstration)
        {
            isCompleted = true;
            return;
        }
        var advertising = PlatformServices.Advertising;
        if (Id == 0)
            advertising.ShowRateApp();
        advertising.TrackLevelCompleted(Id + 1, starsCollected);
        ShowOutcome(completed: true);
        // Progress first: the record's level may move back here, and progress must never follow it.
        gameManager.ProgressManager.LevelCompleted(Id, starsCollected);
        gameManager.DataManager.Data.Set_LastCompletedLevel(Id);
        isCompleted = true;
    }

    private void OnFailed()
    {
        if (isFailed || isCompleted || attemptEnded)
            return;
        if (IsDemonstration)
        {
            isFailed = true;
            return;
        }
        PlatformServices.Advertising.TrackLevelFailed(Id + 1, starsCollected);
        gameManager.ProgressManager.LevelFailed(Id);
        ShowOutcome(completed: false);
        isFailed = true;
    }

    private void ShowOutcome(bool completed)
    {
        var screen = Screen;
        if (screen is null)
            return;
        if (!completed)
        {
            screen.ShowStandingBottles(bottles.Count - CrushedBottles.Value);
            screen.OfferHelp(this, gameManager.ProgressManager.Of(Id)?.Failures ?? 0);
        }
        (completed ? screen.CompletedScreen : screen.FaildeScreen).SetActive(true);
        screen.TopStarsPanel.SceneObject.SetActive(false);
        screen.UiButton_RestartButton.SceneObject.SetActive(false);
    }

    private static int CountStopped<T>(List<T> balls) where T : Bullet
    {
        var stopped = 0;
        for (var i = 0; i < balls.Count; i++)
        {
            if (balls[i].isStopped)
                stopped++;
        }
        return stopped;
    }

    private InvalidDataException MissingActor(string type) =>
        new($"Level scene '{SceneObject.Scene.Name}' has no live {type}; a level needs one {nameof(CannonController)}, one {nameof(TouchController)} and one {nameof(LevelController)}.");
}
