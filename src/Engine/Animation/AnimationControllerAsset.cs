using System.Text;
using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// An animation controller of <c>content/animation/</c>: its parameters (triggers and floats), states, the
/// transitions between them and the clips they play. Read-only once loaded, so every object that uses it shares it.
/// <code>
/// {
///   "triggers": ["Activate"],
///   "floats": { "Direction": 1 },                 // name: starting value
///   "initial": "Closed",                           // the first state when left out
///   "states": {
///     "Closed": { "clip": "Closed" },
///     "Opening": { "clip": "Open", "speed": 1, "speedParameter": "Direction" }
///   },
///   "transitions": [
///     { "from": "Closed", "to": "Opening", "trigger": "Activate" },
///     { "from": "*", "to": "Closed", "when": [{ "parameter": "Direction", "less": 0 }] },
///     { "from": "Opening", "to": "Closed", "exitTime": 1 }
///   ],
///   "clips": {
///     "Closed": { "tracks": [] },
///     "Open": {
///       "length": 0.5, "loop": false,
///       "tracks": [
///         { "target": "Lid", "property": "position.y", "keys": [[0, 0], [0.5, 1.2]] },
///         { "property": "rotation", "tangents": "flat", "keys": [[0, 0], [0.5, 90]] },
///         { "target": "Glow", "property": "active", "keys": [[0, 0], [0.25, 1]] },
///         { "property": "color.a", "keys": [[0, 1, 0, 0], [0.5, 0, -2, 0]] }
///       ]
///     }
///   }
/// }
/// </code>
/// Keys are [time, value] or [time, value, in-tangent, out-tangent]; the tangents of two-number keys follow the
/// track's "tangents": "linear" (the default: straight lines between keys) or "flat" (easing in and out of each key).
/// </summary>
public sealed class AnimationControllerAsset : IAsset
{
    private readonly Dictionary<string, int> triggerIndex;
    private readonly Dictionary<string, int> floatIndex;
    private readonly Dictionary<string, int> stateIndex;

    public AnimationControllerAsset(
        string name, IReadOnlyList<string> triggers, IReadOnlyList<(string Name, float Default)> floats,
        IReadOnlyList<AnimationState> states, int initialState, IReadOnlyList<AnimationTransition> transitions)
    {
        if (states.Count == 0)
            throw new ArgumentException("A controller needs at least one state.", nameof(states));
        if (initialState < 0 || initialState >= states.Count)
            throw new ArgumentOutOfRangeException(nameof(initialState), initialState, $"The initial state is one of the {states.Count} states.");
        Name = name;
        Triggers = triggers.ToArray();
        FloatNames = floats.Select(f => f.Name).ToArray();
        FloatDefaults = floats.Select(f => f.Default).ToArray();
        States = states.ToArray();
        InitialState = initialState;
        Transitions = transitions.ToArray();
        triggerIndex = IndexOf(Triggers);
        floatIndex = IndexOf(FloatNames);
        stateIndex = IndexOf(States.Select(s => s.Name).ToArray());
    }

    /// <summary>The file's name without its folder and extension: <c>animation/box.json</c> is "box".</summary>
    public string Name { get; }

    public IReadOnlyList<string> Triggers { get; }

    public IReadOnlyList<string> FloatNames { get; }

    public IReadOnlyList<float> FloatDefaults { get; }

    public IReadOnlyList<AnimationState> States { get; }

    public int InitialState { get; }

    /// <summary>In the order they are tried: transitions from any state first, then the others, each group in authored order.</summary>
    public IReadOnlyList<AnimationTransition> Transitions { get; }

    /// <summary>The trigger's index, or −1 when the controller has none of that name.</summary>
    public int TriggerIndex(string name) => triggerIndex.GetValueOrDefault(name, -1);

    public int FloatIndex(string name) => floatIndex.GetValueOrDefault(name, -1);

    public int StateIndex(string name) => stateIndex.GetValueOrDefault(name, -1);

    /// <summary>
    /// Reads a controller file; <paramref name="path"/> is its place in the content folder, used in errors and for
    /// the name. Bad content throws a <see cref="ContentException"/> naming the file, line and JSON path.
    /// </summary>
    public static AnimationControllerAsset Load(string path, string text) => Load(ContentDocument.Parse(path, Encoding.UTF8.GetBytes(text)));

    public static AnimationControllerAsset Load(ContentDocument document) =>
        new AnimationControllerReader(Path.GetFileNameWithoutExtension(document.File)).Read(document.Root);

    public override string ToString() => Name;

    private static Dictionary<string, int> IndexOf(IReadOnlyList<string> names)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
            index[names[i]] = i;
        return index;
    }
}
