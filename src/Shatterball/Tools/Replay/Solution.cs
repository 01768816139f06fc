using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Content;

namespace Shatterball.Tools.Replay;

/// <summary>
/// A recorded winning input sequence for one level: <c>content/solutions/level-NN.json</c>, NN being the level's
/// number as the player sees it. <see cref="Scene"/> names the level scene it was found on, so a solution left behind
/// by a reordering is recognised; <see cref="Stars"/> is what the sequence collected when it was found.
/// <code>
/// { "scene": "level_05", "stars": 3,
///   "gestures": [ { "frame": 30, "drag": [[540, 860], [572, 860, 3], [600, 1100, 12]] },
///                 { "frame": 80, "tap": [540, 860] } ] }
/// </code>
/// A drag lists its start, then legs as [x, y, frames]; positions are design pixels.
/// </summary>
public sealed record Solution(string Scene, int Stars, IReadOnlyList<Gesture> Gestures)
{
    public const string Folder = "solutions";

    /// <summary>The content path of level <paramref name="levelIndex"/>'s solution (index 0 is level-01).</summary>
    public static string PathOf(int levelIndex) => $"{Folder}/level-{levelIndex + 1:00}.json";

    /// <summary>Reads a solution; every fault names the file, the line and the JSON path.</summary>
    public static Solution Read(ContentRoot content, string path)
    {
        var root = content.ReadDocument(path).Root;
        root.RequireObject("an object with \"scene\", \"stars\" and \"gestures\"");
        root.AllowOnly("scene", "stars", "gestures");
        var scene = Required(root, "scene", "the level scene's name").GetString("the level scene's name");
        var stars = root.Find("stars") is { } starsNode ? starsNode.GetInt() : 0;
        if (stars is < 0 or > 3)
            throw root.Find("stars")!.Expected("a number of stars from 0 to 3");
        var list = Required(root, "gestures", "a list of gestures").RequireArray("a list of gestures");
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
        return new Solution(scene, stars, gestures);
    }

    /// <summary>The file's text: one gesture a line, so that a changed solution reads well in a diff.</summary>
    public string Format(int levelIndex)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"// Level {levelIndex + 1} ({Scene}): a winning sequence found by `Shatterball solve`, replayed by `Shatterball verify`.\n");
        text.Append("// Frames count from the level's arrival; positions are design pixels (1080 x 1920, origin bottom left).\n");
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"scene\": \"{Scene}\",\n  \"stars\": {Stars},\n  \"gestures\": [\n");
        for (var i = 0; i < Gestures.Count; i++)
        {
            var gesture = Gestures[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"frame\": {gesture.Frame}, ");
            if (gesture.IsTap)
                text.Append("\"tap\": ").Append(Point(gesture.Start));
            else
            {
                text.Append("\"drag\": [").Append(Point(gesture.Start));
                foreach (var leg in gesture.Legs)
                    text.Append(CultureInfo.InvariantCulture, $", [{Number(leg.To.X)}, {Number(leg.To.Y)}, {leg.Frames}]");
                text.Append(']');
            }
            text.Append(i + 1 < Gestures.Count ? " },\n" : " }\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }

    private static Gesture ReadGesture(ContentNode item)
    {
        item.RequireObject("a gesture: { \"frame\": n, \"tap\": [x, y] } or { \"frame\": n, \"drag\": [[x, y], [x, y, frames], ...] }");
        item.AllowOnly("frame", "tap", "drag");
        var frameNode = Required(item, "frame", "the frame the gesture starts in");
        var frame = frameNode.GetInt();
        if (frame < 0 || frame >= LevelReplay.TimeLimitFrames)
            throw frameNode.Expected($"a frame from 0 to {LevelReplay.TimeLimitFrames - 1}, within the {LevelReplay.TimeLimitSeconds:0} s a replay gives a level");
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
            if (frames > LevelReplay.TimeLimitFrames - end)
                throw node.Items[2].Error($"this leg ends the drag past frame {LevelReplay.TimeLimitFrames}, the end of the {LevelReplay.TimeLimitSeconds:0} s a replay gives a level; expected a drag that ends within them");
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
        if (point.X is < 0f or > Engine.Rendering.Letterbox.DesignWidth || point.Y is < 0f or > Engine.Rendering.Letterbox.DesignHeight)
            throw node.Error($"the point ({Number(point.X)}, {Number(point.Y)}) lies outside the 1080 x 1920 design frame");
        return point;
    }

    private static ContentNode Required(ContentNode parent, string name, string what) =>
        parent.Find(name) ?? throw parent.Error($"expected a \"{name}\" member: {what}");

    private static string Point(Vector2 p) => $"[{Number(p.X)}, {Number(p.Y)}]";

    // The shortest text that reads back as the same float: a replayed solution must move the finger exactly as found.
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
