using System.Numerics;
using Engine.Core;
using Runtime.Gameplay.Controllers;

namespace Runtime.Oracle;

/// <summary>
/// Plays recorded shots on the active level: each is fired in the first frame after its physics step, with the
/// barrel set on its aim bit for bit, so the level plays as it did when the shots were recorded (or as the solver
/// found it would). Over the half second before each shot the barrel turns to the aim, so a player watching sees
/// it aimed. With the input locked the player's gestures do nothing meanwhile. The headless replays of attempts play
/// through it, and so does a hint that shows the player a continuation in place; it stops when the level goes.
/// </summary>
public sealed class ShotPlayer : Component
{
    /// <summary>Physics steps over which the barrel turns to a shot's aim before the shot.</summary>
    public const int TurnSteps = 25;

    private IReadOnlyList<RecordedShot> shots = [];
    private AttemptRecorder? recorder;
    private LevelController? level;
    private CannonController? cannon;
    private Quaternion turnFrom;
    private int turnFromStep;
    private int next;
    private bool locked;

    /// <summary>Shots are still to be fired on the level they were given for.</summary>
    public bool IsPlaying => next < shots.Count && Exists(level) && ReferenceEquals(level, recorder?.Level);

    /// <summary>Shots fired so far of those given.</summary>
    public int Fired => next;

    /// <summary>
    /// Fires <paramref name="toPlay"/> on the active level after their steps (one whose step has passed goes at once),
    /// replacing any shots still to come; with <paramref name="lockInput"/> the player's gestures do nothing until the
    /// last has gone.
    /// </summary>
    public void Play(IReadOnlyList<RecordedShot> toPlay, bool lockInput)
    {
        Stop();
        recorder ??= GetComponent<AttemptRecorder>() ?? World.FindFirst<AttemptRecorder>();
        level = recorder?.Level;
        cannon = level is null ? null : World.FindFirst<CannonController>();
        if (level is null || cannon?.Gun is null)
            return;
        shots = toPlay;
        next = 0;
        locked = lockInput;
        level.TouchController.IsLocked = locked;
        BeginTurn();
    }

    /// <summary>Fires nothing more and gives the level back to the player.</summary>
    public void Stop()
    {
        if (locked && Exists(level))
            level!.TouchController.IsLocked = false;
        locked = false;
        shots = [];
        next = 0;
    }

    protected override void Update()
    {
        if (next >= shots.Count)
            return;
        if (!IsPlaying)
        {
            Stop();
            return;
        }
        var steps = recorder!.Steps;
        while (next < shots.Count && steps >= shots[next].Step)
        {
            cannon!.AimBarrel(shots[next].Aim);
            cannon.Shoot();
            next++;
            BeginTurn();
        }
        if (next < shots.Count)
            Turn(steps);
        else
            Stop();
    }

    private void BeginTurn()
    {
        turnFrom = cannon!.Gun!.LocalRotation;
        turnFromStep = recorder!.Steps;
    }

    /// <summary>Only the look of the barrel: the shot sets it on its aim exactly as it fires.</summary>
    private void Turn(int steps)
    {
        var shot = shots[next];
        var start = Math.Max(turnFromStep, shot.Step - TurnSteps);
        if (steps < start || shot.Step <= start)
            return;
        var t = (steps - start) / (float)(shot.Step - start);
        var eased = 1f - (1f - t) * (1f - t);
        cannon!.Gun!.LocalRotation = Quaternion.Slerp(turnFrom, shot.Aim, eased);
    }
}
