using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Physics2D;
using Game.Tests;

namespace Mechanisms.Tests;

/// <summary>The shipped prefabs and levels put together the way the mechanisms expect.</summary>
public class MechanismContentTests
{
    [Theory]
    [InlineData("mechanism_switch")]
    [InlineData("mechanism_wind")]
    [InlineData("mechanism_belt")]
    [InlineData("mechanism_pad")]
    [InlineData("mechanism_rotor")]
    public void Each_mechanism_level_plays_without_a_warning(string scene)
    {
        using var level = new MechanismLevel(scene);

        level.Seconds(3f);

        Assert.DoesNotContain(level.Game.Log, entry => entry.Level != LogLevel.Info);
    }

    /// <summary>
    /// A zone is width wide and reaches height up from its origin only if its trigger box was shaped to match:
    /// shaping it again, as the authoring operation does, must change nothing in any level.
    /// </summary>
    [Fact]
    public void Every_wind_zone_s_trigger_box_is_the_one_its_width_and_height_describe()
    {
        var render = typeof(Wind).GetMethod("Render", BindingFlags.Instance | BindingFlags.NonPublic)!;
        using var game = new HeadlessGame();
        var checkedZones = 0;
        for (var index = 1; index < game.Session.Scenes.SceneCount; index++)
        {
            var scene = game.World.Scenes.Load(index);
            foreach (var obj in scene.Objects)
            {
                if (obj.GetComponent<Wind>() is not { } wind)
                    continue;
                var box = obj.GetComponent<BoxCollider2D>()!;
                var authored = (box.Size, box.Offset);
                render.Invoke(wind, null);
                Assert.True(authored == (box.Size, box.Offset),
                    $"{scene.Name}, '{obj.Transform.Parent?.SceneObject.Name}/{obj.Name}': the box is {authored.Size} at {authored.Offset}; a zone {wind.width} wide and {wind.height} high needs {box.Size} at {box.Offset}");
                checkedZones++;
            }
            game.World.Scenes.UnloadAsync(scene);
            game.Frames(1);
        }
        Assert.True(checkedZones >= 3, $"only {checkedZones} wind zones were found in the levels");
    }
}
