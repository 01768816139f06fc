using System.Collections;
using Engine.Core;
using Engine.Reactive;
using Engine.Services;
using Engine.UI;
using Ostratools;
using R3;
using Runtime.Managers.Interfaces;
using Runtime.Tools;
using Runtime.Types;
using Settings;

namespace Runtime.Managers;

/// <summary>
/// The root of the running game, on an object of the root scene. On wake it becomes the single instance,
/// attaches the time and scene managers, creates the persistent <see cref="Runtime.Tools.LifeTime"/> object,
/// the tween module, and the data, settings, progress, level and UI managers, in that order. On start it wires the consent panel's accept button
/// and waits for the advertising service before it asks for the first level.
/// </summary>
public sealed class GameManager : Component, IGameManager
{
    /// <summary>The game manager of the world running this code; it records itself there on wake.</summary>
    public static GameManager Instance =>
        World.Current.Context.Get<GameManager>() ?? throw new InvalidOperationException("This world's game manager has not woken: the root scene holds it.");

    public DataManager dataManager = null!;
    public SettingsManager settingsManager = null!;
    public ProgressManager progressManager = null!;
    public LevelManager levelManager = null!;
    public UiManager uiManager = null!;
    public SceneManager sceneManager = null!;
    public TimeManager timeManager = null!;
    public LifeTime lifeTime = null!;

    [Authored]
    private SettingsGlobal gameSettings = null!;

    public readonly ObservableValue<GameState> ActiveState = new(GameState.State_Play);

    /// <summary>The accept button of the data-protection consent panel.</summary>
    public Button GDPRAcceptButton = null!;

    // The accept button and the start-up routine may both ask for the first level; only the first request counts.
    private bool firstLevelRequested;

    public SettingsGlobal GameSettings => gameSettings;

    public IDataManager DataManager => dataManager;

    public ISettingsManager SettingsManager => settingsManager;

    public IProgressManager ProgressManager => progressManager;

    public ILevelManager LevelManager => levelManager;

    public IUiManager UiManager => uiManager;

    public ISceneManager SceneManager => sceneManager;

    public ITimeManager TimeManager => timeManager;

    public LifeTime LifeTime => lifeTime;

    ObservableValue<GameState> IGameManager.ActiveState => ActiveState;

    protected override void Awake()
    {
        // Without either the game cannot reach a level; say which is missing rather than fail later on a null.
        if (gameSettings is null)
            throw new InvalidDataException($"{nameof(GameManager)} on '{SceneObject.Name}' has no {nameof(gameSettings)}: the root scene must set it to the {nameof(SettingsGlobal)} asset.");
        if (GDPRAcceptButton is null)
            throw new InvalidDataException($"{nameof(GameManager)} on '{SceneObject.Name}' has no {nameof(GDPRAcceptButton)}: the root scene must set it to the consent panel's accept button.");
        World.Context.Set(this);
        AddComponents();
        CreateManagers();
    }

    protected override void Start()
    {
        GDPRAcceptButton.OnClick.Subscribe(this, static (_, self) => self.AcceptRules()).AddTo(this);
        StartRoutine(StartUp());
    }

    protected override void OnDestroy() => World.Context.Clear(this);

    private void AddComponents()
    {
        timeManager = SceneObject.AddComponent<TimeManager>();
        sceneManager = SceneObject.AddComponent<SceneManager>();
        lifeTime = World.CreateObject("LifeTime").AddComponent<LifeTime>();
        // Here rather than at the first tween, which may come while a level scene is active.
        TweenModule.EnsureCreated();
    }

    private void CreateManagers()
    {
        dataManager = new DataManager(this);
        settingsManager = new SettingsManager(this, World.Require<GameWindow>());
        progressManager = new ProgressManager(this);
        levelManager = new LevelManager(this);
        uiManager = new UiManager(this);
    }

    private void AcceptRules()
    {
        dataManager.Data.Set_RulesAccepted(true);
        RequestFirstLevel();
    }

    private IEnumerator StartUp()
    {
        var advertising = PlatformServices.Advertising;
        yield return new WaitUntil(() => advertising.IsInitialized);
        if (dataManager.Data.RulesAccepted)
            RequestFirstLevel();
        else
            advertising.RevokeConsent();
        advertising.ShowBanner();
    }

    private void RequestFirstLevel()
    {
        if (firstLevelRequested)
            return;
        firstLevelRequested = true;
        levelManager.LoadNext();
    }
}
