/*
 * Tests loading an animation controller from JSON, and the exact place and wording of the errors
 * for bad content. The tests share one well-formed document, Valid: some load it as it stands and
 * check the resulting states, transitions and curves, and others break one spot in it through
 * Replace and check the ContentException. Expected indices, JSON paths and one line number follow
 * the layout of Valid, so reordering or inserting entries there means updating the expectations.
 */
using Engine.Animation;
using Engine.Content;

namespace Engine.Tests.Animation;

public class AnimationControllerAssetTests
{
    /// <summary>
    /// The three tracks of Open each cover one way of writing keys: plain time and value pairs,
    /// pairs with flat tangents, and keys with explicit in and out tangents. Opening stands before
    /// Closed although "initial" names Closed, so the initial state differs from the first one in
    /// the list. The trailing commas are part of what the loader must accept.
    /// </summary>
    private const string Valid = """
        {
          "triggers": ["Activate"],
          "floats": { "Direction": 1 },
          "initial": "Closed",
          "states": {
            "Opening": { "clip": "Open", "speed": 2, "speedParameter": "Direction" },
            "Closed": { "clip": "Shut" },
          },
          "transitions": [
            { "from": "Closed", "to": "Opening", "trigger": "Activate" },
            { "from": "*", "to": "Closed", "when": [{ "parameter": "Direction", "less": 0 }] },
          ],
          "clips": {
            "Shut": { "tracks": [] },
            "Open": { "tracks": [
              { "target": "Lid", "property": "position.y", "keys": [[0, 0], [0.5, 1], [1, 4]] },
              { "property": "rotation", "tangents": "flat", "keys": [[0, 0], [2, 90]] },
              { "property": "scale.x", "keys": [[0, 1, 0, 3], [1, 2, 0, 0]] },
            ] },
          },
        }
        """;

    [Fact]
    public void Reads_parameters_states_transitions_and_clips()
    {
        var asset = AnimationControllerAsset.Load("animation/door.json", Valid);

        Assert.Equal("door", asset.Name);
        Assert.Equal(new[] { "Activate" }, asset.Triggers);
        Assert.Equal(1f, asset.FloatDefaults[asset.FloatIndex("Direction")]);
        // Closed is the second state listed, so this fails if the loader ignores "initial" and
        // starts in the first.
        Assert.Equal("Closed", asset.States[asset.InitialState].Name);
        var opening = asset.States[asset.StateIndex("Opening")];
        // The second number is an index into the floats, not a value: Direction is the first float
        // declared, hence 0.
        Assert.Equal((2f, 0), (opening.Speed, opening.SpeedParameter));
        // The clip lasts until its last key when it gives no length.
        Assert.Equal(2f, opening.Clip.Length);
        // Transitions from any state are tried first.
        Assert.Equal(AnimationTransition.AnyState, asset.Transitions[0].From);
        // The door's trigger transition is written first but ends up at index 1, because the one
        // from any state moves ahead of it. Error paths such as $.transitions[0] in Mistakes still
        // count in the order of the JSON.
        Assert.Equal(asset.TriggerIndex("Activate"), asset.Transitions[1].Trigger);
    }

    /// <summary>
    /// The keys are (0, 0), (0.5, 1) and (1, 4). At 0.75 the time is halfway through the second
    /// stretch, giving 1 + 0.5 * 3 = 2.5; a smoothed curve could miss that. At 3, past the last
    /// key, the value stays at 4 although the clip itself lasts 2.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 2.5f)]
    [InlineData(3f, 4f)]
    public void Two_number_keys_join_in_straight_lines(float time, float expected)
    {
        // States keep the order of the JSON, so index 0 is Opening, whose clip is Open.
        var open = AnimationControllerAsset.Load("animation/door.json", Valid).States[0].Clip;

        Assert.Equal(expected, open.Tracks[0].Curve.Evaluate(time), 4);
    }

    [Fact]
    public void Flat_tangents_ease_and_explicit_ones_are_kept()
    {
        var open = AnimationControllerAsset.Load("animation/door.json", Valid).States[0].Clip;

        Assert.Equal((0f, 0f), (open.Tracks[1].Curve[0].OutTangent, open.Tracks[1].Curve[1].InTangent));
        // Time 0.5 is a quarter of the way to the key at 2, where a straight line would give 22.5
        // degrees. Starting with a flat tangent must leave the curve below that.
        Assert.True(open.Tracks[1].Curve.Evaluate(0.5f) < 90f / 4f);
        // The key is [0, 1, 0, 3]: time, value, in-tangent, out-tangent. The 3 must therefore
        // arrive as the out-tangent.
        Assert.Equal(3f, open.Tracks[2].Curve[0].OutTangent);
    }

    /// <summary>
    /// Each row gives a description, the broken JSON, the exact JSON path of the error and a piece
    /// of its problem text. The path names the value at fault, not the edit: a length of 1.5 is
    /// reported at tracks[1].keys[1][0], because the rotation key at 2 is the first to lie beyond
    /// it. Likewise, swapping times to 0, 1, 0.5 is reported at keys[2][0], the first key that goes
    /// back in time.
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        {
            "an unknown trigger in a transition",
            Replace("\"trigger\": \"Activate\" }", "\"trigger\": \"Open\" }"),
            "$.transitions[0].trigger", "there is no trigger 'Open'; expected one of the \"triggers\": Activate"
        },
        {
            "an unknown float in a condition",
            Replace("\"parameter\": \"Direction\"", "\"parameter\": \"Dir\""),
            "$.transitions[1].when[0].parameter", "there is no float parameter 'Dir'; expected one of the \"floats\": Direction"
        },
        {
            "an unknown float as a state's speed",
            Replace("\"speedParameter\": \"Direction\"", "\"speedParameter\": \"Pace\""),
            "$.states.Opening.speedParameter", "there is no float parameter 'Pace'"
        },
        {
            "an unknown state",
            Replace("\"to\": \"Opening\"", "\"to\": \"Ajar\""),
            "$.transitions[0].to", "there is no state 'Ajar'; expected one of: Opening, Closed"
        },
        {
            "an unknown clip",
            Replace("\"clip\": \"Shut\"", "\"clip\": \"Shot\""),
            "$.states.Closed.clip", "there is no clip 'Shot'; expected one of: Shut, Open"
        },
        {
            "an unknown property",
            Replace("\"position.y\"", "\"position.w\""),
            "$.clips.Open.tracks[0].property", "unknown property 'position.w'; expected one of: position.x"
        },
        {
            "the active flag of the animated object itself",
            Replace("{ \"property\": \"rotation\"", "{ \"property\": \"active\""),
            "$.clips.Open.tracks[1].property", "expected a \"target\" path"
        },
        {
            "keys out of time order",
            Replace("[0.5, 1], [1, 4]", "[1, 1], [0.5, 4]"),
            "$.clips.Open.tracks[0].keys[2][0]", "expected keys in time order"
        },
        {
            "a key beyond the clip's length",
            Replace("\"Open\": { \"tracks\"", "\"Open\": { \"length\": 1.5, \"tracks\""),
            "$.clips.Open.tracks[1].keys[1][0]", "expected a time from 0 to the clip's length 1.5"
        },
        {
            "a key of three numbers",
            Replace("[0.5, 1]", "[0.5, 1, 2]"),
            "$.clips.Open.tracks[0].keys[1]", "expected a key: [time, value] or [time, value, in-tangent, out-tangent], found an array of 3"
        },
        {
            "a transition that would fire every frame",
            Replace("\"trigger\": \"Activate\" }", "}"),
            "$.transitions[0]", "expected a \"trigger\", \"when\" conditions or an \"exitTime\""
        },
        {
            "an unknown key in a state",
            Replace("\"clip\": \"Shut\" }", "\"clip\": \"Shut\", \"loop\": true }"),
            "$.states.Closed.loop", "unknown key 'loop'; expected one of: clip, speed, speedParameter"
        },
        {
            "a condition with both comparisons",
            Replace("\"less\": 0", "\"less\": 0, \"greater\": 1"),
            "$.transitions[1].when[0]", "exactly one of \"greater\" and \"less\""
        },
        {
            "no states",
            """{ "states": {}, "clips": {} }""",
            "$.states", "expected at least one state"
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_name_the_file_the_line_and_the_place_and_say_what_was_expected(string description, string json, string jsonPath, string problem)
    {
        var error = Assert.Throws<ContentException>(() => AnimationControllerAsset.Load("animation/door.json", json));

        // The description goes into the failure message because the checks are joined in one
        // condition, which alone would not tell which row or which part failed.
        Assert.True(error.File == "animation/door.json" && error.JsonPath == jsonPath && error.Line is > 0, $"{description}: {error.Message}");
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void The_line_points_at_the_offending_value()
    {
        var error = Assert.Throws<ContentException>(() =>
            AnimationControllerAsset.Load("animation/door.json", Replace("\"clip\": \"Shut\"", "\"clip\": \"Shot\"")));

        Assert.Equal(7, error.Line);
    }

    private static string Replace(string from, string to)
    {
        // Without this check, a pattern that no longer occurs in Valid would leave the JSON
        // intact, and the caller would fail later for want of an error. The replacement changes
        // every occurrence, so a pattern must be long enough to match just the intended spot.
        Assert.Contains(from, Valid);
        return Valid.Replace(from, to);
    }
}
