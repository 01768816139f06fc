/*
 * Exercises the solver's process boundary from both sides. Two tests start searches through
 * ChildProcessOracle, one letting the child answer and one killing it midway, and wait on the
 * search objects for their verdicts. The third calls TrialsCommand.Run inside the test process,
 * with string readers and writers in place of the child's streams.
 */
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
        // Checked only after the first search has ended: a cancelled search keeps the Searching
        // verdict it began with.
        Assert.Equal(OracleVerdict.Searching, cancelled.Verdict);
    }

    [Fact]
    public void A_search_the_trials_process_dies_in_is_answered_here_and_so_are_later_ones()
    {
        using var oracle = new ChildProcessOracle(ContentRoot.BesideExecutable());
        var search = oracle.Search(new OracleQuery(0, "level_01", [], 0));
        // The search must be started before the kill, so that it is the one left without an
        // answer; waiting for the exit makes sure the process has gone before the verdict is
        // awaited.
        using (var child = System.Diagnostics.Process.GetProcessById(oracle.ChildId!.Value))
        {
            child.Kill();
            child.WaitForExit();
        }

        Assert.True(search.Wait(TimeSpan.FromMinutes(3)), "the search the process left ends");
        Assert.Equal((OracleState.Winnable, 3, true), (search.Verdict.State, search.Verdict.Stars, search.Verdict.Done));
        var later = oracle.Search(new OracleQuery(0, "level_01", [], 0));
        Assert.False(oracle.RunsApart, "the searches run here once the process has gone");
        Assert.True(later.Wait(TimeSpan.FromMinutes(3)), "a later search ends");
        Assert.Equal(OracleState.Winnable, later.Verdict.State);
    }

    [Fact]
    public void The_trials_process_says_which_line_it_cannot_read_and_reads_on()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Three lines but two complaints: cancelling 7, which no search here carries, is accepted
        // silently. The end of the input ends the run with code 0.
        var input = new StringReader("not json\n{\"cancel\": 7}\n{\"search\": 1}\n");

        Assert.Equal(0, TrialsCommand.Run(ContentRoot.BesideExecutable(), input, output, error));

        var said = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Shatterball trials: not a line of the live solver's: not json", "Shatterball trials: not a line of the live solver's: {\"search\": 1}"], said);
        Assert.Empty(output.ToString());
    }
}
