namespace Engine.Storage;

/// <summary>
/// A stored value, or the whole preferences file, that could not be read when the game started: what the player is
/// told about.
/// </summary>
/// <param name="Description">What it held, in the player's words: "progress", "settings".</param>
/// <param name="FromBackup">The backup's copy was read instead; false when the owner starts from its defaults.</param>
/// <param name="KeptAside">The full path the unreadable file was moved to; null when it could not be moved and stays in place.</param>
public sealed record PreferencesRecovery(string Description, bool FromBackup, string? KeptAside);
