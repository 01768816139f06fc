namespace Shatterball;

/// <summary>
/// A fresh start was asked for and cannot be made without risking the saved progress: another Shatterball holds the
/// data folder, or the preferences could not be moved aside. The game does not start; nothing of the folder changed.
/// </summary>
public sealed class ProgressResetRefusedException(string message, Exception? inner = null)
    : Exception($"progress cannot be reset: {message}", inner);
