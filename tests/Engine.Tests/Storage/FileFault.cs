/*
 * Names the file operation at which a FailingFileSystem throws.
 */
namespace Engine.Tests.Storage;

internal enum FileFault
{
    DiskFullWhileWriting,
    FlushFails,
    ReadOnlyFolder,
    MoveRefused,
}
