using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Reactive;
using Engine.Rendering;
using Engine.UI;
using Quenby;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using UI;

namespace Runtime.Oracle;

/// <summary>
/// The graded hints, from the winning continuation the live solver has found: each press of H (or the failure
/// panel's hint button, which also starts the level again) gives the next grade for the next shot — first a gold
/// cone around its aim, then its exact flight drawn as the cannon's preview is, then "Show me": the game plays the
/// continuation in place as a <see cref="LevelDemonstration"/>, input locked, and the win it shows is not the
/// player's. A shot the player fires takes the hint away. A continuation found from a level at rest plays the same fired later, so it is moved to now; one found
/// while things still moved is searched anew for a moment a little ahead, and shown then.
/// </summary>
public sealed class AimHint : Component
{
    /// <summary>The grades: nothing, the cone, the line, the continuation played.</summary>
    public const int Cone = 1;
    public const int Line = 2;
    public const int ShowMe = 3;

    /// <summary>How far ahead a continuation searched anew for "Show me" starts: longer than a search takes.</summary>
    public const int ShowMeLeadSteps = 300;

    /// <summary>The cone's picture, pointing up from its pivot at the muzzle.</summary>
    public Sprite? ConeSprite;

    /// <summary>The hinted flight's dots.</summary>
    public Sprite? LineDot;

    private GameManager? game;
    private LiveSolver? solver;
    private AttemptRecorder? recorder;
    private LevelDemonstration? demonstration;
    private KeyInput? keys;
    private LevelController? level;
    private CannonController? cannon;
    private SceneObject? guide;
    private SpriteRenderer? cone;
    private TrajectoryRenderer? line;
    private OracleVerdict? guided;
    private int carriedGrade;

    /// <summary>The grade asked for in this attempt; 0 for none.</summary>
    public int Grade { get; private set; }

    protected override void Start()
    {
        game = World.Context.Get<GameManager>();
        solver = World.FindFirst<LiveSolver>();
        recorder = World.FindFirst<AttemptRecorder>();
        demonstration = World.FindFirst<LevelDemonstration>();
        keys = World.GetSystem<KeyInput>();
        if (game is null || solver is null || recorder is null || demonstration is null)
        {
            Enabled = false;
            return;
        }
        game.levelManager.ActiveLevel.Subscribe(this, static (active, self) => self.OnLevel(active)).AddTo(this);
        recorder.Fired.Subscribe(this, static (_, self) => self.OnFired()).AddTo(this);
    }

    /// <summary>The next grade of hint for the next shot.</summary>
    public void Next()
    {
        if (Exists(level) && Grade < ShowMe)
            Grade++;
    }

    /// <summary>For the failure panel's hint button: the level again, with the first grade of hint from its start.</summary>
    public void HintNextAttempt()
    {
        carriedGrade = Cone;
        game?.uiManager.ScreenGame.Value?.UiButton_RetryButton.Press();
    }

    protected override void Update()
    {
        if (!Exists(level) || level!.IsCompleted || level.IsFailed || level.AttemptEnded || level.IsDemonstration)
        {
            HideGuide();
            return;
        }
        if (keys is not null && keys.WasPressed(Key.H) && World.GetSystem<CanvasSystem>() is not { IsViewCovered: true })
        {
            keys.TakePress(Key.H);
            Next();
        }
        var verdict = solver!.Search?.Verdict;
        if (Grade == 0 || solver.IsWaitingForRest || verdict is not { State: OracleState.Winnable, Continuation.Count: > 0 })
        {
            HideGuide();
            return;
        }
        if (Grade >= ShowMe)
        {
            HideGuide();
            Show(verdict);
            return;
        }
        Guide(verdict);
    }

    private void OnLevel(LevelController? active)
    {
        HideGuide();
        guide = null;
        cone = null;
        line = null;
        level = active;
        cannon = active is null ? null : World.FindFirst<CannonController>();
        Grade = active is null ? 0 : carriedGrade;
        if (active is not null)
            carriedGrade = 0;
    }

    private void OnFired() => Grade = 0;

    /// <summary>Plays the continuation from now, if it can be played as it was found; else asks for one a little ahead.</summary>
    private void Show(OracleVerdict verdict)
    {
        var shots = verdict.Continuation;
        var earliest = recorder!.Steps + ShotPlayer.TurnSteps;
        if (shots[0].Step < earliest)
        {
            if (!verdict.AtRest)
            {
                solver!.SearchFrom(recorder.Steps + ShowMeLeadSteps);
                return;
            }
            var delay = earliest - shots[0].Step;
            shots = shots.Select(shot => shot.Later(delay)).ToArray();
        }
        demonstration!.PlayOn(level!, shots);
    }

    /// <summary>The cone, and from the second grade the line, at the continuation's next aim.</summary>
    private void Guide(OracleVerdict verdict)
    {
        if (cannon?.Gun is not { Parent: { } mount } gun || cannon.AimPoint is not { } muzzle)
            return;
        if (guide is null || guide.IsDestroyed)
            BuildGuide(mount, gun, muzzle.Transform);
        if (!ReferenceEquals(verdict, guided))
        {
            guide!.Transform.RestoreLocalRotation(verdict.Continuation[0].Aim);
            guided = verdict;
        }
        cone!.Enabled = true;
        if (Grade >= Line)
        {
            line!.Show();
            line.OnInitialVelocityUpdate(cannon.PreviewVelocity(line.Transform, line.Gravity));
        }
        else
            line!.Hide();
    }

    /// <summary>A second barrel, never drawn, turned to the hinted aim: the cone sits at its muzzle and the line hangs from it.</summary>
    private void BuildGuide(Transform mount, Transform gun, Transform muzzle)
    {
        guide = World.CreateObject("Aim Hint");
        guide.Transform.SetParent(mount);
        guide.Transform.LocalPosition = gun.LocalPosition;
        var tip = World.CreateObject("Aim Hint Muzzle");
        tip.Transform.SetParent(guide.Transform);
        tip.Transform.LocalPosition = muzzle.LocalPosition;
        cone = tip.AddComponent<SpriteRenderer>();
        cone.Sprite = ConeSprite;
        // Behind the barrel, over the level's props.
        cone.SortingOrder = 4;
        line = Physicsga.CreateTrajectoryRenderer(tip.Transform);
        var gravity = World.Require<PhysicsWorld2D>().Gravity;
        line.Gravity = new Vector2(0f, gravity.Y * (cannon!.BulletAsset?.GetComponent<RigidBody2D>()?.GravityScale ?? 1f));
        line.LineOfSight = cannon.AimLength * CannonController.AimAssistReach;
        line.TimeStep = cannon.AimStep;
        line.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        line.Sprite = LineDot;
        // A timed fade out ends short of nothing, and would leave a ghost of the hinted flight on the level: the line
        // goes at once, as the cone does.
        line.FadeOutTime = 0f;
        line.Hide();
        guided = null;
    }

    private void HideGuide()
    {
        if (cone is not null && Exists(cone))
            cone.Enabled = false;
        if (line is not null && Exists(line))
            line.Hide();
    }
}
