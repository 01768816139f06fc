namespace Engine.Core;

/// <summary>
/// The world's clocks. The scaled clock follows <see cref="TimeScale"/>; the unscaled clock is real time.
/// Inside a physics step <see cref="DeltaTime"/> reads the fixed step, so code written for either reads the step it runs in.
/// </summary>
public sealed class Time
{
    /// <summary>The physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float frameDeltaTime;

    /// <summary>Scaled seconds of the current frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float GameTime { get; private set; }

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public float RealTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>While set, frames last no scaled time; see <see cref="World.Paused"/>.</summary>
    internal bool Paused { get; set; }

    /// <summary>
    /// The longest frame the simulation accepts: after a stall the world moves on by at most this much, so a
    /// pause in the debugger or a slow disk never fires a burst of physics steps.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A time scale is a finite number of at least 0.");
    }

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, MaximumDeltaTime) : 0f;
        FrameCount++;
        UnscaledDeltaTime = real;
        RealTime += real;
        frameDeltaTime = Paused ? 0f : real * timeScale;
        GameTime += frameDeltaTime;
    }
}
