/*
 * Checks when a ball reports that it has stopped, for the fired Bullet and for BulletIndependent.
 * Most cases are short scripts that Play runs word by word on a floating ball: words set its
 * velocity or position, numbers let time pass and "moving" or "stopped" assert its state. A limit
 * is usually bracketed by two checks, so "still 1.9 moving 0.2 stopped" places the 2 s limit
 * between 1.9 and 2.1 s. The remaining tests use a real platform and a ball without components.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;

namespace Runtime.Gameplay.Tests;

public class BulletTests
{
    private readonly PlayWorld play = new();

    /// <summary>
    /// Plays a script on a floating ball: "still", "creep" (0.05 units/s, above the speed at which physics lets a body sleep) and "roll" (0.5 units/s) set its velocity;
    /// "away" moves it out of the view past its right side, "down" below its bottom, "up" above its top within its
    /// sides, "up-away" above its top past its right side, and "back" to the middle; "step" runs one physics step and a number
    /// that many seconds; "moving" and "stopped" check what the ball reports.
    /// </summary>
    private void Play(Bullet ball, string script)
    {
        var body = ball.GetComponent<RigidBody2D>()!;
        // Adds up the simulated time for the failure message; it has no part in the checks.
        var elapsed = 0f;
        // Words are separated by exactly one space; a double space gives an empty token, which
        // fails to parse as a number.
        foreach (var token in script.Split(' '))
        {
            switch (token)
            {
                case "still": body.Velocity = Vector2.Zero; break;
                case "creep": body.Velocity = new Vector2(0.05f, 0f); break;
                case "roll": body.Velocity = new Vector2(0.5f, 0f); break;
                case "away": body.Position = PlayWorld.OutOfView; break;
                case "down": body.Position = new Vector2(0f, -14f); break;
                case "up": body.Position = new Vector2(0f, 14f); break;
                case "up-away": body.Position = new Vector2(PlayWorld.OutOfView.X, 14f); break;
                case "back": body.Position = Vector2.Zero; break;
                case "step":
                    play.PhysicsSteps();
                    elapsed += Time.FixedDeltaTime;
                    break;
                case "moving" or "stopped":
                    Assert.True(ball.isStopped == (token == "stopped"), $"after {elapsed:0.00} s the ball should be {token}");
                    break;
                default:
                    // Whatever is not a known word is taken as seconds, so a misspelt word throws
                    // instead of being skipped. The invariant culture reads "0.4" alike on
                    // machines that write a decimal comma.
                    var seconds = float.Parse(token, CultureInfo.InvariantCulture);
                    play.Seconds(seconds);
                    elapsed += seconds;
                    break;
            }
        }
    }

    /// <summary>
    /// For a fired ball one slow step is enough to start the 2 s, and rolling on does not cancel
    /// them. Leaving the view is different, as coming back clears that count: in "away 0.3 back 0.5
    /// away 0.4 moving" the two absences add up to 0.7 s, yet the ball is not stopped, since the
    /// second began from zero.
    /// </summary>
    [Theory]
    [InlineData("slow for 2 s", 0.1f, "still 1.9 moving 0.2 stopped")]
    [InlineData("a single slow step, then rolling", 0.1f, "still step roll 1.8 moving 0.3 stopped")]
    [InlineData("out of view for 0.5 s", 0.1f, "roll away 0.4 moving 0.2 stopped")]
    [InlineData("back in view within 0.5 s", 0.1f, "roll away 0.3 back 1.5 moving")]
    [InlineData("back within 0.5 s, then out for good: 0.5 s after it left for good", 0.1f, "roll away 0.3 back 0.5 away 0.4 moving 0.2 stopped")]
    [InlineData("out through the bottom for 0.5 s", 0.1f, "roll down 0.4 moving 0.2 stopped")]
    [InlineData("above the top, within the sides, it is still on its way", 0.1f, "roll up 3 moving back 1 moving")]
    [InlineData("above the top, past a side, it is gone", 0.1f, "roll up-away 0.4 moving 0.2 stopped")]
    [InlineData("stopped for good, even knocked or out of view", 0.1f, "still 2.1 stopped roll 1 stopped away back 1 stopped")]
    [InlineData("rolling in view never stops", 0.1f, "roll 5 moving")]
    [InlineData("a minimal velocity of 0 counts only zero speed as slow", 0f, "creep 3 moving away 0.6 stopped")]
    public void AFiredBallStops(string rule, float minimalVelocity, string script)
    {
        // The rule only labels the case in the test's name; this check gives the parameter a use.
        Assert.NotNull(rule);
        var ball = play.Ball<Bullet>(Vector2.Zero, minimalVelocity);
        Play(ball, script);
    }

    /// <summary>
    /// Unlike a fired ball, this one starts its 2 s over after a fast step: still for 1.5 s, one
    /// rolling step and still for another 1.5 s leaves it moving, and 0.6 s more stops it. It can
    /// also wake after settling, but not after leaving the view.
    /// </summary>
    [Theory]
    [InlineData("slow for 2 s from its first step", "still 1.9 moving 0.2 stopped")]
    [InlineData("knocked back into motion, then settled again", "still 2.1 stopped roll step moving still 1.9 moving 0.2 stopped")]
    [InlineData("a faster step starts the 2 s again", "still 1.5 roll step still 1.5 moving 0.6 stopped")]
    [InlineData("out of view: at once and for good", "roll away step stopped back 1 stopped still 3 stopped roll 1 stopped")]
    [InlineData("above the top, within the sides, it is still in play", "roll up 1 moving back 1 moving")]
    public void AnIndependentBallStops(string rule, string script)
    {
        Assert.NotNull(rule);
        var ball = play.Ball<BulletIndependent>(Vector2.Zero);
        Play(ball, script);
    }

    [Fact]
    public void AFiredBallRestingOnAPlatformStopsTwoSecondsAfterItCameToRest()
    {
        play.Box("Platform", new Vector2(0f, -2f), new Vector2(4f, 0.5f));
        var ball = play.Ball<Bullet>(new Vector2(0f, 0f), gravityScale: 1f);
        var body = ball.GetComponent<RigidBody2D>()!;

        var steps = 0;
        while (body.Velocity.Length() > ball.minimalVelocity)
        {
            play.PhysicsSteps();
            Assert.True(++steps < 200, "the ball never came to rest on the platform");
        }
        play.Seconds(1.9f);
        Assert.False(ball.isStopped);
        play.Seconds(0.2f);
        Assert.True(ball.isStopped);
    }

    [Fact]
    public void ABallWithoutBodyOrPictureSaysWhatItCannotDo()
    {
        // Created without PlayWorld's Ball helper, so it has neither a body to measure speed by
        // nor a picture to test against the view.
        var ball = play.Object("Bare ball", Vector2.Zero).AddComponent<Bullet>();
        play.Seconds(3f);

        Assert.False(ball.isStopped);
        // Two warnings after 3 s of running mean that each lack is reported once and not again
        // every frame.
        Assert.Equal(2, play.LinesAt(LogLevel.Warning).Count(line => line.Contains("'Bare ball'")));
    }
}
