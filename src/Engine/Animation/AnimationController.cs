using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Reactive;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationControllerAsset"/> on its object: one state at a time, its clip's tracks written
/// to the object and its descendants after the frame callbacks (so a trigger set in a frame callback shows in the
/// same frame). Each frame, in this order: the first transition whose trigger, conditions and exit time hold moves
/// to its state (from its beginning), then the state's time advances by the frame time × <see cref="Speed"/> × the
/// state's speed, then the clip is sampled there. A disabled controller, or one on an inactive object, does
/// nothing; triggers set meanwhile wait for it.
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>The trigger that mechanisms and wired actions animate by.</summary>
    public const string ActivateTrigger = "Activate";

    public AnimationControllerAsset? Controller;

    /// <summary>Multiplies every state's playback rate; 0 holds the current pose (transitions still happen).</summary>
    public float Speed = 1f;

    /// <summary>Executed with a trigger's name each time it is set: what a mechanism does shows here, for its sound.</summary>
    public readonly Signal<string> TriggerSet = new();

    private AnimationControllerAsset? bound;
    private bool[] triggers = [];
    private float[] floats = [];
    private BoundTrack[][] stateTracks = [];
    private int state;
    private float elapsed;

    /// <summary>The current state's name; null without a controller asset.</summary>
    public string? CurrentState => Bind() ? bound!.States[state].Name : null;

    /// <summary>Seconds of clip time the current state has played (negative when it plays backwards).</summary>
    public float StateTime => elapsed;

    /// <summary>Sets a trigger; it stays set until a transition that waits for it fires.</summary>
    public void SetTrigger(string name)
    {
        if (!BindOrWarn(name))
            return;
        var index = bound!.TriggerIndex(name);
        if (index < 0)
            Warn($"has no trigger '{name}'", bound.Triggers);
        else
        {
            triggers[index] = true;
            TriggerSet.Execute(name);
        }
    }

    /// <summary>Sets <see cref="ActivateTrigger"/>; content wires it as the action "Activate" (a button that opens a gate).</summary>
    public void Activate() => SetTrigger(ActivateTrigger);

    public bool IsTriggerSet(string name) => Bind() && bound!.TriggerIndex(name) is var index and >= 0 && triggers[index];

    public void SetFloat(string name, float value)
    {
        if (!BindOrWarn(name))
            return;
        var index = bound!.FloatIndex(name);
        if (index < 0)
            Warn($"has no float parameter '{name}'", bound.FloatNames);
        else
            floats[index] = value;
    }

    public float GetFloat(string name)
    {
        if (!Bind())
            return 0f;
        var index = bound!.FloatIndex(name);
        if (index >= 0)
            return floats[index];
        Warn($"has no float parameter '{name}'", bound.FloatNames);
        return 0f;
    }

    protected internal override void LateUpdate() => Advance(World.Time.DeltaTime);

    protected internal override void OnDestroy() => TriggerSet.Dispose();

    internal void Advance(float deltaTime)
    {
        if (!Bind())
            return;
        TakeTransition();
        var current = bound!.States[state];
        var rate = Speed * current.Speed * (current.SpeedParameter >= 0 ? floats[current.SpeedParameter] : 1f);
        elapsed += deltaTime * rate;
        Apply(stateTracks[state], current.Clip.Sample(elapsed));
    }

    private void TakeTransition()
    {
        var transitions = bound!.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!LeavesCurrentState(transition))
                continue;
            if (transition.Trigger >= 0 && !triggers[transition.Trigger])
                continue;
            if (!ConditionsHold(transition.Conditions))
                continue;
            if (transition.ExitTime is { } exitTime && Progress() < exitTime)
                continue;
            if (transition.Trigger >= 0)
                triggers[transition.Trigger] = false;
            state = transition.To;
            elapsed = 0f;
            return;
        }
    }

    private bool LeavesCurrentState(AnimationTransition transition) => transition.From == AnimationTransition.AnyState
        // From any state into the current one only by a trigger: a condition that keeps holding would restart it every frame.
        ? transition.To != state || transition.Trigger >= 0
        : transition.From == state;

    private bool ConditionsHold(IReadOnlyList<AnimationCondition> conditions)
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!conditions[i].HoldsFor(floats[conditions[i].Parameter]))
                return false;
        }
        return true;
    }

    /// <summary>How much of its clip the current state has played; an empty clip counts as played at once.</summary>
    private float Progress()
    {
        var length = bound!.States[state].Clip.Length;
        return length > 0f ? elapsed / length : float.PositiveInfinity;
    }

    private static void Apply(BoundTrack[] tracks, float time)
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            ref readonly var bound = ref tracks[i];
            var transform = bound.Target;
            var track = bound.Track;
            if (track.Property == AnimatedProperty.Active)
            {
                transform.SceneObject.SetActive(track.IsOnAt(time));
                continue;
            }
            var value = track.Curve.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.PositionX or AnimatedProperty.PositionY or AnimatedProperty.PositionZ:
                    transform.LocalPosition = With(transform.LocalPosition, track.Property - AnimatedProperty.PositionX, value);
                    break;
                case AnimatedProperty.Rotation:
                    transform.LocalRotation = PortableMath.AxisAngle(Vector3.UnitZ, value * Rotation.DegreesToRadians);
                    break;
                case AnimatedProperty.ScaleX or AnimatedProperty.ScaleY or AnimatedProperty.ScaleZ:
                    transform.LocalScale = With(transform.LocalScale, track.Property - AnimatedProperty.ScaleX, value);
                    break;
                default:
                    SetColor(bound.Colored!, WithChannel(ColorOf(bound.Colored!), track.Property - AnimatedProperty.ColorR, value));
                    break;
            }
        }
    }

    /// <summary>The renderer whose colour a colour track keys: a sprite renderer or a UI element.</summary>
    private static Renderer? ColoredOn(SceneObject obj) => (Renderer?)obj.GetComponent<SpriteRenderer>() ?? obj.GetComponent<UiGraphic>();

    private static Color ColorOf(Renderer renderer) => renderer is SpriteRenderer sprite ? sprite.Color : ((UiGraphic)renderer).Color;

    private static void SetColor(Renderer renderer, Color color)
    {
        if (renderer is SpriteRenderer sprite)
            sprite.Color = color;
        else
            ((UiGraphic)renderer).Color = color;
    }

    private static Vector3 With(Vector3 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static Color WithChannel(Color color, int channel, float value)
    {
        switch (channel)
        {
            case 0:
                color.R = value;
                break;
            case 1:
                color.G = value;
                break;
            case 2:
                color.B = value;
                break;
            default:
                color.A = value;
                break;
        }
        return color;
    }

    /// <summary>Prepares the parameters and tracks for the current asset; false while there is none.</summary>
    private bool Bind()
    {
        if (ReferenceEquals(bound, Controller))
            return bound is not null;
        bound = Controller;
        if (bound is null)
            return false;
        triggers = new bool[bound.Triggers.Count];
        floats = bound.FloatDefaults.ToArray();
        var byClip = new Dictionary<AnimationClip, BoundTrack[]>();
        stateTracks = new BoundTrack[bound.States.Count][];
        for (var i = 0; i < stateTracks.Length; i++)
        {
            var clip = bound.States[i].Clip;
            if (!byClip.TryGetValue(clip, out var tracks))
                byClip.Add(clip, tracks = BindClip(clip));
            stateTracks[i] = tracks;
        }
        state = bound.InitialState;
        elapsed = 0f;
        return true;
    }

    private bool BindOrWarn(string parameter)
    {
        if (Bind())
            return true;
        World.Log.Warning($"Animation controller on '{SceneObject.Name}' has no controller asset; '{parameter}' changes nothing");
        return false;
    }

    private BoundTrack[] BindClip(AnimationClip clip)
    {
        var tracks = new List<BoundTrack>();
        foreach (var track in clip.Tracks)
        {
            var target = track.TargetPath.Length == 0 ? Transform : Transform.Find(track.TargetPath);
            if (target is null)
            {
                Report(clip, track, $"there is no child '{track.TargetPath}' under '{SceneObject.Name}'");
                continue;
            }
            Renderer? colored = null;
            if (track.Property is >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA)
            {
                colored = ColoredOn(target.SceneObject);
                if (colored is null)
                {
                    Report(clip, track, $"'{target.SceneObject.Name}' has no sprite renderer or UI element whose colour to key");
                    continue;
                }
            }
            tracks.Add(new BoundTrack(track, target, colored));
        }
        return tracks.ToArray();
    }

    private void Report(AnimationClip clip, AnimationTrack track, string problem) =>
        World.Log.Error($"Animation controller '{bound!.Name}' on '{SceneObject.Name}', clip '{clip.Name}', track {track.Property} of '{track.TargetPath}': {problem}; the track is left out");

    private void Warn(string problem, IReadOnlyList<string> declared) =>
        World.Log.Warning($"Animation controller '{bound!.Name}' on '{SceneObject.Name}' {problem}; it declares: {(declared.Count == 0 ? "none" : string.Join(", ", declared))}");

    private readonly record struct BoundTrack(AnimationTrack Track, Transform Target, Renderer? Colored);
}
