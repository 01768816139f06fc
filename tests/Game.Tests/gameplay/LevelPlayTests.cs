/*
 * Plays whole levels by aiming and tapping, then checks the reported outcome, the saved player
 * record and the state of balls and bottles. Waiting is done with RunUntil, which takes a
 * condition, a time limit and a text naming what is awaited. Outcomes come from the calls recorded
 * by the game's advertising object, and the saved progress from the record read back from the
 * player's data folder. The aims are fixed angles that fit the two test levels LevelPlayer puts
 * into the play order, so moving a bottle or shelf there means finding new ones.
 */
using Engine.Core;
using Xunit.Abstractions;

namespace Runtime.Gameplay.Tests;

/// <summary>The test levels of the shipped content, played from end to end through the pointer.</summary>
public sealed class LevelPlayTests(ITestOutputHelper output) : IDisposable
{
    // Barrel angles that break each bottle of the first level, found by tracing the preview's path.
    private const float LowShelf = -60.7f;
    private const float MiddleShelf = -5.7f;
    private const float HighShelf = -11f;

    // Barrel angles on the second level: onto the resting ball, and through the star into the hanging bottle.
    private const float RestingBall = -7.3f;
    private const float ThroughTheStar = -20.3f;

    /// <summary>
    /// Not readonly, because the second level's test swaps in another player; Dispose then cleans
    /// up whichever one is current.
    /// </summary>
    private LevelPlayer player = new();

    public void Dispose() => player.Dispose();

    /// <summary>
    /// Evaluated afresh at each enumeration, so a waiting condition that reads it sees calls made
    /// since the last frame.
    /// </summary>
    private IEnumerable<string> Outcomes => player.Game.Advertising.Calls.Where(call => call.StartsWith("LevelCompleted") || call.StartsWith("LevelFailed"));

    [Fact]
    public void BreakingEveryBottleCompletesTheLevelOneAndAHalfSecondsAfterTheLastBreakAndSavesIt()
    {
        var game = player.Game;
        player.StartPlay();
        var aims = new[] { LowShelf, MiddleShelf, HighShelf };
        for (var shot = 0; shot < aims.Length; shot++)
        {
            player.AimAt(aims[shot]);
            player.Tap();
            // Like a player, watch each ball break its bottle before aiming the next.
            game.RunUntil(() => player.Level.CrushedBottles.Value > shot, 4f, $"shot {shot + 1} breaks a bottle");
            // No pause after the last shot: it would make lastBreak half a second late and the
            // measured delay about 1 s instead of 1.5 s.
            if (shot < aims.Length - 1)
                game.Seconds(0.5f);
        }
        game.RunUntil(() => player.Level.CrushedBottles.Value == 3, 6f, "every bottle broken");
        var lastBreak = game.World.Time.GameTime;
        game.RunUntil(() => Outcomes.Any(), 3f, "an outcome");
        var delay = game.World.Time.GameTime - lastBreak;

        // Prints warnings and errors before the asserts, so a failing run shows them.
        foreach (var (level, line) in game.Log.Where(entry => entry.Level != LogLevel.Info))
            output.WriteLine($"{level}: {line}");
        Assert.Equal(["LevelCompleted 1 score 0"], Outcomes);
        // Allows half a frame less and one and a half frames more than 1.5 s, about 1.492 to 1.525
        // s, as both times are read on whole frames.
        Assert.InRange(delay, 1.5f - 0.5f / 60f, 1.5f + 1.5f / 60f);
        Assert.StartsWith("""{"LastCompletedLevel":0,""", player.StoredRecord);
        // The last ball is spent, yet the only outcome is a completion: an empty cannon does not
        // fail a level whose bottles are all broken.
        Assert.Equal(0, player.Level.Ammo.Value);
    }

    [Fact]
    public void ThreeMissesFailTheLevelOnceEveryBallAndBottleRests()
    {
        var game = player.Game;
        player.StartPlay();
        player.AimAt(-88f);
        for (var shot = 0; shot < 3; shot++)
        {
            player.Tap();
            game.Seconds(0.3f);
        }
        var cannon = player.Cannon;
        Assert.Equal(3, cannon.bullets.Count);
        // Counts calls of the condition below: restedAt keeps the first at which everything was
        // stopped, frame the one that saw the outcome. Rest at call 200 and outcome at call 201
        // satisfy 200 + 1 = 201. Had rest never been seen, restedAt + 1 would be null and the
        // comparison would fail.
        int? restedAt = null;
        var frame = 0;
        game.RunUntil(() =>
        {
            if (Outcomes.Any())
                return true;
            if (restedAt is null && cannon.bullets.All(ball => ball.isStopped) && player.Bottles.All(bottle => bottle.isStopped))
                restedAt = frame;
            frame++;
            return false;
        }, 6f, "an outcome");

        // The rest flags settle after the frame's callbacks, so the referee sees them in the next frame.
        Assert.Equal(restedAt + 1, frame);
        Assert.Equal(["LevelFailed 1 score 0"], Outcomes);
        Assert.All(player.Bottles, bottle => Assert.False(bottle.isBroken));
        // Still the -1 that LevelPlayer stored before the game started, so a failure saves no
        // progress.
        Assert.StartsWith("""{"LastCompletedLevel":-1,""", player.StoredRecord);
    }

    [Fact]
    public void OnTheSecondLevelAKnockedBallRestsAgainAndAShotThroughTheStarDropsTheHangingBottle()
    {
        // The field already holds a player on the first level; it is disposed first so that two
        // games do not run side by side.
        player.Dispose();
        player = new LevelPlayer(lastCompletedLevel: 0);
        var game = player.Game;
        Assert.Equal(1, player.Level.Id);
        player.StartPlay();
        var resting = Assert.Single(game.World.FindAll<BulletIndependent>());
        var bottle = Assert.Single(player.Bottles);
        // Taken while the bottle still hangs, because breaking it clears the parent.
        var hook = bottle.Transform.Parent!.SceneObject;
        var rope = bottle.GetComponent<Engine.Services.RopeConnection>()!;
        // Both must rest first, or the wait for the ball to be knocked could end before the shot
        // reaches it.
        game.RunUntil(() => resting.isStopped && bottle.isStopped, 3f, "the resting ball and the hanging bottle rest");
        Assert.True(rope.IsConnected);

        player.AimAt(RestingBall);
        player.Tap();
        game.RunUntil(() => !resting.isStopped, 4f, "the shot, coming down, knocks the resting ball");
        game.RunUntil(() => resting.isStopped, 10f, "the knocked ball rests again or leaves the view");

        player.AimAt(ThroughTheStar);
        player.Tap();
        game.RunUntil(() => bottle.isBroken, 3f, "the hanging bottle breaks");
        Assert.Equal(1, player.Level.CrushedBottles.Value);
        Assert.False(game.World.FindAll<Star>().Any(), "the ball took the star on its way");
        Assert.True(hook.IsDestroyed);
        Assert.Null(bottle.Transform.Parent);
        Assert.False(rope.IsConnected);

        game.RunUntil(() => Outcomes.Any(), 2f, "an outcome");
        // The level with Id 1 is reported as 2 but saved as 1: the report counts from one, the
        // record from zero.
        Assert.Equal(["LevelCompleted 2 score 1"], Outcomes);
        Assert.StartsWith("""{"LastCompletedLevel":1,""", player.StoredRecord);
    }

    [Fact]
    public void AFrameWithThreeBallsInFlightAllocatesNothing()
    {
        var game = player.Game;
        player.StartPlay();
        // Nearly straight up, which keeps the balls in the air through the measured frames.
        player.AimAt(-1f);
        for (var shot = 0; shot < 3; shot++)
            player.Tap();
        // Lets the work of firing pass before the measurement begins.
        game.Frames(10);

        var allocated = Game.Tests.SteadyState.LeastAllocated(3, () => game.Frames(20));

        // Shows that three balls were still moving after the measurement; zero allocation with
        // resting balls would not prove the point.
        Assert.Equal(3, player.Cannon.bullets.Count(ball => !ball.isStopped && ball.physics!.Velocity.Length() > 1f));
        Assert.Equal(0, allocated);
    }
}
