/*
 * Checks how a data folder's lock is taken, refused and let go, using a real temporary folder that
 * is removed after each test. One test passes TryTake a function that opens a FullDiskStream, so
 * writing the note fails while the lock itself must still be granted. The other takes the lock
 * twice in one process and expects the second try to give null until the first is disposed.
 */
using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Desktop;

/// <summary>The data folder's lock on a disk that takes no more bytes.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LockPath => Path.Combine(_folder, DataFolderLock.FileName);

    /// <summary>
    /// A full disk as a buffered file stream meets it: writes wait in the buffer, and every flush of them (an
    /// explicit one, a change of length, the close) fails with "no space left".
    /// </summary>
    private sealed class FullDiskStream(string path) : MemoryStream
    {
        /// <summary>
        /// Bytes written but not yet flushed. It never goes down, so once anything is written each
        /// later flush fails too, the one on closing included.
        /// </summary>
        private int _pending;

        public int FailedFlushes { get; private set; }

        public override void Write(ReadOnlySpan<byte> buffer) => _pending += buffer.Length;

        public override void Write(byte[] buffer, int offset, int count) => _pending += count;

        public override void Flush()
        {
            if (_pending > 0)
            {
                FailedFlushes++;
                throw new IOException($"No space left on device : '{path}'", 28);
            }
        }

        public override void SetLength(long value)
        {
            Flush();
            base.SetLength(value);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Throws before the base class is disposed when bytes are pending, so closing this
                // stream fails as a buffered file would on a full disk.
                Flush();
            }
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_full_disk_keeps_the_lock_without_its_note_and_letting_go_throws_nothing()
    {
        FullDiskStream? stream = null;
        var folderLock = DataFolderLock.TryTake(_folder, path =>
        {
            // The stream lives in memory, so the file is made here; otherwise the last check, that
            // the file is gone, would pass with nothing to delete.
            File.WriteAllBytes(path, []);
            return stream = new FullDiskStream(path);
        });

        Assert.NotNull(folderLock);
        // Proves that the full disk was really met; without a failed flush the checks below would
        // show nothing.
        Assert.True(stream!.FailedFlushes > 0, "the note was never tried");
        var fault = Record.Exception(folderLock.Dispose);
        Assert.Null(fault);
        Assert.False(File.Exists(LockPath), "the lock file stays after the lock was let go");
    }

    [Fact]
    public void A_lock_held_by_a_running_copy_is_refused_and_its_file_stays()
    {
        using var first = DataFolderLock.TryTake(_folder);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryTake(_folder));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Environment.ProcessId, WindowForward.ReadHolder(LockPath));
        }
        Assert.True(File.Exists(LockPath));

        // The using disposes this lock again when the test ends, so a second Dispose has to be
        // harmless.
        first.Dispose();
        Assert.False(File.Exists(LockPath));
        using var next = DataFolderLock.TryTake(_folder);
        Assert.NotNull(next);
    }
}
