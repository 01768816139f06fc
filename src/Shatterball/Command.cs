namespace Shatterball;

/// <summary>What the executable was asked to do: the first word of its command line, or play when there is none.</summary>
internal enum Command
{
    Play,
    Replay,
    Verify,
    Solve,
    ContactSheet,
    Soak,
}
