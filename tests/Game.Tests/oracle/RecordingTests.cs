/*
 * Writes recordings to a temporary folder and reads them back, checks how a gesture unfolds into
 * pointer actions, and feeds the reader damaged text. Solutions go through Recording.Read with a
 * ContentRoot on that folder, while an attempt is parsed straight from its bytes. A recording
 * holds gestures, timed in frames, or shots, timed in physics steps, and the two have limits of
 * their own.
 */
using System.Numerics;
using Engine.Content;
using Engine.Input;
using Runtime.Oracle;

namespace Runtime.Oracle.Tests;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case writes to a folder of its own
    /// and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("shatterball-solution-").FullName;

    /// <summary>
    /// The tests write straight to the solution path, which fails unless its folder exists.
    /// </summary>
    public RecordingTests() => Directory.CreateDirectory(Path.Combine(folder, Recording.SolutionFolder));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Coordinates such as 1/3 show whether the text keeps every bit of a float. The gestures must
    /// not overlap: the tap at 30 ends at 31, and the drag from 40 takes 3 + 10 frames and releases
    /// at 54, well before the tap at 81.
    /// </summary>
    [Fact]
    public void A_written_solution_reads_back_with_the_very_same_floats()
    {
        var solution = new Recording("level_07", 2, [
            Gesture.Tap(30, new Vector2(540f, 860f)),
            new Gesture(40, new Vector2(540f, 860f), [new GestureLeg(new Vector2(563.25f, 892.75f), 3), new GestureLeg(new Vector2(1f / 3f, 1919.9f), 10)]),
            Gesture.Tap(81, new Vector2(540.125f, 860f)),
        ]);
        File.WriteAllText(Path.Combine(folder, Recording.SolutionPath("level_07")), solution.Format());

        var read = Recording.Read(new ContentRoot(folder), Recording.SolutionPath("level_07"));

        Assert.Equal(("level_07", 2), (read.Scene, read.Stars));
        // Joined to text, the legs are compared by content; an array or list inside a tuple would
        // be compared by reference.
        Assert.Equal(solution.Gestures.Select(g => (g.Frame, g.Start, string.Join(";", g.Legs))), read.Gestures.Select(g => (g.Frame, g.Start, string.Join(";", g.Legs))));
    }

    /// <summary>
    /// Two shots share step 64, which is allowed: steps may repeat but not go back. The attempt has
    /// no gestures, and its broken count and lost outcome must survive as well as its aims.
    /// </summary>
    [Fact]
    public void A_written_attempt_reads_back_with_its_shots_and_its_end_exactly()
    {
        // Aims as the barrel turns to them: rotations whose floats have no short decimal form.
        var attempt = new Recording("level_03", 1, [], [
            new RecordedShot(64, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.61086524f)),
            new RecordedShot(64, Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f), 0.2f))),
            new RecordedShot(731, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f / 3f)),
        ], Broken: 2, Won: false);
        File.WriteAllText(Path.Combine(folder, "attempt.json"), attempt.Format("an attempt"));

        var read = Recording.Parse("attempt.json", File.ReadAllBytes(Path.Combine(folder, "attempt.json")));

        Assert.Equal(("level_03", 1, 2, (bool?)false), (read.Scene, read.Stars, read.Broken, read.Won));
        Assert.Empty(read.Gestures);
        Assert.Equal(attempt.Shots, read.Shots);
        // The first aim turns by -0.61086524 radians, which is -35 degrees.
        Assert.Equal(-35f, read.Shots[0].Degrees, 3);
    }

    /// <summary>
    /// Each leg is split evenly over its frames: 30 units in 3 frames and then 20 units in 2 both
    /// move 10 a frame. The press is at frame 10, the five moves at 11 to 15, and the release at 10
    /// + 3 + 2 + 1 = 16, which is also EndFrame. A tap has no legs, so its release directly follows
    /// its press.
    /// </summary>
    [Fact]
    public void A_drag_moves_once_a_frame_along_its_legs_and_releases_the_frame_after()
    {
        var drag = new Gesture(10, new Vector2(0f, 0f), [new GestureLeg(new Vector2(30f, 0f), 3), new GestureLeg(new Vector2(30f, 20f), 2)]);

        var actions = drag.Actions().ToList();

        Assert.Equal([
            new PointerAction(10, PointerActionKind.Press, new Vector2(0f, 0f)),
            new PointerAction(11, PointerActionKind.Move, new Vector2(10f, 0f)),
            new PointerAction(12, PointerActionKind.Move, new Vector2(20f, 0f)),
            new PointerAction(13, PointerActionKind.Move, new Vector2(30f, 0f)),
            new PointerAction(14, PointerActionKind.Move, new Vector2(30f, 10f)),
            new PointerAction(15, PointerActionKind.Move, new Vector2(30f, 20f)),
            new PointerAction(16, PointerActionKind.Release, new Vector2(30f, 20f)),
        ], actions);
        Assert.Equal(16, drag.EndFrame);
        Assert.Equal([new PointerAction(4, PointerActionKind.Press, Vector2.One), new PointerAction(5, PointerActionKind.Release, Vector2.One)], Gesture.Tap(4, Vector2.One).Actions());
    }

    /// <summary>
    /// The limits follow from the 300 s of a replay: 18000 frames at 60 a second and 15000 steps at
    /// 50, so the last valid ones are 17999 and 14999. Of two legs of 9000 frames from frame 5, the
    /// first ends in time and the second is blamed, at 18005. A tap at 5 ends at 6, so the next
    /// gesture may not start at 6. An aim must have length 1, and [0.5, 0.5] has about 0.71.
    /// </summary>
    [Theory]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 30 } ] }""", "line 1, $.gestures[0]: expected exactly one of \"tap\" and \"drag\"")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": -1, "tap": [1, 1] } ] }""", "$.gestures[0].frame: expected a frame from 0 to 17999, within the 300 s a replay gives a level")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 2000000000, "tap": [1, 1] } ] }""", "$.gestures[0].frame: expected a frame from 0 to 17999")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "drag": [[1, 1], [2, 2, 2000000000]] } ] }""", "$.gestures[0].drag[1][2]: this leg ends the drag past frame 18000")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "drag": [[1, 1], [2, 2, 9000], [1, 1, 9000]] } ] }""", "$.gestures[0].drag[2][2]: this leg ends the drag past frame 18000")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "tap": [1, 1] }, { "frame": 6, "tap": [1, 1] } ] }""", "$.gestures[1]: this gesture starts at frame 6, before the one before it has ended (frame 6)")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "tap": [1200, 1] } ] }""", "$.gestures[0].tap: the point (1200, 1) lies outside the 1080 x 1920 design frame")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "drag": [[1, 1]] } ] }""", "$.gestures[0].drag: expected a start and at least one leg")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "drag": [[1, 1], [2, 2]] } ] }""", "$.gestures[0].drag[1]: expected a leg [x, y, frames]")]
    [InlineData("""{ "scene": "level_01", "gestures": [ { "frame": 5, "drag": [[1, 1], [2, 2, 0]] } ] }""", "$.gestures[0].drag[1][2]: expected a leg of at least 1 frame")]
    [InlineData("""{ "scene": "level_01", "stars": 4, "gestures": [] }""", "$.stars: expected a number of stars from 0 to 3")]
    [InlineData("""{ "scene": "level_01", "gesture": [] }""", "$.gesture")]
    [InlineData("""{ "gestures": [] }""", "expected a \"scene\" member")]
    [InlineData("""{ "scene": "level_01", "stars": 1 }""", "expected a \"gestures\" member, a list of gestures, or a \"shots\" member")]
    [InlineData("""{ "scene": "level_01", "shots": [ { "step": 15000, "aim": [0, 1] } ] }""", "$.shots[0].step: expected a step from 0 to 14999")]
    [InlineData("""{ "scene": "level_01", "shots": [ { "step": 9, "aim": [0, 1] }, { "step": 8, "aim": [0, 1] } ] }""", "$.shots[1].step: this shot is fired at step 8, before the one before it (step 9)")]
    [InlineData("""{ "scene": "level_01", "shots": [ { "step": 9, "aim": [0.5, 0.5] } ] }""", "$.shots[0].aim: [0.5, 0.5] is not a rotation")]
    [InlineData("""{ "scene": "level_01", "shots": [ { "step": 9, "aim": 30 } ] }""", "$.shots[0].aim: expected the barrel's rotation as [z, w]")]
    [InlineData("""{ "scene": "level_01", "shots": [ { "step": 9 } ] }""", "$.shots[0]: expected a \"aim\" member")]
    [InlineData("""{ "scene": "level_01", "broken": -1, "shots": [] }""", "$.broken: expected a number of broken bottles")]
    public void A_damaged_solution_names_the_file_the_place_and_what_was_expected(string text, string expected)
    {
        File.WriteAllText(Path.Combine(folder, Recording.SolutionPath("level_01")), text);

        var error = Assert.Throws<ContentException>(() => Recording.Read(new ContentRoot(folder), Recording.SolutionPath("level_01")));

        Assert.StartsWith("solutions/level_01.json", error.Message);
        // Most cases give only a part of the message, from the JSON path on, so it is searched for
        // rather than compared whole.
        Assert.Contains(expected, error.Message);
    }
}
