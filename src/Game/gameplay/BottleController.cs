using Engine.Core;
using Runtime.Gameplay.Controllers;

/// <summary>A glass bottle, the target of a level: it breaks once and tells the level through <see cref="OnCrush"/>.</summary>
public class BottleController : Component
{
    /// <summary>Invoked once, when the bottle breaks.</summary>
    [NonSerialized] public Action? OnCrush;

    [NonSerialized] public bool isBroken;

    [NonSerialized] public LevelController? levelController;

    /// <summary>Squared relative contact speed above which the bottle breaks; the level's global setting replaces it.</summary>
    public float bottleCrashTolerance = 5f;

    /// <summary>The bottle counts as at rest; the level waits for the standing bottles before it declares a failure.</summary>
    [NonSerialized] public bool isStopped;

    public void Init(LevelController levelController)
    {
        this.levelController = levelController;
        bottleCrashTolerance = levelController.gameManager.GameSettings.BottleCrashTolerance;
    }

    public void Crush()
    {
        if (isBroken)
            return;
        isBroken = true;
        OnCrush?.Invoke();
    }
}
