namespace UI.Tests;

/// <summary>
/// The tests that open the game's window. The window library holds one window per process and the X pointer is one
/// for the whole display, so these run one after another, never beside each other; every other test runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
