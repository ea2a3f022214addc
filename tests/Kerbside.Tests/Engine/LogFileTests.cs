/*
 * Checks that logging and crash reporting keep their own disk troubles away from the game, and
 * that old logs are kept aside. Each test works in a temporary folder of its own, deleted by
 * Dispose. Faults are made either with a stream that runs out of room or by putting a folder where
 * a file belongs, or the reverse. A StringWriter stands for the console where the test counts how
 * often a trouble is told.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases meet in one folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A disk that fills up after a few bytes, as a full disk does in the middle of a run.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Both Write overloads check the room, because the writer above the stream may use either
        /// one. Nothing of a refused write is stored.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
            {
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room)
            {
                throw new IOException("No space left on device");
            }
            base.Write(buffer);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void A_full_disk_never_throws_into_the_game_and_is_told_once(int room)
    {
        var console = new StringWriter();
        using var log = LogFile.OnStream(new FillingStream(room), Path.Combine(_dir, "kerbside.log"), console);

        // Room 0 refuses the first line. Room 40 can hold one line of 28 characters but not two,
        // so the trouble comes in the middle of the run.
        for (var i = 0; i < 50; i++)
        {
            log.WriteLine($"line {i} of a run that goes on");
        }

        Assert.False(log.Writable);
        var told = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Many lines follow the failure, yet the console gets one message, with the reason and the
        // file's name.
        var line = Assert.Single(told);
        Assert.Contains("No space left on device", line);
        Assert.Contains("kerbside.log", line);
    }

    [Fact]
    public void Each_launch_keeps_the_previous_launchs_log()
    {
        var path = Path.Combine(_dir, "kerbside.log");
        foreach (var launch in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each turn, so the file is closed before the next launch moves
            // it aside.
            using var log = LogFile.Open(path, TextWriter.Null);
            log.WriteLine($"{launch} launch");
        }

        Assert.Equal("third launch", File.ReadAllText(path).Trim());
        // One earlier log is looked for under this name; by the third launch it holds the second,
        // and no longer the first.
        Assert.Equal("second launch", File.ReadAllText(Path.Combine(_dir, "kerbside.1.log")).Trim());
    }

    [Fact]
    public void A_log_past_its_size_is_put_aside_and_a_fresh_one_begun()
    {
        var path = Path.Combine(_dir, "kerbside.log");
        // The block closes the log before the files are read. Thirty lines of 7 characters and a
        // line end make at least 240 bytes against the limit of 100.
        using (var log = LogFile.Open(path, TextWriter.Null, maxBytes: 100))
        {
            for (var i = 0; i < 30; i++)
            {
                log.WriteLine($"line {i:00}");
            }
        }

        var now = File.ReadAllText(path);
        var before = File.ReadAllText(LogFile.PreviousPath(path));
        Assert.Contains("line 29", now);
        Assert.DoesNotContain("line 00", now);
        // The bound is twice the limit, leaving room for the line that crosses it.
        Assert.True(now.Length < 200 && before.Length < 200, $"{now.Length} and {before.Length} characters");
    }

    [Fact]
    public void A_log_that_cannot_be_opened_is_told_once_and_writing_is_quiet()
    {
        // a folder stands where the file would be
        var path = Path.Combine(_dir, "kerbside.log");
        Directory.CreateDirectory(path);
        var console = new StringWriter();

        using var log = LogFile.Open(path, console);
        log.WriteLine("nowhere to go");
        log.WriteLine("still nowhere");

        Assert.False(log.Writable);
        Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_fatal_fault_reaches_crash_log_and_a_folder_that_cannot_take_it_is_no_second_fault()
    {
        var written = CrashReporting.Record(_dir, "System.InvalidOperationException: the street ran out");
        Assert.Equal(Path.Combine(_dir, CrashReporting.FileName), written);
        Assert.Contains("the street ran out", File.ReadAllText(written!));

        var notAFolder = Path.Combine(_dir, "file");
        File.WriteAllText(notAFolder, "");
        // A file stands where the folder should be, so the report cannot be written; Record
        // answers null and does not throw.
        Assert.Null(CrashReporting.Record(notAFolder, "anything"));
    }
}
