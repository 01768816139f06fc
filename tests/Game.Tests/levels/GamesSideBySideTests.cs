using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Replay;

namespace Game.Tests.Levels;

/// <summary>
/// Several shipped games on one thread, as the level tools and a player's window hold them: each keeps its own
/// services, game manager, tween module and message bus, whatever the others do between its frames.
/// </summary>
public sealed class GamesSideBySideTests
{
    private static readonly ContentRoot Content = ContentRoot.BesideExecutable();

    [Fact]
    public void Games_made_stepped_and_closed_in_any_order_on_one_thread_each_win_their_level()
    {
        var first = Replay(0);
        // Made and closed without one frame: it must take nothing of the first game's with it.
        Replay(3).Dispose();
        StepFrames(first, 40);

        var second = Replay(1);
        StepFrames(second, 7);
        var third = Replay(2);
        var plays = new List<LevelPlay> { first, second, third };
        var outcomes = new Dictionary<int, string>();
        while (plays.Count > 0)
        {
            // Round after round, one frame each, newest first; a game is closed as soon as it is decided, while the
            // others still play.
            for (var i = plays.Count - 1; i >= 0; i--)
            {
                var play = plays[i];
                play.Step();
                if (!Decided(play))
                    continue;
                outcomes[play.LevelIndex] = play.Won && play.Errors.Count == 0 ? "won" : $"not won: {LevelReplay.Outcome(play, new()).Describe()}";
                play.Dispose();
                plays.RemoveAt(i);
            }
        }

        Assert.Equal(new Dictionary<int, string> { [0] = "won", [1] = "won", [2] = "won" }, outcomes);
    }

    private static LevelPlay Replay(int levelIndex)
    {
        var play = new LevelPlay(Content, levelIndex);
        foreach (var gesture in LevelCatalog.ReadSolution(Content, levelIndex).Gestures)
            play.Pointer.Add(gesture);
        return play;
    }

    private static bool Decided(LevelPlay play) =>
        play.Won || play.Lost || play.WorldFrames > 60 * 20 && play.Level is null || play.Frame > play.Pointer.LastFrame + LevelReplay.PatienceFrames();

    private static void StepFrames(LevelPlay play, int frames)
    {
        for (var i = 0; i < frames; i++)
            play.Step();
    }
}
