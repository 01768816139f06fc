/*
 * Lays sprite pellets along the parabola of a launch and fades the row in or out. Awake builds the
 * first pellets; the owner then sets gravity, time step and sprite, and calls
 * OnInitialVelocityUpdate to lay out the path, while Show and Hide only change alpha. Layout saves
 * the alpha it gives a pellet, and the Fade routine scales that saved value. Pellets move between
 * the active list and the pool but stay in both renderer maps from creation on.
 */
using System.Collections;
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Rendering;

namespace Quenby;

/// <summary>
/// Draws a ballistic path as a row of pellets sampled at equal steps of flight time from this object's position,
/// cut once the path has covered <see cref="LineOfSight"/>. Pellets fade out along the path and the whole path
/// fades in and out; pellet objects are pooled and never destroyed.
/// </summary>
public sealed class TrajectoryRenderer : Component
{
    /// <summary>
    /// Fade runs Sinusoidal as Linear, while the line-of-sight fade reacts to Linear alone and
    /// gives the other two the flat Opacity.
    /// </summary>
    public enum FadeType
    {
        None = 0,
        Linear = 1,
        Sinusoidal = 2,
    }

    public enum DistanceMeasure
    {
        Actual = 0,
        Horizontal = 1,
        Vertical = 2,
    }

    public enum State
    {
        Playing = 0,
        Paused = 1,
        Stopped = 2,
    }

    public const FadeType DEFAULT_FADE_IN_TYPE = FadeType.Linear;
    public const float DEFAULT_FADE_IN_TIME = 0.25f;
    public const FadeType DEFAULT_FADE_OUT_TYPE = FadeType.Linear;
    public const float DEFAULT_FADE_OUT_TIME = 0.25f;

    /// <summary>
    /// The most pellets a path holds. A path that can never cover its line of sight (a time step of 0, no velocity
    /// and no gravity, horizontal or vertical steps that never add up) stops here instead of growing without end.
    /// </summary>
    public const int MaxPellets = 256;

    private const int InitialPoolSize = 5;

    private State state;
    private List<SceneObject> activePellets = null!;
    private List<SceneObject> pooledPellets = null!;
    private Dictionary<SceneObject, SpriteRenderer> spriteRenderers = null!;
    /// <summary>
    /// The alpha a pellet has when the path is fully shown. Fades multiply it without changing it,
    /// so a fade out can be followed by a fade in.
    /// </summary>
    private Dictionary<SpriteRenderer, float> savedPelletOpacities = null!;
    private Transform transform = null!;
    private float fadeInTime;
    private float fadeOutTime;
    private float lineOfSight;
    private float timeStep;
    private Sprite? sprite;
    private float opacity;

    public FadeType FadeInType { get; set; }

    public float FadeInTime
    {
        get => fadeInTime;
        set => fadeInTime = NonNegative(value);
    }

    public FadeType FadeOutType { get; set; }

    public float FadeOutTime
    {
        get => fadeOutTime;
        set => fadeOutTime = NonNegative(value);
    }

    public FadeType LineOfSightFadeType { get; set; }

    public float LineOfSight
    {
        get => lineOfSight;
        set => lineOfSight = NonNegative(value);
    }

    public DistanceMeasure LineOfSightConstraint { get; set; }

    public float TimeStep
    {
        get => timeStep;
        set => timeStep = NonNegative(value);
    }

    /// <summary>
    /// Reaches pooled pellets too, since they stay in the map; the map exists only once Awake has
    /// run.
    /// </summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            foreach (var renderer in spriteRenderers.Values)
                renderer.Sprite = value;
        }
    }

    /// <summary>
    /// While hidden, the value is only stored, so setting it cannot make pellets appear. Saved
    /// opacities are not touched here; a layout takes in the new value unless the line-of-sight
    /// fade is Linear.
    /// </summary>
    public float Opacity
    {
        get => opacity;
        set
        {
            opacity = Math.Clamp(value, 0f, 1f);
            if (!IsVisible)
                return;
            foreach (var renderer in spriteRenderers.Values)
                SetAlpha(renderer, opacity);
        }
    }

    public Vector2 Gravity { get; set; }

    public Vector2 InitialVelocity { get; set; }

    public bool IsVisible { get; private set; }

    /// <summary>Always <see cref="State.Stopped"/>: <see cref="Play"/> and <see cref="Stop"/> have no effect.</summary>
    internal State PlaybackState => state;

    /// <summary>Pellets on the path, in path order; for tests and diagnostics.</summary>
    internal IReadOnlyList<SceneObject> ActivePellets => activePellets;

    /// <summary>Pellets waiting in the pool; for tests and diagnostics.</summary>
    internal IReadOnlyList<SceneObject> PooledPellets => pooledPellets;

    internal float SavedOpacity(SceneObject pellet) => savedPelletOpacities[spriteRenderers[pellet]];

    protected override void Awake()
    {
        activePellets = new List<SceneObject>();
        pooledPellets = new List<SceneObject>();
        spriteRenderers = new Dictionary<SceneObject, SpriteRenderer>();
        savedPelletOpacities = new Dictionary<SpriteRenderer, float>();
        transform = Transform;

        // The collections and the cached transform must exist before this loop, as CreatePellet
        // uses them. IsVisible is still false, so these pellets start at alpha 0.
        for (var i = 0; i < InitialPoolSize; i++)
            PoolPellet(CreatePellet());

        IsVisible = false;
        state = State.Stopped;
        FadeInType = DEFAULT_FADE_IN_TYPE;
        FadeInTime = DEFAULT_FADE_IN_TIME;
        FadeOutType = DEFAULT_FADE_OUT_TYPE;
        FadeOutTime = DEFAULT_FADE_OUT_TIME;
        opacity = 1f;
        LineOfSightFadeType = FadeType.None;
        LineOfSight = 10f;
        LineOfSightConstraint = DistanceMeasure.Actual;
    }

    /// <summary>Has no effect: the path is laid out by its owner every frame.</summary>
    public void Play()
    {
    }

    /// <summary>Has no effect: the path is laid out by its owner every frame.</summary>
    public void Stop()
    {
    }

    /// <summary>
    /// A call while already visible returns early, so a running fade is not restarted. Stopping
    /// routines first keeps an unfinished fade out from writing the same alphas as the new fade in.
    /// </summary>
    public void Show()
    {
        if (IsVisible)
            return;
        IsVisible = true;
        StopAllRoutines();
        StartRoutine(Fade(isFadingIn: true));
    }

    /// <summary>
    /// IsVisible turns false at once, while the pellets are still fading; they stay active and only
    /// lose alpha.
    /// </summary>
    public void Hide()
    {
        if (!IsVisible)
            return;
        IsVisible = false;
        StopAllRoutines();
        StartRoutine(Fade(isFadingIn: false));
    }

    /// <summary>Lays the path out for a launch velocity, reusing pellets and returning the surplus to the pool.</summary>
    public void OnInitialVelocityUpdate(Vector2 initialVelocity)
    {
        InitialVelocity = initialVelocity;
        // The list is empty on the first call and after a layout with a line of sight of 0, and
        // the loop reads index 0 straight away.
        if (activePellets.Count == 0)
            activePellets.Add(GetPooledPelletIfAvailable());

        var i = 0;
        var t = 0f;
        var distanceCovered = 0f;
        while (true)
        {
            var pellet = activePellets[i];
            PositionPellet(pellet, t);
            AdjustPelletOpacity(pellet, distanceCovered);
            // Pellet i - 1 was positioned earlier in this same pass, so the step measures the new
            // path and not the last one.
            if (i > 0)
                distanceCovered += Step(activePellets[i - 1].Transform.Position, pellet.Transform.Position);
            // The pellet that reaches the limit is cut too, because i is left pointing at it. With
            // a line of sight of 10 and pellets 4 apart, the distances run 0, 4, 8, 12: the loop
            // ends at i = 3 and pellets 0 to 2 stay.
            if (distanceCovered >= LineOfSight)
                break;
            if (i + 1 >= MaxPellets)
            {
                // Stepping past the last pellet keeps it: i becomes 256 and pellets 0 to 255
                // remain.
                i++;
                break;
            }
            if (i == activePellets.Count - 1)
                activePellets.Add(GetPooledPelletIfAvailable());
            i++;
            t += TimeStep;
        }

        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (var surplus = activePellets.Count - 1; surplus >= i; surplus--)
        {
            PoolPellet(activePellets[surplus]);
            activePellets.RemoveAt(surplus);
        }
    }

    /// <summary>
    /// Horizontal and vertical steps are signed: leftward or falling parts subtract, so an arc that
    /// rises 3 and falls 3 covers 0 vertically.
    /// </summary>
    private float Step(Vector3 previous, Vector3 next) => LineOfSightConstraint switch
    {
        DistanceMeasure.Horizontal => next.X - previous.X,
        DistanceMeasure.Vertical => next.Y - previous.Y,
        _ => Mathga.GetVectorMagnitude2D(next - previous),
    };

    private SceneObject CreatePellet()
    {
        var pellet = World.CreateObject();
        pellet.Transform.SetParent(transform);
        var renderer = pellet.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        spriteRenderers.Add(pellet, renderer);
        savedPelletOpacities.Add(renderer, 0f);
        SetPelletOpacity(pellet, IsVisible ? Opacity : 0f, saveOpacity: true);
        return pellet;
    }

    private SceneObject GetPooledPelletIfAvailable()
    {
        SceneObject pellet;
        if (pooledPellets.Count > 0)
        {
            pellet = pooledPellets[^1];
            pooledPellets.RemoveAt(pooledPellets.Count - 1);
        }
        else
            pellet = CreatePellet();
        pellet.SetActive(true);
        return pellet;
    }

    private void PoolPellet(SceneObject pellet)
    {
        pellet.SetActive(false);
        pooledPellets.Add(pellet);
    }

    /// <summary>
    /// Adds v * t + g * t * t / 2 to the origin and keeps the pellet's own z. With v (4, 10), g (0,
    /// -10) and t 0.5 the offset is (2, 3.75).
    /// </summary>
    private void PositionPellet(SceneObject pellet, float time)
    {
        var origin = transform.Position;
        var v = InitialVelocity;
        var g = Gravity;
        var current = pellet.Transform.Position;
        pellet.Transform.Position = new Vector3(
            origin.X + (v.X * time + g.X * time * time * 0.5f),
            origin.Y + (v.Y * time + g.Y * time * time * 0.5f),
            current.Z);
    }

    /// <summary>
    /// Linear falls from 1 at the launch to 0 at the line of sight, so 4 covered of 10 gives 0.6;
    /// Opacity plays no part there.
    /// </summary>
    private void AdjustPelletOpacity(SceneObject pellet, float distanceCovered)
    {
        var pelletOpacity = LineOfSightFadeType == FadeType.Linear
            ? Math.Clamp(1f - distanceCovered / LineOfSight, 0f, 1f)
            : Opacity;
        SetPelletOpacity(pellet, pelletOpacity, saveOpacity: true);
    }

    private void SetPelletOpacity(SceneObject pellet, float pelletOpacity, bool saveOpacity)
    {
        var renderer = spriteRenderers[pellet];
        SetAlpha(renderer, pelletOpacity);
        if (saveOpacity)
            savedPelletOpacities[renderer] = pelletOpacity;
    }

    private IEnumerator Fade(bool isFadingIn)
    {
        var type = isFadingIn ? FadeInType : FadeOutType;
        var fadeTime = isFadingIn ? fadeInTime : fadeOutTime;

        // A fade time of 0 has to be handled here, because the loop below divides by it.
        if (type == FadeType.None || fadeTime == 0f)
        {
            foreach (var (renderer, saved) in savedPelletOpacities)
                SetAlpha(renderer, isFadingIn ? saved : 0f);
            yield return null;
            yield break;
        }

        // Sinusoidal fades run like linear ones.
        var timeElapsed = 0f;
        while (timeElapsed <= fadeTime)
        {
            var progress = timeElapsed / fadeTime;
            var factor = isFadingIn ? progress : 1f - progress;
            // This pass over the map ends before the routine yields, so a layout may add pellets
            // between steps, and saved values it rewrites are picked up on the next step.
            foreach (var (renderer, saved) in savedPelletOpacities)
                SetAlpha(renderer, saved * factor);
            timeElapsed += Engine.Core.Time.FixedDeltaTime;
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private static void SetAlpha(SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color.WithAlpha(alpha);

    /// <summary>
    /// NaN fails the comparison and becomes 0, as negative values do.
    /// </summary>
    private static float NonNegative(float value) => value >= 0f ? value : 0f;
}
