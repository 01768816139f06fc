namespace Engine.Raylib;

/// <summary>The window cannot be opened on this machine (no display); the message says what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
