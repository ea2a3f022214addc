/*
 * Checks how temporary data folders are made and how old ones are cleared away. Each test works
 * inside its own parent folder, which Dispose deletes with everything in it. Make does both jobs
 * in one call: it creates a fresh folder for the given prefix and removes abandoned ones of the
 * same prefix. LeftBehind builds such abandoned folders, so a test sets the scene first, calls
 * Make, then looks at what is left on disk.
 */
using Kerbside.Desktop.Hosting;

namespace Kerbside.Tests.Desktop;

/// <summary>The throw-away data folders of a bench, a bot run and a replay.</summary>
public sealed class TemporaryDataFolderTests : IDisposable
{
    private readonly string _parent = Directory.CreateTempSubdirectory("kerbside-tempdata-").FullName;

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    /// <summary>A folder a launch made and left: its name, its lock file, and a time long past.</summary>
    private string LeftBehind(string name, TimeSpan age)
    {
        var folder = Path.Combine(_parent, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, DataFolderLock.FileName), "12345\n");
        File.WriteAllText(Path.Combine(folder, "GameSave.dat"), "progress of a bot");
        // Must come last: creating the two files above refreshes the folder's write time, which
        // would make it look new.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow - age);
        return folder;
    }

    [Fact]
    public void Each_launch_gets_a_new_folder_and_never_one_that_is_already_there()
    {
        // the name the launch used to take: its process id
        var old = Path.Combine(_parent, TemporaryDataFolder.BenchPrefix + Environment.ProcessId);
        Directory.CreateDirectory(old);

        var first = TemporaryDataFolder.Make(TemporaryDataFolder.BenchPrefix, _parent);
        var second = TemporaryDataFolder.Make(TemporaryDataFolder.BenchPrefix, _parent);

        Assert.NotEqual(first, second);
        Assert.DoesNotContain(old, new[] { first, second });
        Assert.All(new[] { first, second }, f =>
        {
            Assert.True(Directory.Exists(f));
            Assert.Equal(_parent, Path.GetDirectoryName(f));
            Assert.StartsWith(TemporaryDataFolder.BenchPrefix, Path.GetFileName(f));
            Assert.Empty(Directory.EnumerateFileSystemEntries(f));
            Assert.DoesNotContain(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), Path.GetFileName(f));
        });
    }

    [Fact]
    public void Folders_left_by_killed_launches_go_and_the_rest_stay()
    {
        var killed = LeftBehind(TemporaryDataFolder.ReplayPrefix + "a1B2c3", TimeSpan.FromMinutes(30));
        var running = LeftBehind(TemporaryDataFolder.ReplayPrefix + "d4E5f6", TimeSpan.FromMinutes(30));
        var justMade = LeftBehind(TemporaryDataFolder.ReplayPrefix + "g7H8i9", TimeSpan.Zero);
        // Old and with no lock held, like the killed one, so only the longer name after the prefix
        // can spare it.
        var someoneElses = LeftBehind(TemporaryDataFolder.ReplayPrefix + "test-" + Guid.NewGuid().ToString("N"), TimeSpan.FromMinutes(30));
        var otherKind = LeftBehind(TemporaryDataFolder.BenchPrefix + "j0K1l2", TimeSpan.FromMinutes(30));
        // The file left by the helper is removed so that the lock is taken afresh and held until
        // the test ends.
        File.Delete(Path.Combine(running, DataFolderLock.FileName));
        using var held = DataFolderLock.TryTake(running);
        // Swapping the lock file made the folder look new again. Setting its age back leaves the
        // held lock as the only reason for it to stay.
        Directory.SetLastWriteTimeUtc(running, DateTime.UtcNow - TimeSpan.FromMinutes(30));

        var made = TemporaryDataFolder.Make(TemporaryDataFolder.ReplayPrefix, _parent);

        Assert.False(Directory.Exists(killed), "a folder whose game was killed stays");
        Assert.True(Directory.Exists(running), "a running game's folder was removed");
        Assert.True(Directory.Exists(justMade));
        Assert.True(Directory.Exists(someoneElses));
        Assert.True(Directory.Exists(otherKind));
        Assert.True(Directory.Exists(made));
    }
}
