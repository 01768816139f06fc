using Engine.Animation;
using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// What a shot may change in a level besides breaking bottles and taking stars: a switch fired, a box or door moved,
/// a belt or a wind caster turned on or off, a free-standing ball knocked away. The solver counts such changes as
/// progress, so that a shot which opens the way is not thrown away for breaking nothing.
/// </summary>
public sealed class LevelState
{
    /// <summary>A free-standing ball that has moved further than this has been knocked, not merely settled.</summary>
    private const float KnockedDistance = 0.75f;

    private readonly List<string> states;
    private readonly List<System.Numerics.Vector3> balls;

    private LevelState(List<string> states, List<System.Numerics.Vector3> balls)
    {
        this.states = states;
        this.balls = balls;
    }

    public static LevelState Of(LevelPlay play)
    {
        var states = new List<string>();
        var world = play.World;
        foreach (var activator in world.FindAll<Activator>())
            states.Add(activator.GetComponent<AnimationController>()?.CurrentState ?? "");
        foreach (var box in world.FindAll<Box>())
            states.Add(box.GetComponent<AnimationController>()?.CurrentState ?? "");
        foreach (var caster in world.FindAll<WindCaster>())
            states.Add(caster.IsActive ? "on" : "off");
        foreach (var belt in world.FindAll<Conveour>())
            states.Add(belt.isActiveReact.Value ? "on" : "off");
        var balls = world.FindAll<BulletIndependent>().Select(ball => ball.Transform.Position).ToList();
        return new LevelState(states, balls);
    }

    /// <summary>How many things differ between this state and a later one of the same level.</summary>
    public int ChangesTo(LevelState later)
    {
        var changes = 0;
        for (var i = 0; i < Math.Min(states.Count, later.states.Count); i++)
        {
            if (states[i] != later.states[i])
                changes++;
        }
        for (var i = 0; i < Math.Min(balls.Count, later.balls.Count); i++)
        {
            if (System.Numerics.Vector3.Distance(balls[i], later.balls[i]) > KnockedDistance)
                changes++;
        }
        return changes;
    }
}
