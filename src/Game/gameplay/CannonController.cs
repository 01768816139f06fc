using Engine.Core;
using Runtime.Gameplay.Controllers;

/// <summary>The player's cannon: aimed by drags, fired by taps while the level has shots left.</summary>
public class CannonController : Component
{
    /// <summary>World point over which the shot counter is shown.</summary>
    public Transform UICounterAnchor = null!;

    [NonSerialized] public LevelController? levelController;

    /// <summary>Every ball fired in this level, in firing order; never pruned.</summary>
    [NonSerialized] public List<Bullet> bullets = new();

    [NonSerialized] public bool isInited;

    public void Init(LevelController levelController)
    {
        this.levelController = levelController;
        isInited = true;
    }

    public void ShowTrajectory()
    {
    }
}
