namespace Runtime.Managers.Interfaces;

public interface ITimeManager
{
    /// <summary>Runs <paramref name="action"/> at the <paramref name="frames"/>-th frame end from now; with 0, before returning.</summary>
    void AwaitFrames(int frames, Action? action);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; never inside this call.</summary>
    void AwaitSeconds(float seconds, Action? action);

    /// <summary>Wall-clock time since the game started.</summary>
    TimeSpan GetSessionTime();
}
