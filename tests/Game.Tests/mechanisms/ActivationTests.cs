/*
 * Plays the switch test level, either letting balls fall onto switches or calling Activate
 * directly, and checks which actions ran and what the animations show. ChangesOf turns a belt into
 * a counter: each activation flips its state, so the list of new values gives both the number of
 * activations and their order. It must be called before the activations that are to be counted.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using R3;

namespace Mechanisms.Tests;

/// <summary>The switches and boxes of the switch test level: its belts count how often each switch's actions ran.</summary>
public class ActivationTests : IDisposable
{
    private readonly MechanismLevel level = new("mechanism_switch");

    public void Dispose() => level.Dispose();

    /// <summary>Each value a belt takes from now on: one per activation that reached it.</summary>
    private List<bool> ChangesOf(string belt)
    {
        var changes = new List<bool>();
        // A reactive property hands its current value to a new subscriber; skipping it leaves the
        // changes alone.
        level.Get<Conveour>($"{belt}/Drive").isActiveReact.Skip(1).Subscribe(changes.Add);
        return changes;
    }

    /// <summary>Whether the lower part of a ball lies in a switch's zone.</summary>
    private bool InZoneOf(string ball, string activator) =>
        level.Get<BoxCollider2D>(activator).OverlapPoint(level.Get<RigidBody2D>(ball).Position - new Vector2(0f, 0.2f));

    /// <summary>
    /// Both conditions are needed: a falling ball can cross the zone, and a ball can lie still
    /// elsewhere.
    /// </summary>
    private bool RestsInZoneOf(string ball, string activator) =>
        level.Get<RigidBody2D>(ball).Velocity.Length() < 0.05f && InZoneOf(ball, activator);

    [Fact]
    public void A_one_time_switch_fires_once_though_a_second_ball_lands_on_it()
    {
        level.Frames(1);
        var belt = ChangesOf("Belt Once");

        // Ball A lands first and slides the box from under ball C, which then drops on the spent switch too.
        level.RunUntil(() => InZoneOf("Ball C", "Switch Once"), 4f, "ball C reaches the one-time switch");
        Assert.True(InZoneOf("Ball A", "Switch Once"));
        // The extra second gives a wrong second firing time to reach the belt.
        level.Seconds(1f);

        // The belt stood still and was switched on once; a second firing would have added false.
        Assert.Equal([true], belt);
        Assert.Equal("Spent", level.Get<AnimationController>("Switch Once").CurrentState);
        Assert.Equal("Open", level.Get<AnimationController>("Sliding Box").CurrentState);
    }

    [Fact]
    public void A_repeatable_switch_fires_at_every_entry_also_while_the_first_ball_is_still_inside()
    {
        level.Frames(1);
        var belt = ChangesOf("Belt Repeat");

        level.RunUntil(() => RestsInZoneOf("Ball E", "Switch Repeat") && RestsInZoneOf("Ball F", "Switch Repeat"), 6f, "both balls rest on the repeatable switch");

        // The belt was running: the first entry stopped it and the second started it again. The
        // door opened and closed in the same way, so it ends closing or closed.
        Assert.Equal([false, true], belt);
        Assert.Contains(level.Get<AnimationController>("Door").CurrentState, new[] { "Closing", "Closed" });
    }

    [Theory]
    [InlineData(true, Activator.ActivateOneTimeTrigger, 1)]
    [InlineData(false, AnimationController.ActivateTrigger, 3)]
    public void Direct_activation_fires_a_repeatable_switch_every_time_and_a_spent_one_never_again(bool oneTime, string trigger, int fired)
    {
        level.Frames(1);
        var belt = ChangesOf("Belt Once");
        var activator = level.Get<Activator>("Switch Once");
        var animator = level.Get<AnimationController>("Switch Once");
        // Set before the first activation, so that one switch of the level can serve both cases.
        activator.OneTimeMode = oneTime;

        var triggered = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            activator.Activate();
            // Read before the next frame, while the animation has not yet used up the trigger.
            triggered.Add(animator.IsTriggerSet(trigger));
            level.Frames(1);
        }

        Assert.Equal(fired, belt.Count);
        // With fired at 1 this expects true, false, false; with 3 it expects true each time.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < fired), triggered);
    }

    [Fact]
    public void A_switch_with_no_actions_still_plays_its_look_and_is_spent()
    {
        // Built in code and given no actions, unlike the switches of the level, but with the same
        // kind of animation.
        var obj = level.World.CreateObject("Bare Switch");
        var button = level.World.CreateObject("Button");
        button.Transform.SetParent(obj.Transform);
        button.AddComponent<SpriteRenderer>();
        var animator = obj.AddComponent<AnimationController>();
        animator.Controller = level.Game.Session.Animations.Find("switch");
        var activator = obj.AddComponent<Activator>();
        level.Frames(1);

        activator.Activate();
        level.Frames(1);
        activator.Activate();

        Assert.Equal("Spent", animator.CurrentState);
        // No frame has run since the second activation, so a trigger set by it would still be
        // visible here.
        Assert.False(animator.IsTriggerSet(Activator.ActivateOneTimeTrigger));
        Assert.Empty(level.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void A_box_with_its_default_value_set_opens_at_start_and_closes_at_its_first_activation()
    {
        level.Frames(1);
        // The second box has no default value set and stays closed, which shows that the opening
        // comes from that value.
        Assert.Equal("Opening", level.Get<AnimationController>("Open Box").CurrentState);
        Assert.Equal("Closed", level.Get<AnimationController>("Sliding Box").CurrentState);
        level.Seconds(1f);
        Assert.Equal("Open", level.Get<AnimationController>("Open Box").CurrentState);

        // The box already counts as activated, so this call turns it back instead of opening it
        // again.
        level.Get<Box>("Open Box").Activate();
        level.Frames(1);

        Assert.Equal("Closing", level.Get<AnimationController>("Open Box").CurrentState);
    }

    [Fact]
    public void A_box_carries_its_collider_with_its_animation()
    {
        var body = level.Get<BoxCollider2D>("Sliding Box/Body");
        var start = body.Transform.Position;
        Assert.True(body.OverlapPoint(new Vector2(start.X, start.Y)));

        level.Get<Box>("Sliding Box").Activate();
        level.Seconds(1f);

        // Two points are checked because the first alone would also pass if the collider had
        // vanished; the second shows that it moved about 1.8 to the right.
        Assert.False(body.OverlapPoint(new Vector2(start.X, start.Y)));
        Assert.True(body.OverlapPoint(new Vector2(start.X + 1.8f, start.Y)));
    }
}
