namespace Engine.Core;

/// <summary>
/// The world's clocks. The scaled clock follows <see cref="TimeScale"/> and stops while the world is paused; the
/// unscaled clock is real time. Inside a physics step <see cref="DeltaTime"/> reads the fixed step, so code written
/// for either reads the step it runs in.
/// <para>
/// Both clocks count whole ticks, so they stay exact over any uptime: a frame of any common refresh rate and the
/// physics step are whole numbers of ticks, and a frame's length is rounded to the nearest tick once, as it comes
/// in. Readings in seconds are doubles; floats are only frame lengths and other short spans.
/// </para>
/// </summary>
public sealed class Time
{
    /// <summary>The physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// Ticks in a second: a multiple of 24, 25, 30, 48, 50, 60, 72, 75, 90, 100, 120, 144, 165 and 240 (their least
    /// common multiple is 39 600), so frames of those rates and the 50 Hz physics step are whole ticks, with about
    /// 25 ns to a tick for frames timed by a clock.
    /// </summary>
    public const long TicksPerSecond = 39_600_000;

    /// <summary>The physics step in ticks.</summary>
    public const long FixedStepTicks = TicksPerSecond / 50;

    private float timeScale = 1f;
    private float frameDeltaTime;
    private long gameTicks;
    private long realTicks;
    // The readings in seconds, worked out once a frame: tweens and particles read them many times in it.
    private double gameTime;
    private double realTime;
    private long fixedStepRemainder;

    /// <summary>Scaled seconds of the current frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : frameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double GameTime => gameTime;

    /// <summary>Real seconds since the world started, unaffected by the time scale and by pauses.</summary>
    public double RealTime => realTime;

    /// <summary>Scaled ticks since the world started.</summary>
    public long GameTicks => gameTicks;

    /// <summary>Real ticks since the world started.</summary>
    public long RealTicks => realTicks;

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

    /// <summary>Whole ticks nearest to <paramref name="seconds"/>.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond, MidpointRounding.AwayFromZero);

    public static double ToSeconds(long ticks) => ticks / (double)TicksPerSecond;

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, MaximumDeltaTime) : 0f;
        var realFrame = ToTicks(real);
        var scaledFrame = Paused ? 0L : timeScale == 1f ? realFrame : ToTicks(ToSeconds(realFrame) * timeScale);
        FrameCount++;
        realTicks += realFrame;
        gameTicks += scaledFrame;
        fixedStepRemainder += scaledFrame;
        gameTime = ToSeconds(gameTicks);
        realTime = ToSeconds(realTicks);
        UnscaledDeltaTime = (float)ToSeconds(realFrame);
        frameDeltaTime = (float)ToSeconds(scaledFrame);
    }

    /// <summary>Takes one physics step's worth of the scaled time not yet simulated; false when less than a step is left.</summary>
    internal bool TakeFixedStep()
    {
        if (fixedStepRemainder < FixedStepTicks)
            return false;
        fixedStepRemainder -= FixedStepTicks;
        return true;
    }

    /// <summary>Forgets the scaled time not yet simulated, so that the next physics step falls as in a fresh world.</summary>
    internal void RestartFixedSteps() => fixedStepRemainder = 0;
}
