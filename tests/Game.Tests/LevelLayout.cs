namespace Game.Tests;

/// <summary>What every level scene of a <see cref="GameFixture"/> holds besides its controller, cannon and touch surface.</summary>
internal sealed record LevelLayout(int Bottles = 2, int IndependentBalls = 0, int AmmoDefault = 3, bool DontCheckBottlesVelocity = false, bool CounterAnchor = true);
