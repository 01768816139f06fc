using Engine.Input;
using Runtime.Gameplay.Tests;
using Runtime.Oracle;

namespace UI.Tests;

/// <summary>
/// The badge while the live solver is still looking: a press of H is seen to be heard at once, even by a player who
/// has switched the badge off, since the hint it asks for waits on the search.
/// </summary>
public sealed class SolverBadgeTests : IDisposable
{
    private readonly LevelPlayer player = new(levels: ["level_01"], oracle: new SilentOracle());

    public void Dispose() => player.Dispose();

    [Theory]
    [InlineData(true, SolverBadge.Searching)]
    [InlineData(false, null)]
    public void A_hint_asked_for_during_the_search_says_it_is_being_found(bool badgeSwitchedOn, string? before)
    {
        var world = player.Game.World;
        player.Game.GameManager.settingsManager.Settings.SolverBadge.Value = badgeSwitchedOn;
        player.StartPlay();
        player.Game.Frames(2);
        var badge = world.FindFirst<SolverBadge>()!;
        Assert.Equal(before, badge.Panel.ActiveSelf ? badge.Text.Text : null);

        var keys = world.Require<KeyInput>();
        keys.Press(Key.H);
        player.Game.Frames(1);
        keys.Release(Key.H);
        player.Game.Frames(1);

        Assert.True(badge.Panel.ActiveSelf, "the badge answers the press");
        Assert.Equal(SolverBadge.FindingHint, badge.Text.Text);
    }

    /// <summary>A solver that is always still looking.</summary>
    private sealed class SilentOracle : ILevelOracle
    {
        public OracleSearch Search(OracleQuery query) => new(query);
    }
}
