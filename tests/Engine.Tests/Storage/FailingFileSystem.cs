/*
 * Overrides steps of PreferencesFileSystem so that the one picked by the fault throws, and leaves
 * the others to the base class. Failing is read at each call, so a test can clear it and let later
 * operations succeed on the same object.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The store's file operations with one step that fails, while <see cref="Failing"/> is set.</summary>
internal sealed class FailingFileSystem(FileFault fault) : PreferencesFileSystem
{
    public bool Failing { get; set; } = true;

    public override void Move(string source, string destination)
    {
        if (Failing && fault == FileFault.MoveRefused)
            throw new IOException($"Permission denied : '{source}'");
        base.Move(source, destination);
    }

    protected override FileStream CreateTemporary(string temporaryPath)
    {
        if (Failing && fault == FileFault.ReadOnlyFolder)
            throw new UnauthorizedAccessException($"Access to the path '{temporaryPath}' is denied.");
        return base.CreateTemporary(temporaryPath);
    }

    protected override void WriteTemporary(FileStream temporary, ReadOnlySpan<byte> content)
    {
        if (!Failing)
        {
            base.WriteTemporary(temporary, content);
            return;
        }
        switch (fault)
        {
            case FileFault.DiskFullWhileWriting:
                // Half the bytes go out before the error, which leaves a partial temporary file.
                temporary.Write(content[..(content.Length / 2)]);
                throw new IOException("No space left on device");
            case FileFault.FlushFails:
                temporary.Write(content);
                throw new IOException("Input/output error");
            // ReadOnlyFolder and MoveRefused throw in the other overrides, so the write itself
            // succeeds.
            default:
                base.WriteTemporary(temporary, content);
                break;
        }
    }
}
