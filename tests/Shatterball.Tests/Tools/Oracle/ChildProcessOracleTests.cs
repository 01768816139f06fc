using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools.Oracle;

namespace Shatterball.Tests.Tools.Oracle;

/// <summary>The live solver in its own process answers as it does in the game's: the lines between them lose nothing.</summary>
public sealed class ChildProcessOracleTests
{
    [Fact]
    public void A_search_in_the_trials_process_finds_the_win_and_a_cancelled_one_says_no_more()
    {
        using var oracle = new ChildProcessOracle(ContentRoot.BesideExecutable());

        var search = oracle.Search(new OracleQuery(0, "level_01", [], 0));
        var cancelled = oracle.Search(new OracleQuery(4, "level_05", [], 0));
        cancelled.Cancel();

        Assert.True(oracle.RunsApart, "the searches run in a process of their own");
        Assert.True(search.Wait(TimeSpan.FromMinutes(3)), "the search ends");
        Assert.Equal((OracleState.Winnable, 3, true), (search.Verdict.State, search.Verdict.Stars, search.Verdict.Done));
        Assert.NotEmpty(search.Verdict.Continuation);
        Assert.Equal(OracleVerdict.Searching, cancelled.Verdict);
    }
}
