/*
 * Runs the log writer and the analytics writer against a path where something may already stand,
 * and judges them by the captured log lines and the files on disk. Cases pairs each writer with
 * each starting state, the theory builds that state in a temporary folder, and Write drives the
 * chosen writer under NamedPipe.MustNotBlock, so that a hang becomes a failure. A separate test
 * gives LogFile a FullDisk stream to check how it gives up on a file it cannot write.
 */
using Engine.Core;
using Engine.Services;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// The two files the game appends to or empties in the data folder, its log and its analytics: each is made for the
/// user only, and whatever stands in its place that is not a regular file of its own (a symbolic link to someone's
/// file, a link to nowhere, a named pipe) is refused with a warning, without writing through it or waiting on it.
/// </summary>
public sealed class DataFileWriterTests
{
    /// <summary>
    /// Compared in full afterwards, so an append, a truncation or an overwrite through the link
    /// would all show.
    /// </summary>
    private const string Someone = "someone's file, which must stay as it is\n";

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var writer in new[] { "log", "analytics" })
        {
            foreach (var inPlace in new[] { "nothing", "a link to someone's file", "a link to nowhere", "a named pipe", "a folder" })
                cases.Add(writer, inPlace);
        }
        return cases;
    }

    [UnixTheory]
    [MemberData(nameof(Cases))]
    public void A_writer_of_the_data_folder_writes_only_a_regular_file_of_its_own(string writer, string inPlace)
    {
        using var folder = new TempFolder();
        var path = folder.File(writer == "log" ? "shatterball.log" : AnalyticsLog.FileName);
        // Lies outside the data folder, so whatever is written through a link turns up here, apart
        // from the writer's own files.
        var outside = Directory.CreateTempSubdirectory("shatterball-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "target");
            // "nothing" matches no case and leaves the path free. A state misspelt here or in
            // Cases would do the same, and the test would then fail for want of a warning.
            switch (inPlace)
            {
                case "a link to someone's file":
                    File.WriteAllText(target, Someone);
                    File.CreateSymbolicLink(path, target);
                    break;
                case "a link to nowhere":
                    File.CreateSymbolicLink(path, target);
                    break;
                case "a named pipe":
                    NamedPipe.Make(path);
                    break;
                case "a folder":
                    Directory.CreateDirectory(path);
                    break;
            }
            var log = new LogCapture();

            // The lambda returns a value only because MustNotBlock takes a Func.
            NamedPipe.MustNotBlock(path, () => { Write(writer, folder.Path, path, log.Log); return true; });

            if (inPlace == "nothing")
            {
                Assert.DoesNotContain(log.Lines, line => line.Level != LogLevel.Info);
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                Assert.Contains(writer == "log" ? "a line of the run" : "level_started", File.ReadAllText(path));
                return;
            }
            var warning = Assert.Single(log.Lines, line => line.Level == LogLevel.Warning).Message;
            Assert.Contains($"'{path}'", warning);
            // A link to nowhere has a target that does not exist, so an empty folder shows that
            // nothing was created through the link.
            Assert.Equal(inPlace == "a link to someone's file" ? [target] : [], Directory.GetFiles(outside));
            if (inPlace == "a link to someone's file")
                Assert.Equal(Someone, File.ReadAllText(target));
            if (inPlace.StartsWith("a link"))
                Assert.Contains("symbolic link", warning);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_log_line_that_cannot_be_written_stops_the_file_is_said_once_and_closing_never_throws()
    {
        var engineLog = new EngineLog();
        var lines = new List<(LogLevel Level, string Line)>();
        engineLog.AddSink((level, line) => lines.Add((level, line)));
        var disk = new FullDisk();
        var file = new LogFile("shatterball.log", disk, engineLog);

        engineLog.Info("the first line");
        engineLog.Error("a line after the disk filled");
        // Must not throw, although flushing or disposing the stream beneath does.
        file.Dispose();
        engineLog.Info("a line after the file closed");

        // Only the first line reaches the stream. Its failure stops the file, so neither the
        // second line nor the closing tries another write.
        Assert.Equal(1, disk.Writes);
        var warning = Assert.Single(lines, line => line.Level == LogLevel.Warning).Line;
        Assert.Contains("'shatterball.log' cannot be written any more (No space left on device)", warning);
        // Three lines logged by the test and one warning make 4, so the other sink goes on
        // receiving lines after the file has stopped.
        Assert.Equal(4, lines.Count);
    }

    /// <summary>
    /// Makes the named writer produce one entry. The log is opened at the path itself, while the
    /// analytics writer gets the folder and chooses the file name, which the theory matches through
    /// AnalyticsLog.FileName.
    /// </summary>
    private static void Write(string writer, string folder, string path, EngineLog log)
    {
        if (writer == "log")
        {
            // Disposed on return, so the file is closed before the theory reads it.
            using var file = LogFile.Open(path, log);
            log.Info("a line of the run");
            return;
        }
        var world = new World();
        // The world logs to a log of its own, so its lines are passed on; without this the theory
        // would not see the analytics warning.
        world.Log.AddSink((level, line) => log.Write(level, line));
        new OfflineAdvertising(world, folder).TrackLevelStarted(1);
    }

    /// <summary>A file on a disk with no room left: every write and every flush fails as the system says.</summary>
    private sealed class FullDisk : Stream
    {
        public int Writes { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Hands over to the span overload, so a call counts once in Writes whichever overload is
        /// used.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Writes++;
            throw new IOException("No space left on device");
        }

        public override void Flush() => throw new IOException("No space left on device");

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// Flush throws, so disposing this stream fails too, which puts the closing of a LogFile to
        /// the test.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            Flush();
            base.Dispose(disposing);
        }
    }
}
