/*
 * Checks that a snapshot of a draw list matches a later list while both hold the same frame, and
 * stops matching once anything tested here differs. Picture builds a full frame from a few values,
 * so two default pictures give equal but separate lists, and a case changes one value to give a
 * list that must not match. The remaining tests cover the snapshot's states (empty, taken,
 * forgotten) and its allocations.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawListSnapshotTests
{
    private static readonly Sprite Ball = new("ball", 96, 96);
    private static readonly Sprite Bottle = new("bottle", 96, 192);

    /// <summary>A small frame of every kind of command, made from these values; each case below changes one of them.</summary>
    public sealed record Picture(float BallY = 2f, Sprite? Sprite = null, float Alpha = 1f, string Text = "LEVEL 3", float LineY = 1f, float ViewY = 0f, float WindowHeight = 1920f, bool Dark = true)
    {
        public DrawList Draw()
        {
            // A new list is built on every call, so a match between two drawn pictures has to come
            // from comparing contents, not references. The window keeps a 9:16 shape: a height of
            // 1920 gives a width of 1080.
            var list = new DrawList
            {
                View = new CameraView(new Vector2(0f, ViewY), Camera.DefaultOrthographicSize, new Rect(0f, 0f, WindowHeight * 9f / 16f, WindowHeight)),
                Background = Dark ? Color.Black : Color.White,
            };
            list.AddSprite(Sprite ?? Ball, Matrix4x4.CreateTranslation(1f, BallY, 0f), new Color(1f, 1f, 1f, Alpha));
            list.AddText(Text, new Rect(0f, 0f, 300f, 80f), 54f, Color.Black);
            list.AddLine([new Vector2(0f, 0f), new Vector2(1f, LineY), new Vector2(2f, 0f)], 0.1f, Color.White);
            list.AddRoundedRect(new Rect(10f, 10f, 200f, 100f), 20f, Color.White);
            return list;
        }
    }

    public static TheoryData<string, Picture> Changes => new()
    {
        { "a sprite moved by a hair", new Picture(BallY: 2.0001f) },
        { "another sprite in its place", new Picture(Sprite: Bottle) },
        { "a fade", new Picture(Alpha: 0.99f) },
        { "another text", new Picture(Text: "LEVEL 4") },
        { "a line's point", new Picture(LineY: 1.5f) },
        { "the view", new Picture(ViewY: 0.1f) },
        { "the window's size", new Picture(WindowHeight: 960f) },
        { "the background", new Picture(Dark: false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_matches_the_one_taken_only_while_nothing_in_it_differs(string change, Picture changed)
    {
        var snapshot = new DrawListSnapshot();
        snapshot.Take(new Picture().Draw());

        // The unchanged frame is checked first, because a snapshot that matched nothing would pass
        // the second assertion for every case.
        Assert.True(snapshot.Matches(new Picture().Draw()), "the same frame drawn again matches");
        Assert.False(snapshot.Matches(changed.Draw()), $"{change} does not");
    }

    [Fact]
    public void Nothing_matches_before_a_frame_is_taken_or_after_it_is_forgotten_and_a_list_reused_for_the_next_frame_is_compared_afresh()
    {
        var snapshot = new DrawListSnapshot();
        var list = new Picture().Draw();
        Assert.False(snapshot.Matches(list));

        snapshot.Take(list);
        snapshot.Forget();
        Assert.False(snapshot.Matches(list));

        // The snapshot must keep its own copy of the frame. The list it was taken from is cleared
        // and refilled with one sprite, yet the snapshot still has to match the first picture and
        // reject the reused list.
        snapshot.Take(list);
        list.Clear();
        list.AddSprite(Ball, Matrix4x4.Identity, Color.White);
        Assert.False(snapshot.Matches(list));
        Assert.True(snapshot.Matches(new Picture().Draw()));
    }

    [Fact]
    public void Comparing_and_taking_a_steady_frame_allocate_nothing()
    {
        var snapshot = new DrawListSnapshot();
        var list = new Picture().Draw();
        // One round before measuring lets buffers grow and first-call costs fall outside the
        // count.
        snapshot.Take(list);
        snapshot.Matches(list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            // Take runs after a successful match, so the steady frame measures both calls in each
            // of the 1000 rounds.
            if (snapshot.Matches(list))
                snapshot.Take(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
