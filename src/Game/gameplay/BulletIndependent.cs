using Engine.Core;

/// <summary>
/// A cannonball placed in the level from the start, which fired balls can knock into play. It counts as stopped
/// once its speed has stayed at or below <see cref="Bullet.minimalVelocity"/> for 2 s, and as moving again at the
/// first faster step; once it leaves the camera's view through a side or the bottom it counts as stopped for good.
/// </summary>
public class BulletIndependent : Bullet
{
    /// <summary>The ball was stopped because it left the view; its speed is no longer sampled.</summary>
    [NonSerialized] public bool stoppedByVisivility;

    protected override void FixedUpdate()
    {
        if (!stoppedByVisivility && physics is not null)
        {
            velocityFactor = physics.Velocity.Length();
            if (velocityFactor > minimalVelocity)
            {
                isStopped = false;
                StopRoutine(CheckRoutine);
                CheckRoutine = null;
            }
            else if (CheckRoutine is null)
                CheckRoutine = StartRoutine(CheckVelocity());
        }
        if (isStopped || CheckVisibleRoutine is not null)
            return;
        if (!IsGone())
            stoppedByVisivility = false;
        else
        {
            isStopped = true;
            stoppedByVisivility = true;
            // Its outcome no longer matters: both flags stay set.
            CheckVisibleRoutine = StartRoutine(CheckVisible());
        }
    }
}
