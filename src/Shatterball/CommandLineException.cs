namespace Shatterball;

/// <summary>
/// An argument that parsed but does not fit what it names (a level number the content does not have): reported
/// like a parse error, as one line and exit code 2, not as a failure to start.
/// </summary>
internal sealed class CommandLineException(string message) : Exception(message);
