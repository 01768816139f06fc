using Runtime.Managers.Interfaces;

namespace Runtime.Managers;

/// <summary>The base of the managers that are plain objects rather than components.</summary>
public abstract class Manager
{
    public readonly IGameManager GameManager;

    protected Manager(IGameManager gameManager) => GameManager = gameManager;
}
