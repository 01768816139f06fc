using System.Runtime.InteropServices;

namespace Engine.Tests.Storage;

/// <summary>
/// A named pipe in the file system, where a file should be: opening it to read waits for a writer and opening it to
/// write waits for a reader, so code that takes it for a file hangs. Unix only.
/// </summary>
internal static class NamedPipe
{
    public static void Make(string path)
    {
        if (MakeFifo(path, 0x180) != 0)
            throw new IOException($"mkfifo '{path}' failed with error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// Runs <paramref name="action"/>, which must not block on a pipe. Should it block, the test fails instead of
    /// hanging: the pipe at <paramref name="path"/> is then opened from the other end, which lets it go on.
    /// </summary>
    public static T MustNotBlock<T>(string path, Func<T> action)
    {
        var run = Task.Run(action);
        if (!run.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
                run.Wait();
            Assert.Fail($"It blocked on the pipe '{path}'.");
        }
        return run.Result;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
