/*
 * Tests how an animation controller plays clips, takes transitions and writes poses to scene
 * objects over time. Most tests build a Box, set triggers or floats on its controller, advance the
 * world in fixed steps and compare the pose with values worked out from the clip's keys. A
 * transition and the first step of the new clip happen in the same frame, so n frames after a
 * trigger the clip stands at n * 0.125 seconds. Each test has its own world, so no state passes
 * between them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.Animation;

public class AnimationControllerTests
{
    // An eighth of a second is exact in binary, so clip times add up without drift.
    private const float Frame = 0.125f;

    /// <summary>
    /// No "initial" is given, so play begins in Idle, the first state. Rest holds the lid at -1, a
    /// position Slide never gives it, so the lid's x tells which clip wrote it. Open has a
    /// transition to itself, which lets a trigger restart it, and the transition from any state to
    /// Spin has a condition that stays true while Direction is negative.
    /// </summary>
    private const string BoxController = """
        {
          "triggers": ["Activate"],
          "floats": { "Direction": 1 },
          "states": {
            "Idle": { "clip": "Rest" },
            "Open": { "clip": "Slide" },
            "Spin": { "clip": "Turn", "speedParameter": "Direction" },
            "Done": { "clip": "Rest" },
          },
          "transitions": [
            { "from": "Idle", "to": "Open", "trigger": "Activate" },
            { "from": "Open", "to": "Open", "trigger": "Activate" },
            { "from": "Open", "to": "Done", "exitTime": 1 },
            { "from": "*", "to": "Spin", "when": [{ "parameter": "Direction", "less": 0 }] },
          ],
          "clips": {
            "Rest": { "tracks": [{ "target": "Lid", "property": "position.x", "keys": [[0, -1]] }] },
            "Slide": {
              "length": 1,
              "tracks": [
                { "target": "Lid", "property": "position.x", "keys": [[0, 0], [1, 2]] },
                { "target": "Lid", "property": "scale.y", "keys": [[0, 1], [0.5, 3], [1, 1]] },
                { "target": "Glow", "property": "active", "keys": [[0, 0], [0.5, 1]] },
              ],
            },
            "Turn": {
              "length": 1, "loop": true,
              "tracks": [{ "property": "rotation", "keys": [[0, 0], [1, 360]] }],
            },
          },
        }
        """;

    /// <summary>
    /// A small scene with the controller on the root and two children, Lid and Glow, whose names
    /// match the track targets in BoxController. A test that passes its own JSON must target these
    /// names or the root.
    /// </summary>
    private sealed class Box
    {
        public readonly World World = TestScenes.NewWorld();
        public readonly SceneObject Root;
        public readonly Transform Lid;
        public readonly SceneObject Glow;
        public readonly AnimationController Controller;

        public Box(string json = BoxController)
        {
            Root = World.CreateObject("Box");
            Lid = World.CreateObject("Lid").Transform;
            Lid.SetParent(Root.Transform);
            Glow = World.CreateObject("Glow");
            Glow.Transform.SetParent(Root.Transform);
            Controller = Root.AddComponent<AnimationController>();
            Controller.Controller = AnimationControllerAsset.Load("animation/box.json", json);
        }

        public void Step(int frames = 1)
        {
            // The world is stepped rather than the controller, so the enabled flag and clones in
            // the same world are covered too.
            for (var i = 0; i < frames; i++)
                World.Step(Frame);
        }
    }

    [Fact]
    public void A_clip_moves_its_transform_along_the_keys_and_holds_the_last_one()
    {
        var box = new Box();
        box.Controller.SetTrigger("Activate");
        var seen = new List<(float X, float ScaleY, bool Glow)>();

        for (var frame = 0; frame < 10; frame++)
        {
            box.Step();
            seen.Add((box.Lid.LocalPosition.X, box.Lid.LocalScale.Y, box.Glow.ActiveSelf));
        }

        // Frame 1 takes the transition; from there each frame plays an eighth of the one-second clip.
        Assert.Equal(0.25f, seen[0].X, 5);
        // The fourth frame is at 0.5 seconds, halfway along the slide from 0 to 2 and exactly on
        // the middle scale key.
        Assert.Equal(1f, seen[3].X, 5);
        Assert.Equal(3f, seen[3].ScaleY, 5);
        // The active track does not blend between its keys: the glow stays off at 0.375 seconds
        // and comes on at the key at 0.5.
        Assert.Equal(new[] { false, false, false, true, true, true, true }, seen.Take(7).Select(s => s.Glow));
        Assert.Equal(1.75f, seen[6].X, 5);
        Assert.Equal("Done", box.Controller.CurrentState);
        // Done plays Rest, which puts the lid back at -1. This shows that the exit transition was
        // taken and that its clip is being applied.
        Assert.Equal(-1f, seen[9].X, 5);
    }

    [Fact]
    public void The_initial_state_plays_until_its_trigger_which_is_used_up_by_one_transition()
    {
        var box = new Box();
        box.Step(3);
        Assert.Equal("Idle", box.Controller.CurrentState);
        Assert.Equal(-1f, box.Lid.LocalPosition.X);

        box.Controller.SetTrigger("Activate");
        box.Step();
        Assert.Equal("Open", box.Controller.CurrentState);
        // If the trigger stayed set, the transition from Open to itself would restart the clip on
        // each following frame, and the position of 0.75 checked below would not be reached.
        Assert.False(box.Controller.IsTriggerSet("Activate"));

        box.Step(2);
        Assert.Equal(0.75f, box.Lid.LocalPosition.X, 5);

        box.Controller.SetTrigger("Activate");
        box.Step();
        // The second trigger restarts Open, so the lid is back at one frame's 0.25. Had the clip
        // run on, it would be at 0.5 seconds and the lid at 1.
        Assert.Equal(0.25f, box.Lid.LocalPosition.X, 5);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_and_speed_one_resumes_it()
    {
        var box = new Box();
        box.Controller.SetTrigger("Activate");
        box.Step(2);
        var held = box.Lid.LocalPosition.X;

        box.Controller.Speed = 0f;
        // Twenty frames are 2.5 seconds, longer than the clip, so the exit transition would have
        // been taken if time still ran.
        box.Step(20);
        Assert.Equal(held, box.Lid.LocalPosition.X);
        Assert.Equal("Open", box.Controller.CurrentState);

        box.Controller.Speed = 1f;
        box.Step();
        Assert.Equal(held + 0.25f, box.Lid.LocalPosition.X, 5);
    }

    [Fact]
    public void A_disabled_controller_does_nothing_and_its_triggers_wait_for_it()
    {
        var box = new Box();
        box.Step();
        box.Controller.Enabled = false;
        // A position no clip gives. If the disabled controller still wrote its pose, Idle would
        // pull the lid back to -1.
        box.Lid.LocalPosition = new Vector3(5, 0, 0);

        box.Controller.SetTrigger("Activate");
        box.Step(4);
        Assert.Equal(5f, box.Lid.LocalPosition.X);
        Assert.Equal("Idle", box.Controller.CurrentState);

        box.Controller.Enabled = true;
        box.Step();
        Assert.Equal("Open", box.Controller.CurrentState);
        // The trigger set while disabled is used on the first enabled frame, and the clip starts
        // from its beginning, not from the time spent waiting.
        Assert.Equal(0.25f, box.Lid.LocalPosition.X, 5);
    }

    [Fact]
    public void A_float_parameter_enters_a_state_once_and_plays_its_looping_clip_backwards()
    {
        var box = new Box();
        box.Controller.SetFloat("Direction", -1f);
        box.Step();
        Assert.Equal("Spin", box.Controller.CurrentState);

        box.Step(3);
        // Four eighths of a turn backwards in a clip that loops: the state kept running rather than restarting.
        Assert.Equal(-4 * Frame, box.Controller.StateTime, 5);
        // Half a turn can read as 180 or -180 degrees, so the sign is dropped. The direction is
        // already checked by the negative state time.
        Assert.Equal(180f, MathF.Abs(Rotation.ZDegrees(box.Root.Transform.LocalRotation)), 3);
        // Unlike a trigger, a float is not used up by the transition it causes.
        Assert.Equal(-1f, box.Controller.GetFloat("Direction"));
    }

    [Fact]
    public void A_clip_keys_the_colour_of_a_sprite_renderer_or_an_image()
    {
        var box = new Box("""
            {
              "states": { "Fade": { "clip": "Fade" } },
              "clips": { "Fade": { "length": 1, "tracks": [
                { "target": "Lid", "property": "color.a", "keys": [[0, 1], [1, 0]] },
                { "target": "Lid", "property": "color.g", "keys": [[0, 0.5]] },
              ] } },
            }
            """);
        var image = box.Lid.SceneObject.AddComponent<Image>();
        // Cloned after the Image is added, so the copy has one too. Disabling that and adding a
        // sprite renderer lets one step check both kinds of target with the same clip.
        var copy = box.World.Clone(box.Root);
        var copyLid = copy.Transform.Find("Lid")!.SceneObject;
        copyLid.GetComponent<Image>()!.Enabled = false;
        var sprite = copyLid.AddComponent<SpriteRenderer>();

        box.Step(2);

        // Two frames are 0.25 seconds, so alpha has gone from 1 to 0.75. Green comes from its
        // single key, and red and blue, which have no track, keep their 1.
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.75f), image.Color);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.75f), sprite.Color);
    }

    [Fact]
    public void A_track_whose_target_is_missing_is_reported_and_the_others_still_play()
    {
        var box = new Box();
        var errors = new List<string>();
        box.World.Log.AddSink((level, message) => errors.Add($"{level}: {message}"));
        // Renamed before the first step, so the Slide track that targets Glow finds no child of
        // that name.
        box.Glow.Name = "Halo";
        box.Step();

        box.Controller.SetTrigger("Activate");
        box.Step(2);

        Assert.Equal(0.5f, box.Lid.LocalPosition.X, 5);
        // Slide plays for two frames, yet the missing target is reported once rather than on each
        // frame.
        var error = Assert.Single(errors);
        Assert.Contains("Error", error);
        Assert.Contains("'box'", error);
        Assert.Contains("clip 'Slide'", error);
        Assert.Contains("'Glow'", error);
    }

    [Fact]
    public void Parameters_the_controller_does_not_declare_and_a_missing_asset_are_warned_about_and_change_nothing()
    {
        var box = new Box();
        var warnings = new List<string>();
        box.World.Log.AddSink((level, message) => warnings.Add(message));

        // Neither name is declared by BoxController. The float "Speed" is a parameter name here
        // and has nothing to do with the controller's Speed property.
        box.Controller.SetTrigger("Explode");
        box.Controller.SetFloat("Speed", 3f);
        box.Step(2);
        Assert.Equal("Idle", box.Controller.CurrentState);

        box.Controller.Controller = null;
        box.Controller.SetTrigger("Activate");
        box.Step();

        Assert.Equal(-1f, box.Lid.LocalPosition.X);
        // Collection also checks count and order: one warning for each of the three bad calls, and
        // none from the steps, even the one taken without an asset.
        Assert.Collection(warnings,
            w => Assert.Contains("no trigger 'Explode'; it declares: Activate", w),
            w => Assert.Contains("no float parameter 'Speed'; it declares: Direction", w),
            w => Assert.Contains("on 'Box' has no controller asset; 'Activate' changes nothing", w));
    }

    [Fact]
    public void A_clone_animates_its_own_children()
    {
        var box = new Box();
        var copy = box.World.Clone(box.Root);
        var copyLid = copy.Transform.Find("Lid")!;

        copy.GetComponent<AnimationController>()!.SetTrigger("Activate");
        box.Step(2);

        Assert.Equal(0.5f, copyLid.LocalPosition.X, 5);
        // The trigger was set on the copy alone. The original stays in Idle, so neither the
        // trigger nor the lid its track moves is shared between the two.
        Assert.Equal(-1f, box.Lid.LocalPosition.X);
    }

    [Fact]
    public void Playing_allocates_nothing_in_steady_state()
    {
        var box = new Box();
        box.Controller.SetFloat("Direction", -1f);
        // These frames take the transition to Spin and play its clip first, so one-off work on
        // entering a state is not counted below.
        box.Step(4);

        var allocated = SteadyState.LeastAllocated(() =>
        {
            // Two hundred steps are 25 seconds, so the one-second clip wraps many times while
            // measured. Calling Advance directly keeps the rest of the world's step out of the
            // count.
            for (var i = 0; i < 200; i++)
                box.Controller.Advance(Frame);
        });

        Assert.Equal(0, allocated);
    }
}
