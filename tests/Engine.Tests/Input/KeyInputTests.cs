/*
 * Tests how KeyInput turns key, pad and stick reports into what a game reads during a frame. Each
 * test reports changes through Press, Release, SetStick or a key source, steps the world once to
 * make them current, and then reads presses, held state or the stick. A press is an event that can
 * be taken once and lasts for one frame, while being down is a state that lasts until the release.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Core;

namespace Engine.Tests.Input;

public class KeyInputTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no key state leaks from one
    /// case into the next.
    /// </summary>
    private readonly World world = TestScenes.NewWorld();
    private readonly KeyInput keys;

    public KeyInputTests() => keys = KeyInput.Install(world);

    // "+K" presses K, "-K" releases it, "|" ends the frame; the expectation lists each frame's presses of Space (taken
    // one by one) and whether it is down at the end of the frame.
    [Theory]
    [InlineData("a press and release within one frame is one press", "+Space -Space |", "1 up")]
    [InlineData("held over frames, it is one press", "+Space | | -Space |", "1 down, 0 down, 0 up")]
    [InlineData("two presses within one frame are two", "+Space -Space +Space -Space |", "2 up")]
    [InlineData("press, release and press within one frame: two presses, and down", "+Space -Space +Space |", "2 down")]
    [InlineData("a release alone presses nothing", "-Space |", "0 up")]
    [InlineData("other keys are not Space", "+Enter -Enter +A |", "0 up")]
    public void Presses_and_releases_within_a_frame_are_kept(string description, string script, string expected)
    {
        var frames = new List<string>();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                world.Step(1f / 60f);
                // Taking until TakePress says no counts the presses of this frame. For "+Space
                // -Space +Space |" it succeeds twice and the key is still held, which gives "2
                // down".
                var presses = 0;
                while (keys.TakePress(Key.Space))
                    presses++;
                frames.Add($"{presses} {(keys.IsDown(Key.Space) ? "down" : "up")}");
                continue;
            }
            // The text after the sign must be the name of a Key, or Enum.Parse throws and the case
            // fails.
            var key = Enum.Parse<Key>(step[1..]);
            if (step[0] == '+')
                keys.Press(key);
            else
                keys.Release(key);
        }
        Assert.True(expected == string.Join(", ", frames), $"{description}: got {string.Join(", ", frames)}");
    }

    [Fact]
    public void A_press_taken_once_is_gone_and_one_nobody_took_is_dropped_with_the_next_frame()
    {
        keys.Press(Key.R);
        keys.Press(PadButton.South);
        world.Step(1f / 60f);

        Assert.True(keys.WasPressed(Key.R));
        Assert.True(keys.TakePress(Key.R));
        Assert.False(keys.WasPressed(Key.R));
        Assert.False(keys.TakePress(Key.R));
        // Still true because nobody has taken the press of PadButton.South; taking R removed only
        // R's press.
        Assert.True(keys.AnyPressed);

        // No new report comes before this step, so the untaken press is dropped, yet South stays
        // down because it was never released.
        world.Step(1f / 60f);
        Assert.False(keys.TakePress(PadButton.South));
        Assert.True(keys.IsDown(PadButton.South));
        Assert.False(keys.AnyPressed);
    }

    /// <summary>
    /// The rows fit a dead zone of 0.2 measured on the stick's length: (0.12, -0.12) is about 0.17
    /// long and reads zero, and 0.6 becomes (0.6 - 0.2) / (1 - 0.2) = 0.5. The corner (0.9, 0.9) is
    /// longer than 1 and is cut back to length 1, 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.19f, 0f, 0f, 0f)]
    [InlineData(0.12f, -0.12f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.9f, 0.9f, 0.7071f, 0.7071f)]
    public void The_stick_reads_nothing_within_its_dead_zone_and_rises_from_zero_beyond_it(float x, float y, float expectedX, float expectedY)
    {
        keys.SetStick(new Vector2(x, y));
        world.Step(1f / 60f);

        Assert.Equal(expectedX, keys.Stick.X, 3);
        Assert.Equal(expectedY, keys.Stick.Y, 3);
    }

    [Fact]
    public void Just_past_the_dead_zone_the_stick_moves_only_a_little()
    {
        // The range holds only if the output starts from zero at the edge of the zone; simply
        // cutting off small values would let the stick jump to the zone's full width here.
        var justPast = KeyInput.WithoutDeadZone(new Vector2(KeyInput.StickDeadZone + 0.01f, 0f));
        Assert.InRange(justPast.X, 0.001f, 0.02f);
    }

    private sealed class Script(params (bool Down, Key Key)[] changes) : IKeySource
    {
        public void Feed(KeyInput input)
        {
            foreach (var (down, key) in changes)
            {
                if (down)
                    input.Press(key);
                else
                    input.Release(key);
            }
            // The changes are fed once; a later call finds an empty list, so stepping further does
            // not press the keys again.
            changes = [];
        }
    }

    [Fact]
    public void The_source_is_asked_at_the_start_of_the_input_phase()
    {
        // Left goes down and up within a single feed, so its press can be taken although the key
        // is no longer held. Both are visible after one step, which shows that the source is read
        // before that frame's input is worked out.
        keys.Source = new Script((true, Key.Left), (false, Key.Left), (true, Key.Right));
        world.Step(1f / 60f);

        Assert.True(keys.TakePress(Key.Left));
        Assert.False(keys.IsDown(Key.Left));
        Assert.True(keys.IsDown(Key.Right));
    }

    [Fact]
    public void Keys_allocate_nothing_in_steady_state()
    {
        // One round before the measurement keeps allocations of the first use out of the count.
        keys.Press(Key.Space);
        world.Step(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            keys.Press(Key.Space);
            keys.Release(Key.Space);
            keys.SetStick(new Vector2(0.5f, 0f));
            world.Step(1f / 60f);
            keys.TakePress(Key.Space);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
