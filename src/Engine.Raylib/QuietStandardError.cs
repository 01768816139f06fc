using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Sends what native code writes to standard error to nowhere while it is held. Opening the audio device on a
/// machine without one makes the sound library below raylib (ALSA on Linux) write a dozen lines there, all saying
/// the same as the one line the game logs itself. Unix only; elsewhere, and if anything fails, it changes nothing.
/// </summary>
internal readonly struct QuietStandardError : IDisposable
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    private readonly int saved;

    private QuietStandardError(int saved) => this.saved = saved;

    public static QuietStandardError Hold()
    {
        if (OperatingSystem.IsWindows())
            return new QuietStandardError(-1);
        var saved = Dup(StandardError);
        var nowhere = Open("/dev/null", WriteOnly);
        if (saved < 0 || nowhere < 0 || Dup2(nowhere, StandardError) < 0)
        {
            if (nowhere >= 0)
                Close(nowhere);
            if (saved >= 0)
                Close(saved);
            return new QuietStandardError(-1);
        }
        Close(nowhere);
        return new QuietStandardError(saved);
    }

    public void Dispose()
    {
        if (saved < 0)
            return;
        Dup2(saved, StandardError);
        Close(saved);
    }

    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int descriptor);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "open", CharSet = CharSet.Ansi)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
