/*
 * Checks that held keys, the pad and the mouse wheel move the same aim point that dragging moves,
 * and that fire buttons act as taps. Each test begins with a started level and three shots, sends
 * input through the rig, advances frames and compares two angles: that of the aim point, which
 * input changes at once, and that of the barrel, which follows over several frames. Expected turns
 * are worked out from the touch controller's own rates, so changing a rate does not break them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Runtime.Gameplay.Tests;

/// <summary>Keys, the pad's stick and the mouse wheel aim the cannon by moving the drag's aim point along its segment.</summary>
public class CannonKeyAimTests
{
    private readonly PlayWorld play = new();
    private readonly CannonRig rig;

    public CannonKeyAimTests() => rig = new CannonRig(play).Start();

    private CannonController Cannon => rig.Cannon;

    /// <summary>
    /// Where the cannon is told to point, not where the barrel is; the two differ while the barrel
    /// is still turning.
    /// </summary>
    private float AimDegrees => AngleOf(Cannon.lookPoint - Cannon.Transform.Position);

    private static float AngleOf(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * Rotation.RadiansToDegrees - 90f;

    /// <summary>How far the aim point lies off the line of the aiming segment.</summary>
    private float OffTheSegment()
    {
        var along = Vector3.Normalize(Cannon.lookPointLimit_Negative - Cannon.lookPointLimit_Positive);
        var offset = Cannon.lookPoint - Cannon.lookPointLimit_Positive;
        // Removing the part of the offset that runs along the segment leaves the part at right
        // angles to it, whose length is the distance from the line.
        return (offset - along * Vector3.Dot(offset, along)).Length();
    }

    [Theory]
    [InlineData(Key.Left, false, 1f, "positive")]
    [InlineData(Key.A, false, 1f, "positive")]
    [InlineData(Key.Right, false, -1f, "negative")]
    [InlineData(Key.D, false, -1f, "negative")]
    [InlineData(Key.Left, true, 0.2f, "positive")]
    public void A_held_aim_key_turns_the_aim_at_a_steady_rate_along_the_segment_and_stops_at_its_end(Key key, bool fine, float share, string end)
    {
        var start = AimDegrees;
        // Shift goes down before the aim key, so the fine rate, a fifth of the full one, applies
        // from the first frame.
        if (fine)
            rig.Keys.Press(Key.LeftShift);
        rig.Keys.Press(key);

        var angles = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            play.Frames(5);
            angles.Add(AimDegrees);
            Assert.True(OffTheSegment() < 1e-4f, $"the aim point left the segment by {OffTheSegment()}");
        }
        // Every twelfth of a second the same turn, however near the segment's end: the rate is an angle, not a length.
        var step = TouchController.AimDegreesPerSecond * share * 5f * PlayWorld.FrameSeconds;
        // Prepending the start angle pairs each reading with the one before it, so the first pair
        // is the first reading minus the start. Zip drops the surplus last element.
        Assert.All(angles.Zip(angles.Prepend(start)), pair => Assert.Equal(step, pair.First - pair.Second, 2));

        // Fifteen seconds is long enough to reach the segment's end even at the fine rate, and
        // holding the key on must not push the aim past it.
        play.Frames(60 * 15);
        var limit = end == "negative" ? Cannon.lookPointLimit_Negative : Cannon.lookPointLimit_Positive;
        Assert.True(Vector3.Distance(limit, Cannon.lookPoint) < 1e-4f, $"aim point {Cannon.lookPoint}, segment end {limit}");
        Assert.Equal(AngleOf(limit - Cannon.Transform.Position), rig.BarrelDegrees, 1);
    }

    [Fact]
    public void The_barrel_follows_a_held_key_frame_by_frame_and_stops_when_the_key_is_let_go_short_of_the_aim()
    {
        rig.Keys.Press(Key.Left);
        var barrel = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            play.Frames(1);
            barrel.Add(rig.BarrelDegrees);
        }
        // Pairs each frame's angle with the next. Left turns towards positive angles, so every
        // pair must rise strictly.
        Assert.All(barrel.Zip(barrel.Skip(1)), pair => Assert.True(pair.Second > pair.First, "the barrel turns in every frame the key is held"));

        rig.Keys.Release(Key.Left);
        // Letting go of the key does not halt the barrel: it goes on turning until it meets the
        // aim point, unlike after a drag's last move.
        play.Frames(90);
        Assert.Equal(AimDegrees, rig.BarrelDegrees, 1);
    }

    [Fact]
    public void A_notch_of_the_wheel_turns_the_aim_by_a_fine_step_and_the_barrel_all_the_way_to_it()
    {
        var start = AimDegrees;
        rig.Pointer.Scroll(2f);
        play.Frames(1);
        // The aim takes the whole turn within one frame. One notch back then leaves a net turn of
        // a single notch, and the 120 frames are there for the barrel to catch up.
        Assert.Equal(start + 2f * TouchController.WheelAimDegrees, AimDegrees, 3);

        rig.Pointer.Scroll(-1f);
        play.Frames(120);
        Assert.Equal(start + TouchController.WheelAimDegrees, AimDegrees, 3);
        Assert.Equal(AimDegrees, rig.BarrelDegrees, 1);
    }

    /// <summary>
    /// Tilts of 0.15 and -0.18 give nothing, and 0.6 gives half the full rate, which fits a dead
    /// zone of 0.2 with the rest rescaled: (0.6 - 0.2) / (1 - 0.2) = 0.5. The sign flips because
    /// pushing right turns towards negative angles.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.18f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.6f, -0.5f)]
    public void The_stick_aims_in_proportion_beyond_its_dead_zone(float stickX, float share)
    {
        var start = AimDegrees;
        rig.Keys.SetStick(new Vector2(stickX, 0f));
        play.Frames(30);

        Assert.Equal(TouchController.AimDegreesPerSecond * share * 30 * PlayWorld.FrameSeconds, AimDegrees - start, 2);
    }

    [Fact]
    public void The_pads_d_pad_aims_as_the_arrow_keys_do()
    {
        var start = AimDegrees;
        rig.Keys.Press(PadButton.DPadRight);
        play.Frames(30);

        // Thirty frames are half a second, hence the factor; right is the negative direction.
        Assert.Equal(-TouchController.AimDegreesPerSecond * 0.5f, AimDegrees - start, 2);
    }

    [Fact]
    public void Space_Enter_and_the_pads_south_button_each_fire_as_a_tap_does_even_within_one_frame()
    {
        rig.Keys.Press(Key.Space);
        rig.Keys.Release(Key.Space);
        rig.Keys.Press(Key.Enter);
        rig.Keys.Release(Key.Enter);
        play.Frames(1);
        // Both keys were pressed and released before a frame ran, and each still counts as its own
        // shot: two balls, one round left.
        Assert.Equal((2, 1), (Cannon.bullets.Count, rig.Level.Ammo.Value));

        rig.Keys.Press(PadButton.South);
        play.Frames(1);
        rig.Keys.Press(Key.Space);
        play.Frames(1);
        // The pad's button used the last round, so the final press of Space must change neither
        // number.
        Assert.Equal((3, 0), (Cannon.bullets.Count, rig.Level.Ammo.Value));
    }

    [Fact]
    public void A_drag_takes_the_barrel_over_from_a_key_aim_and_turns_it_only_while_it_moves()
    {
        // Forty notches send the aim so far that the barrel cannot reach it in the few frames
        // before the drag begins.
        rig.Pointer.Scroll(40f);
        play.Frames(1);
        rig.DragBy(new Vector2(0f, 0f), new Vector2(0.5f, 0f), moves: 1);
        var held = rig.BarrelDegrees;
        Assert.True(MathF.Abs(held - AimDegrees) > 2f, "the drag began while the barrel was still turning");

        play.Frames(60);
        // If the wheel's turn were still running, the barrel would go on moving here; exact
        // equality shows that the drag has ended it.
        Assert.Equal(held, rig.BarrelDegrees);
        rig.Release();
    }
}
