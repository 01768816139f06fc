using Engine.Art;
using Engine.Content;
using Engine.Services;

namespace Shatterball;

/// <summary>How a <see cref="GameSession"/> is put together; tests replace the services and the data folder.</summary>
public sealed record SessionOptions
{
    /// <summary>The <c>--data-dir</c> value; null for the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The content folder; null for the one beside the executable.</summary>
    public ContentRoot? Content { get; init; }

    /// <summary>
    /// The sprite library; null to read it from the content. A window draws only the sprites of the library it was
    /// opened with, so sessions shown one after another in one window share it.
    /// </summary>
    public SpriteLibrary? Sprites { get; init; }

    public IAdvertising? Advertising { get; init; }

    public IHaptics? Haptics { get; init; }

    /// <summary>
    /// The log the session's world writes to; null for one of its own. A window opened while the session is made
    /// writes to it too, once the session is made.
    /// </summary>
    public Engine.Core.EngineLog? Log { get; init; }

    /// <summary>Told every line of the session's log, from the first, as it is written.</summary>
    public Action<Engine.Core.LogLevel, string>? LogSink { get; init; }

    /// <summary>
    /// Gives the world its sound system (the recipes read, a silent sink until a device is opened): for playing in
    /// the window and for the tests of the game's sounds. The headless tools go without.
    /// </summary>
    public bool Audio { get; init; }

    /// <summary>
    /// Keeps the last attempt at each level in the data folder, where the folder is this game's to write; the
    /// headless tools, which play thousands of attempts in throw-away folders, go without.
    /// </summary>
    public bool KeepAttempts { get; init; } = true;

    /// <summary>The live solver the level's badge and hints ask; null for none (the headless tools, most tests).</summary>
    public Runtime.Oracle.ILevelOracle? Oracle { get; init; }

    /// <summary>
    /// The <c>--reset-progress</c> option: start with no saved values, the preferences and their backup moved aside
    /// in the data folder first (said in the log and on a card). Refused, with a
    /// <see cref="ProgressResetRefusedException"/>, while another Shatterball holds the folder or when a file cannot be moved.
    /// </summary>
    public bool ResetProgress { get; init; }

    public bool LogToConsole { get; init; } = true;

    public bool LogToFile { get; init; } = true;
}
