/*
 * Turns the parsed content of a controller into an AnimationControllerAsset in which names have
 * become list indexes or object references. Read drives the work in a fixed order: triggers,
 * floats, clips, states, the initial state, then transitions, because later sections look up names
 * that earlier ones stored in the four instance collections. Those collections are filled once and
 * never cleared, so one reader serves one call of Read. Nested values go through static helpers
 * that share no state: a clip reads its tracks, and a track reads its curve.
 */
using Engine.Content;

namespace Engine.Animation;

/// <summary>Builds an <see cref="AnimationControllerAsset"/> from its content; every mistake is a <see cref="ContentException"/> at the offending value.</summary>
internal sealed class AnimationControllerReader(string name)
{
    /// <summary>
    /// Content's mark for "any state"; StateOf turns it into AnimationTransition.AnyState, and
    /// ReadStates refuses it as the name of a real state.
    /// </summary>
    private const string AnyState = "*";

    /// <summary>
    /// Names match exactly, case included. The order here is also the order in which the
    /// unknown-property error lists them.
    /// </summary>
    private static readonly (string Name, AnimatedProperty Property)[] Properties =
    [
        ("position.x", AnimatedProperty.PositionX),
        ("position.y", AnimatedProperty.PositionY),
        ("position.z", AnimatedProperty.PositionZ),
        ("rotation", AnimatedProperty.Rotation),
        ("scale.x", AnimatedProperty.ScaleX),
        ("scale.y", AnimatedProperty.ScaleY),
        ("scale.z", AnimatedProperty.ScaleZ),
        ("color.r", AnimatedProperty.ColorR),
        ("color.g", AnimatedProperty.ColorG),
        ("color.b", AnimatedProperty.ColorB),
        ("color.a", AnimatedProperty.ColorA),
        ("active", AnimatedProperty.Active),
    ];

    /// <summary>
    /// A trigger's position here is the index transitions carry and the controller uses for its
    /// trigger flags, so the order must not change once transitions are read.
    /// </summary>
    private readonly List<string> triggers = new();
    /// <summary>
    /// As with triggers, position is identity: states and conditions store it, and the controller's
    /// float values are laid out in the same order.
    /// </summary>
    private readonly List<(string Name, float Default)> floats = new();
    /// <summary>
    /// States that name the same clip receive the same instance, which lets the controller bind
    /// that clip's tracks once and share them.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs parallel to the list ReadStates returns: the name at index i belongs to the state at
    /// index i.
    /// </summary>
    private readonly List<string> stateNames = new();

    public AnimationControllerAsset Read(ContentNode root)
    {
        root.RequireObject("an animation controller: { \"triggers\": […], \"floats\": {…}, \"states\": {…}, \"transitions\": […], \"clips\": {…} }");
        root.AllowOnly("triggers", "floats", "initial", "states", "transitions", "clips");
        ReadTriggers(root.Find("triggers"));
        ReadFloats(root.Find("floats"));
        ReadClips(Require(root, "clips", "the clips: { \"Open\": { \"length\": …, \"tracks\": […] } }"));
        var states = ReadStates(Require(root, "states", "the states: { \"Closed\": { \"clip\": \"Closed\" } }"));
        // Must follow ReadStates, since StateOf searches the names collected there. Left out, the
        // initial state is index 0, which exists because ReadStates rejects an empty set.
        var initial = root.Find("initial") is { } initialNode ? StateOf(initialNode, allowAny: false) : 0;
        var transitions = ReadTransitions(root.Find("transitions"));
        return new AnimationControllerAsset(name, triggers, floats, states, initial, transitions);
    }

    private void ReadTriggers(ContentNode? node)
    {
        if (node is null)
            return;
        node.RequireArray("the trigger names: [\"Activate\", …]");
        foreach (var item in node.Items)
        {
            var trigger = item.GetString("a trigger name");
            if (trigger.Length == 0)
                throw item.Expected("a trigger name that is not empty");
            // A repeated name would get two indexes: for ["A", "A"], transitions would find 0
            // through IndexOf while the asset's own lookup keeps 1, so setting the trigger would
            // never reach the transition waiting for it.
            if (triggers.Contains(trigger))
                throw item.Error($"the trigger '{trigger}' is listed twice; expected each trigger once");
            triggers.Add(trigger);
        }
    }

    private void ReadFloats(ContentNode? node)
    {
        if (node is null)
            return;
        node.RequireObject("the float parameters with their starting values: { \"Direction\": 1 }");
        foreach (var (parameter, value) in node.Properties)
        {
            // Depends on the triggers having been read already; the check runs only in this
            // direction.
            if (triggers.Contains(parameter))
                throw value.Error($"'{parameter}' is already a trigger; expected parameter names used once");
            floats.Add((parameter, value.GetFloat()));
        }
    }

    private void ReadClips(ContentNode node)
    {
        node.RequireObject("the clips: { \"Open\": { \"length\": …, \"tracks\": […] } }");
        foreach (var (clipName, body) in node.Properties)
            clips.Add(clipName, ReadClip(clipName, body));
    }

    private static AnimationClip ReadClip(string clipName, ContentNode node)
    {
        node.RequireObject("a clip: { \"length\": seconds, \"loop\": false, \"tracks\": […] }");
        node.AllowOnly("length", "loop", "tracks");
        var lengthNode = node.Find("length");
        // Stays null when the content gives no length, which both lifts the upper limit on key
        // times and makes the last key decide the length.
        float? length = null;
        if (lengthNode is not null)
        {
            length = lengthNode.GetFloat();
            if (length < 0f)
                throw lengthNode.Expected("a length of at least 0 seconds");
        }
        var loop = node.Find("loop")?.GetBoolean() ?? false;
        var tracksNode = Require(node, "tracks", "the clip's tracks: [{ \"property\": \"position.y\", \"keys\": [[0, 0], [1, 2]] }]");
        tracksNode.RequireArray("the clip's tracks: [{ \"property\": \"position.y\", \"keys\": [[0, 0], [1, 2]] }]");
        var tracks = new List<AnimationTrack>();
        var lastKey = 0f;
        foreach (var trackNode in tracksNode.Items)
        {
            var track = ReadTrack(trackNode, length);
            tracks.Add(track);
            // ReadCurve guarantees at least one key and rising times, so the final key is the
            // track's latest. Tracks ending at 0.5 and 0.8 give 0.8.
            lastKey = Math.Max(lastKey, track.Curve[track.Curve.Length - 1].Time);
        }
        // A written length wins even when the keys end earlier. With neither a length nor tracks
        // the result is 0, a clip that the controller counts as played at once.
        return new AnimationClip(clipName, length ?? lastKey, loop, tracks);
    }

    private static AnimationTrack ReadTrack(ContentNode node, float? clipLength)
    {
        node.RequireObject("a track: { \"target\": \"Child/Path\", \"property\": \"position.y\", \"keys\": [[time, value], …] }");
        node.AllowOnly("target", "property", "tangents", "keys");
        // An empty path stands for the controller's own object, so leaving the target out and
        // writing "" mean the same.
        var target = node.Find("target")?.GetString("the path of a child object, like \"Lid/Glow\"") ?? "";
        var propertyNode = Require(node, "property", "the animated property");
        var propertyName = propertyNode.GetString("the animated property");
        // Without a match Find returns the default tuple, whose Name is null; the next check
        // relies on that, as the default Property is a valid enum value.
        var property = Array.Find(Properties, p => p.Name == propertyName);
        if (property.Name is null)
            throw propertyNode.Error($"unknown property '{propertyName}'; expected one of: {string.Join(", ", Properties.Select(p => p.Name))}");
        if (property.Property == AnimatedProperty.Active && target.Length == 0)
            throw propertyNode.Error("the active flag is keyed on a child object; expected a \"target\" path to it (an object cannot switch itself back on)");
        // Affects only keys written with two numbers; four-number keys bring their own tangents.
        var flat = false;
        if (node.Find("tangents") is { } tangentsNode)
        {
            var tangents = tangentsNode.GetString("\"linear\" or \"flat\"");
            flat = tangents switch
            {
                "linear" => false,
                "flat" => true,
                _ => throw tangentsNode.Expected("\"linear\" or \"flat\""),
            };
        }
        var keysNode = Require(node, "keys", "the keys: [[time, value], …]");
        return new AnimationTrack(target, property.Property, ReadCurve(keysNode, flat, clipLength));
    }

    private static AnimationCurve ReadCurve(ContentNode node, bool flat, float? clipLength)
    {
        const string keyForm = "a key: [time, value] or [time, value, in-tangent, out-tangent]";
        node.RequireArray("the keys: [[time, value], …]");
        if (node.Items.Count == 0)
            throw node.Expected("at least one key");
        var times = new float[node.Items.Count];
        var values = new float[node.Items.Count];
        // A null entry marks a two-number key, whose tangents are worked out once all the keys are
        // known.
        var tangents = new (float In, float Out)?[node.Items.Count];
        for (var i = 0; i < node.Items.Count; i++)
        {
            var key = node.Items[i];
            key.RequireArray(keyForm);
            if (key.Items.Count is not (2 or 4))
                throw key.Expected(keyForm);
            times[i] = key.Items[0].GetFloat();
            values[i] = key.Items[1].GetFloat();
            if (key.Items.Count == 4)
                tangents[i] = (key.Items[2].GetFloat(), key.Items[3].GetFloat());
            // With no clip length the second comparison is against null and therefore false,
            // leaving only the lower limit. With a length of 0.5, a key at 0.5 is accepted and one
            // at 0.6 is not.
            if (times[i] < 0f || times[i] > clipLength)
                throw key.Items[0].Expected(clipLength is { } length ? $"a time from 0 to the clip's length {length}" : "a time of at least 0");
            // Equal times are refused too: Slope divides by the gap between neighbouring keys, and
            // ReadClip takes the last key as the latest.
            if (i > 0 && times[i] <= times[i - 1])
                throw key.Items[0].Expected($"keys in time order, each later than the one before ({times[i - 1]})");
        }
        // A second pass, because a key's outgoing slope needs the key after it.
        var keys = new Keyframe[times.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            // Linear tangents follow the segments on either side. For keys [0, 0], [0.5, 1.2], [1,
            // 1.2] the middle key gets 1.2 / 0.5 = 2.4 coming in and 0 going out; the first key's
            // incoming and the last key's outgoing slopes are 0. A neighbour's explicit tangents
            // do not alter these slopes.
            var (inTangent, outTangent) = tangents[i] ?? (flat ? (0f, 0f) : (Slope(times, values, i - 1), Slope(times, values, i)));
            keys[i] = new Keyframe(times[i], values[i], inTangent, outTangent);
        }
        return new AnimationCurve(keys);
    }

    /// <summary>The slope of the segment from key <paramref name="from"/> to the next; 0 outside the keys.</summary>
    private static float Slope(float[] times, float[] values, int from) =>
        from < 0 || from + 1 >= times.Length ? 0f : (values[from + 1] - values[from]) / (times[from + 1] - times[from]);

    private List<AnimationState> ReadStates(ContentNode node)
    {
        node.RequireObject("the states: { \"Closed\": { \"clip\": \"Closed\" } }");
        if (node.Properties.Count == 0)
            throw node.Expected("at least one state");
        // Walks the same properties in the same order as the loop below, which keeps names and
        // states aligned by index.
        foreach (var (stateName, _) in node.Properties)
            stateNames.Add(stateName);
        var states = new List<AnimationState>();
        foreach (var (stateName, body) in node.Properties)
        {
            // StateOf reads this name as "any state" in "from", so a state called that could not
            // be named there as a source.
            if (stateName == AnyState)
                throw body.Error($"'{AnyState}' stands for any state in transitions; expected another state name");
            body.RequireObject("a state: { \"clip\": \"Open\", \"speed\": 1, \"speedParameter\": \"Direction\" }");
            body.AllowOnly("clip", "speed", "speedParameter");
            var clipNode = Require(body, "clip", "the name of the clip the state plays");
            var clipName = clipNode.GetString("the name of the clip the state plays");
            if (!clips.TryGetValue(clipName, out var clip))
                throw clipNode.Error($"there is no clip '{clipName}'; expected one of: {Listing(clips.Keys)}");
            var speed = body.Find("speed")?.GetFloat() ?? 1f;
            // −1 means no parameter, and the controller then multiplies by 1. Otherwise the two
            // combine: speed 2 with the parameter at 0.5 plays at rate 1, before the controller's
            // own Speed.
            var speedParameter = body.Find("speedParameter") is { } parameterNode ? FloatOf(parameterNode) : -1;
            states.Add(new AnimationState(stateName, clip, speed, speedParameter));
        }
        return states;
    }

    private List<AnimationTransition> ReadTransitions(ContentNode? node)
    {
        // The controller takes the first transition that holds, so list order is priority.
        // Authored as A to B, * to C, B to A, the result is * to C, A to B, B to A.
        var fromAny = new List<AnimationTransition>();
        var fromState = new List<AnimationTransition>();
        if (node is null)
            return fromAny;
        node.RequireArray("the transitions: [{ \"from\": \"Closed\", \"to\": \"Opening\", \"trigger\": \"Activate\" }]");
        foreach (var item in node.Items)
        {
            item.RequireObject("a transition: { \"from\": state or \"*\", \"to\": state, and a \"trigger\", \"when\" conditions or an \"exitTime\" }");
            item.AllowOnly("from", "to", "trigger", "when", "exitTime");
            var from = StateOf(Require(item, "from", "the state it leaves, or \"*\" for any"), allowAny: true);
            var to = StateOf(Require(item, "to", "the state it enters"), allowAny: false);
            // −1 marks a transition without a trigger; the controller tests for at least 0 before
            // it reads or clears a flag.
            var trigger = -1;
            if (item.Find("trigger") is { } triggerNode)
            {
                var triggerName = triggerNode.GetString("a trigger name");
                trigger = triggers.IndexOf(triggerName);
                if (trigger < 0)
                    throw triggerNode.Error($"there is no trigger '{triggerName}'; expected one of the \"triggers\": {Listing(triggers)}");
            }
            var conditions = ReadConditions(item.Find("when"));
            float? exitTime = null;
            if (item.Find("exitTime") is { } exitNode)
            {
                // Compared with elapsed time over clip length, which does not wrap when the clip
                // loops, so values above 1 are meaningful: 2.5 on a looping clip waits for two and
                // a half plays.
                exitTime = exitNode.GetFloat();
                if (exitTime < 0f)
                    throw exitNode.Expected("an exit time of at least 0 (a fraction of the clip, 1 for its end)");
            }
            // An empty "when" list counts as no conditions, so it does not satisfy this check by
            // itself.
            if (trigger < 0 && conditions.Count == 0 && exitTime is null)
                throw item.Error("the transition would fire in every frame; expected a \"trigger\", \"when\" conditions or an \"exitTime\"");
            (from == AnimationTransition.AnyState ? fromAny : fromState).Add(new AnimationTransition(from, to, trigger, conditions, exitTime));
        }
        fromAny.AddRange(fromState);
        return fromAny;
    }

    private List<AnimationCondition> ReadConditions(ContentNode? node)
    {
        var conditions = new List<AnimationCondition>();
        if (node is null)
            return conditions;
        const string form = "a condition: { \"parameter\": \"Direction\", \"greater\": 0 } or { \"parameter\": \"Direction\", \"less\": 0 }";
        node.RequireArray("the conditions: [{ \"parameter\": \"Direction\", \"greater\": 0 }, …]");
        foreach (var item in node.Items)
        {
            item.RequireObject(form);
            item.AllowOnly("parameter", "greater", "less");
            var parameter = FloatOf(Require(item, "parameter", "the float parameter it tests"));
            var greater = item.Find("greater");
            var less = item.Find("less");
            // Equal results mean both keys are present or both are absent; either way the
            // direction of the test is undecided.
            if ((greater is null) == (less is null))
                throw item.Expected($"{form}, with exactly one of \"greater\" and \"less\"");
            // Which key is present sets the direction and its value is the threshold: "less": 0
            // becomes Greater = false with threshold 0, and a parameter at exactly 0 does not
            // satisfy it.
            conditions.Add(new AnimationCondition(parameter, greater is not null, (greater ?? less)!.GetFloat()));
        }
        return conditions;
    }

    /// <summary>
    /// Returns the index into the states list, or AnimationTransition.AnyState for "*" where that
    /// is allowed. Only a transition's "from" allows it; elsewhere "*" fails as an unknown state.
    /// </summary>
    private int StateOf(ContentNode node, bool allowAny)
    {
        var stateName = node.GetString(allowAny ? "a state name or \"*\"" : "a state name");
        if (allowAny && stateName == AnyState)
            return AnimationTransition.AnyState;
        var index = stateNames.IndexOf(stateName);
        if (index < 0)
            throw node.Error($"there is no state '{stateName}'; expected one of: {Listing(stateNames)}{(allowAny ? $", or \"{AnyState}\" for any" : "")}");
        return index;
    }

    /// <summary>
    /// Finds only what ReadFloats has stored, so a trigger's name is refused here.
    /// </summary>
    private int FloatOf(ContentNode node)
    {
        var parameter = node.GetString("the name of a float parameter");
        var index = floats.FindIndex(f => f.Name == parameter);
        if (index < 0)
            throw node.Error($"there is no float parameter '{parameter}'; expected one of the \"floats\": {Listing(floats.Select(f => f.Name))}");
        return index;
    }

    /// <summary>
    /// The error is placed at the parent, as a missing key has no node of its own to point to.
    /// </summary>
    private static ContentNode Require(ContentNode parent, string key, string what) =>
        parent.Find(key) ?? throw parent.Error($"\"{key}\" is missing; expected {what}");

    /// <summary>
    /// Keeps an error message readable when nothing was declared, instead of ending it after
    /// "expected one of:".
    /// </summary>
    private static string Listing(IEnumerable<string> names)
    {
        var list = string.Join(", ", names);
        return list.Length == 0 ? "(none declared)" : list;
    }
}
