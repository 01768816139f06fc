using System.Numerics;
using Engine.Rendering;

namespace Mechanisms.Tests;

/// <summary>The chevron lines of the shipped switch level: from each switch to every mechanism it is wired to.</summary>
public sealed class SwitchLinkTests : IDisposable
{
    private readonly MechanismLevel level = new("mechanism_switch");

    public void Dispose() => level.Dispose();

    /// <summary>The chevrons drawn this frame, as their middles and the way each points.</summary>
    private List<(Vector2 At, Vector2 Pointing)> Chevrons()
    {
        var render = level.Game.Session.Render;
        render.Build();
        var chevrons = new List<(Vector2, Vector2)>();
        foreach (var command in render.DrawList.Commands)
        {
            if (command.Sprite?.Name == "link_chevron" && command.Color.A > 0f)
                chevrons.Add((command.Origin + (command.AxisX + command.AxisY) * 0.5f, Vector2.Normalize(command.AxisX)));
        }
        return chevrons;
    }

    private Vector2 At(string path)
    {
        var position = level.Object(path).Transform.Position;
        return new Vector2(position.X, position.Y);
    }

    [Fact]
    public void EachSwitchHasALineOfChevronsToEveryMechanismItSetsOffPointingThatWay()
    {
        level.Frames(1);
        var chevrons = Chevrons();

        foreach (var (from, to) in new[] { ("Switch Once", "Sliding Box"), ("Switch Once", "Belt Once/Drive"), ("Switch Repeat", "Door"), ("Switch Repeat", "Belt Repeat/Drive") })
        {
            var link = level.Get<SwitchLink>(from);
            var start = At(from) + link.LineStart;
            var end = At(to);
            var along = Vector2.Normalize(end - start);
            var onLine = chevrons.Where(c => DistanceFromSegment(c.At, start, end) < 0.01f && Vector2.Dot(c.Pointing, along) > 0.99999f).ToList();
            // One chevron every spacing along the line up to a little short of the mechanism; the softened ends may hide one each.
            var expected = (Vector2.Distance(start, end) - link.StopShort) / link.Spacing;
            Assert.InRange(onLine.Count, expected - 2f, expected + 1f);
            Assert.All(onLine, c => Assert.True(Vector2.Distance(c.At, end) > 0.4f, $"a chevron of {from} → {to} lies on the mechanism"));
        }
    }

    [Fact]
    public void TheChevronsMarchTowardsTheMechanismAndTheLineOfASpentSwitchFadesAway()
    {
        level.Frames(1);
        var before = Chevrons();
        level.Seconds(0.5f);
        var after = Chevrons();
        Assert.NotEqual(before.Select(c => c.At), after.Select(c => c.At));

        level.Get<Activator>("Switch Once").Activate();
        level.Get<Activator>("Switch Repeat").Activate();
        level.Seconds(SwitchLink.FadeSeconds + 0.1f);

        // Only the repeatable switch's lines are left; they run on the right half, the spent one's on the left.
        var left = Chevrons();
        Assert.NotEmpty(left);
        Assert.All(left, c => Assert.True(c.At.X > 0f, $"the spent switch still draws at {c.At}"));
    }

    private static float DistanceFromSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }
}
