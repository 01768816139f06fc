using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Runtime.Oracle;

/// <summary>
/// What was played on one level, in the one format of the level's recorded solution (<c>content/solutions/level_05.json</c>,
/// named after the level's scene, so that a level inserted before it renames nothing), of a player's attempt (kept in
/// the data folder) and of a continuation the live solver found. <see cref="Scene"/> names the level scene it was played
/// on, so a recording under the wrong name is recognised; <see cref="Stars"/> is what it collected.
/// <para>
/// <see cref="Gestures"/> are what a hand did, frames counted from the level's arrival at 60 frames a second, and
/// replay through the real pointer input. <see cref="Shots"/> are what the cannon did: each shot's physics step since
/// the arrival and the barrel's rotation as it fired; they replay the same at any frame rate, so a recording that has
/// them is replayed by them. An attempt also says how it ended (<see cref="Broken"/> bottles, <see cref="Won"/>).
/// </para>
/// <code>
/// { "scene": "level_05", "stars": 3,
///   "gestures": [ { "frame": 30, "drag": [[540, 860], [572, 860, 3], [600, 1100, 12]] },
///                 { "frame": 80, "tap": [540, 860] } ] }
/// { "scene": "level_05", "stars": 1, "broken": 2, "won": false,
///   "shots": [ { "step": 64, "aim": [-0.258819, 0.9659258] } ] }
/// </code>
/// A drag lists its start, then legs as [x, y, frames]; positions are design pixels. An aim is the z and w of the
/// barrel's rotation about the view axis, written so that it reads back to the same float.
/// </summary>
public sealed record Recording(string Scene, int Stars, IReadOnlyList<Gesture> Gestures, IReadOnlyList<RecordedShot> Shots, int? Broken = null, bool? Won = null)
{
    public const string SolutionFolder = "solutions";

    /// <summary>The longest a recording may play a level: the longest solution ends in under half a minute.</summary>
    public const float TimeLimitSeconds = 300f;

    /// <summary>Frames of 1/60 s within <see cref="TimeLimitSeconds"/>.</summary>
    public const int TimeLimitFrames = (int)(TimeLimitSeconds * 60);

    /// <summary>Physics steps within <see cref="TimeLimitSeconds"/>.</summary>
    public const int TimeLimitSteps = (int)(TimeLimitSeconds * 50);

    /// <summary>A hundred times what the longest recording holds; a larger file is refused unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public Recording(string scene, int stars, IReadOnlyList<Gesture> gestures)
        : this(scene, stars, gestures, [])
    {
    }

    /// <summary>The content path of the solution of the level whose scene is <paramref name="scene"/>.</summary>
    public static string SolutionPath(string scene) => $"{SolutionFolder}/{scene}.json";

    /// <summary>Reads a recording from the content folder; every fault names the file, the line and the JSON path.</summary>
    public static Recording Read(ContentRoot content, string path) => From(content.ReadDocument(path).Root);

    /// <summary>Reads a recording from a file's bytes; <paramref name="file"/> names it in the messages.</summary>
    public static Recording Parse(string file, ReadOnlySpan<byte> utf8) => From(ContentDocument.Parse(file, utf8).Root);

    /// <summary>The file's text: one gesture or shot a line, so that a changed recording reads well in a diff.</summary>
    /// <param name="comment">Lines said first, each as a comment.</param>
    public string Format(params string[] comment)
    {
        var text = new StringBuilder();
        foreach (var line in comment)
            text.Append("// ").Append(line).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"scene\": \"{Scene}\",\n  \"stars\": {Stars},\n");
        if (Broken is { } broken)
            text.Append(CultureInfo.InvariantCulture, $"  \"broken\": {broken},\n");
        if (Won is { } won)
            text.Append(won ? "  \"won\": true,\n" : "  \"won\": false,\n");
        var lists = new List<string>();
        if (Gestures.Count > 0 || Shots.Count == 0)
            lists.Add(List("gestures", Gestures, FormatGesture));
        if (Shots.Count > 0)
            lists.Add(List("shots", Shots, static shot => string.Create(CultureInfo.InvariantCulture, $"{{ \"step\": {shot.Step}, \"aim\": [{Number(shot.Aim.Z)}, {Number(shot.Aim.W)}] }}")));
        text.Append(string.Join(",\n", lists)).Append("\n}\n");
        return text.ToString();
    }

    private static Recording From(ContentNode root)
    {
        root.RequireObject("an object with \"scene\", \"stars\" and \"gestures\" or \"shots\"");
        root.AllowOnly("scene", "stars", "gestures", "shots", "broken", "won");
        var scene = Required(root, "scene", "the level scene's name").GetString("the level scene's name");
        var stars = root.Find("stars") is { } starsNode ? starsNode.GetInt() : 0;
        if (stars is < 0 or > 3)
            throw root.Find("stars")!.Expected("a number of stars from 0 to 3");
        var gesturesNode = root.Find("gestures");
        var shotsNode = root.Find("shots");
        if (gesturesNode is null && shotsNode is null)
            throw root.Error("expected a \"gestures\" member, a list of gestures, or a \"shots\" member, a list of shots");
        int? broken = root.Find("broken") is { } brokenNode ? brokenNode.GetInt() : null;
        if (broken < 0)
            throw root.Find("broken")!.Expected("a number of broken bottles, at least 0");
        bool? won = root.Find("won")?.GetBoolean();
        return new Recording(scene, stars, gesturesNode is null ? [] : ReadGestures(gesturesNode), shotsNode is null ? [] : ReadShots(shotsNode), broken, won);
    }

    private static List<Gesture> ReadGestures(ContentNode node)
    {
        var list = node.RequireArray("a list of gestures");
        var gestures = new List<Gesture>();
        var lastEnd = -1;
        foreach (var item in list.Items)
        {
            var gesture = ReadGesture(item);
            if (gesture.Frame <= lastEnd)
                throw item.Error($"this gesture starts at frame {gesture.Frame}, before the one before it has ended (frame {lastEnd}); expected gestures in order, one after another");
            lastEnd = gesture.EndFrame;
            gestures.Add(gesture);
        }
        return gestures;
    }

    private static List<RecordedShot> ReadShots(ContentNode node)
    {
        var list = node.RequireArray("a list of shots");
        var shots = new List<RecordedShot>();
        foreach (var item in list.Items)
        {
            item.RequireObject("a shot: { \"step\": n, \"aim\": [z, w] }");
            item.AllowOnly("step", "aim");
            var stepNode = Required(item, "step", "the physics step since the level's arrival after which the shot was fired");
            var step = stepNode.GetInt();
            if (step < 0 || step >= TimeLimitSteps)
                throw stepNode.Expected($"a step from 0 to {TimeLimitSteps - 1}, within the {TimeLimitSeconds:0} s a replay gives a level");
            if (shots.Count > 0 && step < shots[^1].Step)
                throw stepNode.Error($"this shot is fired at step {step}, before the one before it (step {shots[^1].Step}); expected shots in the order they were fired");
            var aimNode = Required(item, "aim", "the barrel's rotation as [z, w]");
            if (aimNode.Kind != ContentNodeKind.Array || aimNode.Items.Count != 2)
                throw aimNode.Expected("the barrel's rotation as [z, w]");
            var aim = new Quaternion(0f, 0f, aimNode.Items[0].GetFloat(), aimNode.Items[1].GetFloat());
            // A rotation is a unit quaternion; one that is far from it was not written by the game.
            if (MathF.Abs(aim.LengthSquared() - 1f) > 1e-3f)
                throw aimNode.Error($"[{Number(aim.Z)}, {Number(aim.W)}] is not a rotation; expected the z and w of a unit quaternion");
            shots.Add(new RecordedShot(step, aim));
        }
        return shots;
    }

    private static Gesture ReadGesture(ContentNode item)
    {
        item.RequireObject("a gesture: { \"frame\": n, \"tap\": [x, y] } or { \"frame\": n, \"drag\": [[x, y], [x, y, frames], ...] }");
        item.AllowOnly("frame", "tap", "drag");
        var frameNode = Required(item, "frame", "the frame the gesture starts in");
        var frame = frameNode.GetInt();
        if (frame < 0 || frame >= TimeLimitFrames)
            throw frameNode.Expected($"a frame from 0 to {TimeLimitFrames - 1}, within the {TimeLimitSeconds:0} s a replay gives a level");
        var tap = item.Find("tap");
        var drag = item.Find("drag");
        if ((tap is null) == (drag is null))
            throw item.Error("expected exactly one of \"tap\" and \"drag\"");
        if (tap is not null)
            return Gesture.Tap(frame, ReadPoint(tap, 2));
        drag!.RequireArray("a drag: its start [x, y], then legs [x, y, frames]");
        if (drag.Items.Count < 2)
            throw drag.Expected("a start and at least one leg");
        var start = ReadPoint(drag.Items[0], 2);
        var legs = new List<GestureLeg>();
        var end = frame + 1;
        for (var i = 1; i < drag.Items.Count; i++)
        {
            var node = drag.Items[i];
            var to = ReadPoint(node, 3);
            var frames = node.Items[2].GetInt();
            if (frames < 1)
                throw node.Items[2].Expected("a leg of at least 1 frame");
            // Counted leg by leg, so no sum of frames can overflow into a short gesture.
            if (frames > TimeLimitFrames - end)
                throw node.Items[2].Error($"this leg ends the drag past frame {TimeLimitFrames}, the end of the {TimeLimitSeconds:0} s a replay gives a level; expected a drag that ends within them");
            end += frames;
            legs.Add(new GestureLeg(to, frames));
        }
        return new Gesture(frame, start, legs);
    }

    private static Vector2 ReadPoint(ContentNode node, int count)
    {
        var what = count == 2 ? "a point [x, y] in design pixels" : "a leg [x, y, frames]";
        if (node.Kind != ContentNodeKind.Array || node.Items.Count != count)
            throw node.Expected(what);
        var point = new Vector2(node.Items[0].GetFloat(), node.Items[1].GetFloat());
        if (point.X is < 0f or > Letterbox.DesignWidth || point.Y is < 0f or > Letterbox.DesignHeight)
            throw node.Error($"the point ({Number(point.X)}, {Number(point.Y)}) lies outside the 1080 x 1920 design frame");
        return point;
    }

    private static ContentNode Required(ContentNode parent, string name, string what) =>
        parent.Find(name) ?? throw parent.Error($"expected a \"{name}\" member: {what}");

    private static string List<T>(string name, IReadOnlyList<T> items, Func<T, string> format)
    {
        if (items.Count == 0)
            return $"  \"{name}\": []";
        return $"  \"{name}\": [\n    " + string.Join(",\n    ", items.Select(format)) + "\n  ]";
    }

    private static string FormatGesture(Gesture gesture)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{ \"frame\": {gesture.Frame}, ");
        if (gesture.IsTap)
            text.Append("\"tap\": ").Append(Point(gesture.Start));
        else
        {
            text.Append("\"drag\": [").Append(Point(gesture.Start));
            foreach (var leg in gesture.Legs)
                text.Append(CultureInfo.InvariantCulture, $", [{Number(leg.To.X)}, {Number(leg.To.Y)}, {leg.Frames}]");
            text.Append(']');
        }
        return text.Append(" }").ToString();
    }

    private static string Point(Vector2 p) => $"[{Number(p.X)}, {Number(p.Y)}]";

    // The shortest text that reads back as the same float: a replayed recording must move the finger, and aim, exactly as found.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
