using Engine.Art;
using Engine.Core;
using Engine.UI;
using Runtime.Managers;
using Runtime.Oracle;

namespace UI;

/// <summary>
/// The live solver's badge in the level's display: once the level has arrived, and again once each shot has
/// settled, it says what the solver has found from the attempt as it stands — "Still winnable" with the stars of the
/// best win found, "Searching…" while it looks, "No win found — press R" when its search is spent without one, or
/// "No win left — press R" when no shot is left to try; while a hint has been asked for and the search goes on, it
/// says "Finding a hint…", so the press is seen to be heard. It shows nothing while a ball is in flight, once the
/// attempt is over, and when the player has switched it off in the settings, unless a hint has been asked for. It
/// changes its widgets only when what it says changes, so its frames allocate nothing.
/// </summary>
public sealed class SolverBadge : Component
{
    public const string Searching = "Searching…";
    public const string FindingHint = "Finding a hint…";
    public const string Winnable = "Still winnable";
    public const string NoWinFound = "No win found — press R";
    public const string NoWinLeft = "No win left — press R";

    /// <summary>The pill, shown and hidden as a whole.</summary>
    public SceneObject Panel = null!;

    public TextLabel Text = null!;

    /// <summary>The status lights, one lit at a time: looking, a win found, none found.</summary>
    public SceneObject SearchingLight = null!;
    public SceneObject WinnableLight = null!;
    public SceneObject NoWinLight = null!;

    /// <summary>The win's stars: lit with <see cref="StarLit"/> up to its count.</summary>
    public Image Star1 = null!;
    public Image Star2 = null!;
    public Image Star3 = null!;
    public Sprite StarLit = null!;

    private LiveSolver? solver;
    private AimHint? hint;
    private GameManager? game;
    private OracleVerdict? shown;
    private bool shownHintAsked;
    private bool visible;

    protected override void Start()
    {
        solver = World.FindFirst<LiveSolver>();
        hint = World.FindFirst<AimHint>();
        game = World.Context.Get<GameManager>();
        Panel.SetActive(false);
    }

    protected override void Update()
    {
        var verdict = Current();
        if (verdict is null)
        {
            if (visible)
                Panel.SetActive(false);
            visible = false;
            shown = null;
            return;
        }
        var hintAsked = HintAsked;
        if (ReferenceEquals(verdict, shown) && hintAsked == shownHintAsked && visible)
            return;
        Show(verdict, hintAsked);
        shown = verdict;
        shownHintAsked = hintAsked;
        if (!visible)
            Panel.SetActive(true);
        visible = true;
    }

    private bool HintAsked => hint is { Grade: > 0 };

    /// <summary>What the badge has to say now, or null when it says nothing.</summary>
    private OracleVerdict? Current()
    {
        if (solver is not { IsAvailable: true, IsWaitingForRest: false, Search: { } search } || game is null)
            return null;
        if (!game.settingsManager.Settings.SolverBadge.Value && !HintAsked)
            return null;
        var verdict = search.Verdict;
        return verdict.State == OracleState.Won ? null : verdict;
    }

    private void Show(OracleVerdict verdict, bool hintAsked)
    {
        var winnable = verdict.State == OracleState.Winnable;
        var noWin = verdict.State is OracleState.NoWinFound or OracleState.NoWinPossible;
        Text.Text = verdict.State switch
        {
            OracleState.Winnable => Winnable,
            OracleState.NoWinFound => NoWinFound,
            OracleState.NoWinPossible => NoWinLeft,
            _ => hintAsked ? FindingHint : Searching,
        };
        SearchingLight.SetActive(!winnable && !noWin);
        WinnableLight.SetActive(winnable);
        NoWinLight.SetActive(noWin);
        Light(Star1, winnable, verdict.Stars >= 1);
        Light(Star2, winnable, verdict.Stars >= 2);
        Light(Star3, winnable, verdict.Stars >= 3);
    }

    private void Light(Image star, bool shownAtAll, bool lit)
    {
        star.SceneObject.SetActive(shownAtAll);
        star.OverrideSprite = lit ? StarLit : null;
    }
}
