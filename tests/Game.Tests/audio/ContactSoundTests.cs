/*
 * Drops and throws balls in a small physics world and reads back the impact sounds requested:
 * which sound, how loud, at what rate and from which side. The constructor turns gravity on,
 * installs the audio system with the shipped sound library and opens it on the recording sink.
 * Each test then places its bodies, lets the world run and reads the sink, where cues stand in the
 * order they were played. xUnit builds a new instance per test, so world and sink start empty each
 * time.
 */
using System.Numerics;
using Engine.Art;
using Engine.Audio;
using Engine.Content;
using Engine.Physics2D;
using Engine.Rendering;
using Runtime.Gameplay.Tests;

namespace Runtime.Audio.Tests;

public sealed class ContactSoundTests
{
    private readonly PlayWorld play = new();
    private readonly RecordingAudioSink sink = new();

    public ContactSoundTests()
    {
        play.Physics.Gravity = new Vector2(0f, -9.81f);
        AudioSystem.Install(play.World, SoundLibrary.Load(ContentRoot.BesideExecutable())).Open(sink);
    }

    [Fact]
    public void AFasterHitOnAShelfIsLouderThanASlowerOne()
    {
        Shelf("platform_wood", new Vector2(-3f, -5f));
        Shelf("platform_wood", new Vector2(3f, -5f));
        Dropped(new Vector2(-3f, -4.2f));
        Dropped(new Vector2(3f, 4f));
        // The balls start 0.8 and 9 units above the shelves' centres. The longer fall takes about
        // 1.35 s at 9.81 units/s², so 2 s covers both first hits.
        play.Seconds(2f);

        var hits = sink.PlayedNamed("impact_wood").ToList();
        Assert.True(hits.Count >= 2, $"expected a hit on each shelf, heard {hits.Count}");
        // A negative pan picks out the shelf at x = -3. Taking the first cue of each side compares
        // the landings themselves, not a later bounce.
        var low = hits.First(cue => cue.Pan < 0f);
        var high = hits.First(cue => cue.Pan > 0f);
        Assert.True(high.Gain > low.Gain, $"the ball dropped from high hit at {high.Gain}, the one dropped from low at {low.Gain}");
    }

    [Theory]
    [InlineData("platform_wood_short", "impact_wood", 1f)]
    [InlineData("wall_stone", "impact_stone", 1f)]
    [InlineData("ground_meadow", "impact_soil", 1f)]
    [InlineData("ground_works", "impact_stone", 1f)]
    [InlineData("rotor_bar", "impact_metal", 1f)]
    [InlineData("bottle_amber", "impact_glass", 0.9f)]
    [InlineData("something_unlisted", "impact_stone", 1f)]
    public void TheSpriteOfWhatIsHitChoosesTheSound(string sprite, string sound, float pitch)
    {
        Shelf(sprite, new Vector2(0f, -5f));
        Dropped(new Vector2(0f, 0f));
        play.Seconds(1.5f);

        // A bouncing ball may be heard again, so the first cue alone is judged; Single still fails
        // when nothing was heard.
        var hit = Assert.Single(sink.Played.Take(1));
        Assert.Equal(sound, hit.Sound.Name);
        // The rate strays by the sound's jitter around the surface's pitch.
        Assert.InRange(hit.Rate, pitch * (1f - hit.Sound.PitchJitter) - 1e-4f, pitch * (1f + hit.Sound.PitchJitter) + 1e-4f);
    }

    [Fact]
    public void ABallMeetingABottleIsHeardOnceAsGlassFromEitherSide()
    {
        foreach (var ballOnTheLeft in new[] { true, false })
        {
            sink.Played.Clear();
            var x = ballOnTheLeft ? -4f : 4f;
            var bottle = play.Bottle(new Vector2(x + (ballOnTheLeft ? 1.5f : -1.5f), 0f));
            // With this tolerance the hit cannot break the bottle, so no break sound joins the
            // contact's.
            bottle.bottleCrashTolerance = float.MaxValue;
            bottle.SceneObject.AddComponent<ContactSound>();
            var ball = play.Ball<Bullet>(new Vector2(x, 0.5f));
            ball.SceneObject.AddComponent<ContactSound>();
            play.PhysicsSteps(1);
            ball.GetComponent<RigidBody2D>()!.Velocity = new Vector2(ballOnTheLeft ? 8f : -8f, 0f);
            play.Seconds(0.5f);

            // Both bodies carry a ContactSound and share one contact, so two cues here would mean
            // that each side had played it.
            var hit = Assert.Single(sink.Played);
            Assert.Equal("impact_glass", hit.Sound.Name);
            Assert.Equal(8f, bottle.GetComponent<ContactSound>()!.LastHitSpeed, 0.5f);
            play.World.Destroy(ball.SceneObject);
            play.World.Destroy(bottle.SceneObject);
            play.PhysicsSteps(1);
        }
    }

    private void Shelf(string sprite, Vector2 position)
    {
        var shelf = play.Box(sprite, position, new Vector2(2f, 0.6f));
        shelf.SceneObject.AddComponent<SpriteRenderer>().Sprite = new Sprite(sprite, 192, 58);
    }

    private void Dropped(Vector2 position)
    {
        var ball = play.Ball<Bullet>(position, gravityScale: 1f);
        ball.SceneObject.AddComponent<ContactSound>();
    }
}
