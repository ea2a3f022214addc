/*
 * Checks how the storage code behaves on real files: settings that must survive restarts and
 * damage, file groups that must change together, bounded reads and JSON records. The settings
 * tests write through one SettingsStore and then open another on the same path, so that what they
 * see comes from the disk and not from memory. Damage is made by writing raw content over the file
 * between the two. The power-cut tests snapshot the folder, record the steps of one write, and
 * examine the states the folder could be in after each number of steps.
 */
using Kerbside.Engine.Storage;
using Kerbside.SaveCheck.PowerCut;

namespace Kerbside.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with an empty folder of
    /// its own. The tests that count files in it rely on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-storage-").FullName;

    /// <summary>
    /// Recursive because tests also leave folders here, such as the blocked settings.json or
    /// "next", and a plain delete refuses a folder that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Settings_survive_a_restart_and_delete_all_empties_the_file()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("SoundEnabled", 0);
        store.SetString("lastReward", "2026-12-23T07:00:00");
        // The same key is written first as a number and then as text. The later write must take
        // the number away, which is why GetInt further down gives its fallback of 7 and not 1.
        store.SetInt("overwritten", 1);
        store.SetString("overwritten", "now a string");
        store.Save();

        var again = new SettingsStore(path);
        Assert.Equal(0, again.GetInt("SoundEnabled", 1));
        Assert.Equal("2026-12-23T07:00:00", again.GetString("lastReward"));
        Assert.Equal("now a string", again.GetString("overwritten"));
        Assert.Equal(7, again.GetInt("overwritten", 7));
        Assert.False(again.HasKey("missing"));

        // No Save follows, yet a new store on the same path must find nothing, so DeleteAll has to
        // reach the disk by itself.
        again.DeleteAll();
        Assert.False(new SettingsStore(path).HasKey("SoundEnabled"));
    }

    /// <summary>
    /// Finds the copies by the name's fixed part, as the ending differs from copy to copy. GetFiles
    /// promises no order, so callers look for a copy by its content and not by its index.
    /// </summary>
    private string[] KeptAside(string name) => Directory.GetFiles(_dir, name + ".damaged-*");

    /// <summary>
    /// Broken syntax, an empty file, valid JSON whose root is no object, and a file cut off after a
    /// readable value. Even the 5000 in the last is given up, because the file as a whole doesn't
    /// parse and there is no backup to turn to.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"earnedMoney\": 5000")]
    public void A_settings_file_that_cannot_be_read_is_kept_aside_and_never_overwritten(string content)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.False(store.HasKey("SoundEnabled"));
        Assert.Equal(SettingsRecovery.StartedOver, store.Recovery);
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptAside("settings.json"))));
        // The store must stay usable after starting over: a new value is saved under the usual
        // name while the damaged copy stays beside it.
        store.SetInt("SoundEnabled", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(path).GetInt("SoundEnabled"));

        // a second damage is kept beside the first, not over it
        File.WriteAllText(path, "{ damaged again");
        // Only the constructor is wanted here, since opening the file is what sets the damaged one
        // aside.
        _ = new SettingsStore(path);
        Assert.Equal(2, KeptAside("settings.json").Length);
        Assert.Contains(KeptAside("settings.json"), f => File.ReadAllText(f) == content);
    }

    /// <summary>A file as long as the bound, one byte past it, and a device that never ends.</summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(-1, false)]
    public void A_bounded_read_takes_a_file_within_its_bound_and_refuses_more_before_reading_it_all(int length, bool read)
    {
        // With a bound of 100, a length of 100 is the last that may be read and 101 the first
        // refused. The -1 is no length but picks the endless device.
        string path;
        if (length < 0)
        {
            if (!OperatingSystem.IsLinux())
            {
                // Skip ends the test by throwing, so nothing below runs on other systems.
                Assert.Skip("/dev/zero is a Linux device");
            }
            // Reading this device never reaches an end, so the call below can only come back if
            // the reader stops once it is past its bound.
            path = "/dev/zero";
        }
        else
        {
            path = Path.Combine(_dir, "file.bin");
            File.WriteAllBytes(path, Enumerable.Repeat((byte)7, length).ToArray());
        }

        if (read)
        {
            Assert.Equal(length, BoundedFile.ReadAllBytes(path, 100, "a test file").Length);
            return;
        }
        var e = Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(path, 100, "a test file"));
        // Callers that catch IOException for ordinary disk trouble must catch this one too, so its
        // base type matters as much as its name.
        Assert.IsAssignableFrom<IOException>(e);
        Assert.Equal($"'{path}' holds more than 100 bytes, more than a test file can be", e.Message);
    }

    [Fact]
    public void A_settings_file_that_never_ends_or_is_too_large_is_kept_aside_and_the_backup_read()
    {
        var path = Path.Combine(_dir, "settings.json");
        var first = new SettingsStore(path);
        // Two saves are needed to get a backup: the second puts 650 in the file and leaves 640 as
        // the previous version. That is why 640 is expected after the damage.
        first.SetInt("earnedMoney", 640);
        first.Save();
        first.SetInt("earnedMoney", 650);
        first.Save();
        // grown past any settings file: sparse, so the test writes nothing of it
        using (var huge = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            // Lengthening keeps the good JSON at the start and adds only empty space after it. One
            // byte over the limit is enough to have the file refused.
            huge.SetLength(SettingsStore.MaxFileBytes + 1);
        }

        var store = new SettingsStore(path);

        Assert.Equal(SettingsRecovery.RestoredBackup, store.Recovery);
        Assert.Equal(640, store.GetInt("earnedMoney"));
        Assert.Single(KeptAside("settings.json"));
        if (OperatingSystem.IsLinux())
        {
            // Now the settings path leads to endless data. Getting 640 a second time also shows
            // that the first recovery left the backup in place.
            File.Delete(path);
            File.CreateSymbolicLink(path, "/dev/zero");
            var again = new SettingsStore(path);
            Assert.Equal(SettingsRecovery.RestoredBackup, again.Recovery);
            Assert.Equal(640, again.GetInt("earnedMoney"));
        }
    }

    [Fact]
    public void An_unreadable_settings_file_gives_the_backup_and_the_money_in_it()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("earnedMoney", 4000);
        store.Save();
        store.SetInt("earnedMoney", 5000);
        store.Save();
        // An opening brace followed by two bytes that JSON can't have there, so no part of the
        // main file is usable and 4000 must come from the backup, not 5000.
        File.WriteAllBytes(path, [0x7B, 0x00, 0xFF]);

        var again = new SettingsStore(path);

        Assert.Equal(SettingsRecovery.RestoredBackup, again.Recovery);
        Assert.Equal(4000, again.GetInt("earnedMoney"));
        Assert.Single(KeptAside("settings.json"));
    }

    /// <summary>
    /// Whatever can be read as a number is kept: digits in quotes, a whole number with a decimal
    /// part, and true as 1. 1e12 is too large for an int and is held at int.MaxValue. Words, an
    /// array and null give 0.
    /// </summary>
    [Theory]
    [InlineData("\"earnedMoney\": \"5000\"", 5000)]
    [InlineData("\"earnedMoney\": 5000.0", 5000)]
    [InlineData("\"earnedMoney\": 1e12", int.MaxValue)]
    [InlineData("\"earnedMoney\": true", 1)]
    [InlineData("\"earnedMoney\": \"lots\"", 0)]
    [InlineData("\"earnedMoney\": [5000]", 0)]
    [InlineData("\"earnedMoney\": null", 0)]
    public void One_bad_value_is_mended_alone_and_the_rest_of_the_file_kept(string money, int expected)
    {
        var path = Path.Combine(_dir, "settings.json");
        // The bad value sits between two good numbers, to show that reading goes on after it. The
        // strings hold a fault too, a bare 12, which must come back as the text "12". Doubled
        // braces are literal ones in an interpolated string.
        var text = $"{{\"ints\": {{\"SoundEnabled\": 0, {money}, \"PebbleUpgrade\": 3}}, \"strings\": {{\"dailyRewardTimeStamp\": \"2026-12-24T08:00:00\", \"odd\": 12}}}}";
        File.WriteAllText(path, text);

        var store = new SettingsStore(path);

        Assert.Equal(SettingsRecovery.RepairedValues, store.Recovery);
        Assert.Equal(expected, store.GetInt("earnedMoney"));
        // The fallback of 1 differs from the stored 0, so a lost key would show.
        Assert.Equal(0, store.GetInt("SoundEnabled", 1));
        Assert.Equal(3, store.GetInt("PebbleUpgrade"));
        Assert.Equal("2026-12-24T08:00:00", store.GetString("dailyRewardTimeStamp"));
        Assert.Equal("12", store.GetString("odd"));
        Assert.Equal(["earnedMoney", "odd"], store.RepairedKeys);
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptAside("settings.json"))));

        // the mended file is written back whole at the next save
        store.Save();
        // Recovery is None this time, so the save wrote the mended values in their proper form and
        // the next start has nothing left to repair.
        var again = new SettingsStore(path);
        Assert.Equal(SettingsRecovery.None, again.Recovery);
        Assert.Equal(expected, again.GetInt("earnedMoney"));
    }

    [Fact]
    public void A_value_whose_bytes_are_no_text_is_dropped_alone()
    {
        var path = Path.Combine(_dir, "settings.json");
        // In UTF-8, 0xC3 opens a two-byte character and 0x28 can't be its second byte. The file is
        // pieced together from bytes because a string literal couldn't carry that pair.
        File.WriteAllBytes(path, [.. "{\"ints\": {\"earnedMoney\": 5000}, \"strings\": {\"stamp\": \"ab"u8, 0xC3, 0x28, .. "\", \"name\": \"ok\"}}"u8]);

        var store = new SettingsStore(path);

        Assert.Equal(SettingsRecovery.RepairedValues, store.Recovery);
        Assert.Equal(5000, store.GetInt("earnedMoney"));
        Assert.Equal("ok", store.GetString("name"));
        Assert.False(store.HasKey("stamp"));
    }

    [Fact]
    public void Files_written_together_are_all_new_or_all_old_whatever_moment_a_crash_comes()
    {
        var save = Path.Combine(_dir, "GameSave.dat");
        var settings = Path.Combine(_dir, "settings.json");
        AtomicFile.WriteTogether([new(save, new byte[] { 1 }, true), new(settings, new byte[] { 1 }, true)]);

        // A crash after the temporary files but before the journal: the old files stand, the strays go.
        File.WriteAllBytes(Path.Combine(_dir, ".GameSave.dat.999999.aa.tmp"), [2]);
        AtomicFile.CompleteInterruptedWrites(_dir);
        AtomicFile.RemoveStaleTemporaries(save);
        Assert.Equal([1], File.ReadAllBytes(save));
        Assert.Equal([1], File.ReadAllBytes(settings));
        // Just the two targets: the stray temporary is gone, and the first write made no backups
        // as there was nothing to replace.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // A crash after the journal and the first swap: the next start swaps in the rest.
        File.WriteAllBytes(save, [2]);
        File.WriteAllBytes(Path.Combine(_dir, ".settings.json.999999.bb.tmp"), [2]);
        // One line per file: target, temporary and a flag, parted by tabs. The temporary named for
        // GameSave.dat no longer exists, as after a finished swap, so only settings.json is left
        // to do and the call returns 1.
        File.WriteAllText(Path.Combine(_dir, AtomicFile.JournalName), "GameSave.dat\t.GameSave.dat.999999.aa.tmp\t1\nsettings.json\t.settings.json.999999.bb.tmp\t1\n");
        Assert.Equal(1, AtomicFile.CompleteInterruptedWrites(_dir));
        Assert.Equal([2], File.ReadAllBytes(save));
        Assert.Equal([2], File.ReadAllBytes(settings));
        Assert.Equal([1], File.ReadAllBytes(AtomicFile.BackupPath(settings)));
        // A journal left behind would be taken for an unfinished write at the next start.
        Assert.False(File.Exists(Path.Combine(_dir, AtomicFile.JournalName)));
    }

    [Fact]
    public void A_folder_in_the_way_of_one_file_is_moved_aside_and_the_group_written()
    {
        var save = Path.Combine(_dir, "GameSave.dat");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllBytes(save, [1]);
        // A file can't be renamed over a folder, so the folder has to move before the swap can
        // work.
        Directory.CreateDirectory(settings);
        var told = new List<(string Path, string KeptAs)>();

        AtomicFile.WriteTogether([new(save, new byte[] { 2 }, true), new(settings, new byte[] { 2 }, true)], setAside: (path, keptAs) => told.Add((path, keptAs)));

        Assert.Equal([2], File.ReadAllBytes(save));
        Assert.Equal([2], File.ReadAllBytes(settings));
        var (path, keptAs) = Assert.Single(told);
        Assert.Equal(settings, path);
        Assert.True(Directory.Exists(keptAs) && Path.GetFileName(keptAs).StartsWith("settings.json.in-the-way-", StringComparison.Ordinal), keptAs);
    }

    [Fact]
    public void A_folder_in_the_way_that_cannot_be_moved_writes_none_of_the_group()
    {
        var save = Path.Combine(_dir, "GameSave.dat");
        var settings = Path.Combine(_dir, "settings.json");
        File.WriteAllBytes(save, [1]);
        Directory.CreateDirectory(settings);
        // Only renames whose source is a folder fail, null letting the others through. So moving
        // the folder aside is the step that breaks, while the save file could still be swapped.
        var disk = new FaultyDisk { Rename = (from, _) => Directory.Exists(from) ? new UnauthorizedAccessException($"Access to the path '{from}' is denied.") : null };

        // The disk raises UnauthorizedAccessException, which is no IOException, so the writer must
        // turn it into one. It also names the blocking path in Data.
        var fault = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteTogether([new(save, new byte[] { 2 }, true), new(settings, new byte[] { 2 }, true)], disk));

        Assert.Equal(settings, fault.Data[AtomicFile.BlockedPathKey]);
        Assert.Equal([1], File.ReadAllBytes(save));
        // GetFiles leaves folders out, so the one entry is GameSave.dat: no temporary and no
        // journal may remain after the refusal.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void The_disk_flushes_a_folder_s_names_and_tells_when_it_cannot()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "Windows has no flush of a folder; renames rest on its file system's journal");
        DiskFileSystem.Instance.SyncFolder(_dir);
        Assert.ThrowsAny<IOException>(() => DiskFileSystem.Instance.SyncFolder(Path.Combine(_dir, "gone")));
    }

    [Fact]
    public void A_file_written_alone_never_loses_its_name_at_a_power_cut_and_is_the_new_one_once_the_write_returned()
    {
        var path = Path.Combine(_dir, "settings.json");
        // Before the recorded write the file holds 2 and its backup 1, so each version can be told
        // by its byte.
        AtomicFile.WriteAllBytes(path, [1], keepBackup: true);
        AtomicFile.WriteAllBytes(path, [2], keepBackup: true);
        var start = PowerCutCheck.Snapshot(_dir);
        var disk = new RecordingFileSystem(_dir);

        AtomicFile.WriteAllBytes(path, [3], keepBackup: true, disk);

        // Runs from 0, a cut before the first step, up to and including Count, a cut after the
        // last.
        for (var done = 0; done <= disk.Ops.Count; done++)
        {
            // One cut can leave several states, and each must hold. Until the last step either the
            // old 2 or the new 3 will do; after it only 3 is right, with 2 as the backup.
            foreach (var state in CrashStates.After(start, disk.Ops, done))
            {
                // never only the backup (the settings would load as "could not be read"), never half a file
                Assert.True(state.TryGetValue("settings.json", out var bytes) && bytes is [2] or [3], $"cut after step {done}: settings.json is {(bytes is null ? "missing" : $"[{string.Join(", ", bytes)}]")}");
                if (done == disk.Ops.Count)
                {
                    Assert.Equal([3], bytes);
                    Assert.Equal([2], state["settings.json.bak"]);
                }
            }
        }
    }

    [Fact]
    public void A_group_finished_at_the_next_start_stays_whole_if_the_power_fails_while_it_is_finished()
    {
        var save = Path.Combine(_dir, "GameSave.dat");
        var settings = Path.Combine(_dir, "settings.json");
        AtomicFile.WriteTogether([new(save, new byte[] { 1 }, true), new(settings, new byte[] { 1 }, true)]);
        // a save that a power cut stopped once its journal was on the disk: nothing swapped in yet
        File.WriteAllBytes(Path.Combine(_dir, ".GameSave.dat.999999.aa.tmp"), [2]);
        File.WriteAllBytes(Path.Combine(_dir, ".settings.json.999999.bb.tmp"), [2]);
        File.WriteAllText(Path.Combine(_dir, AtomicFile.JournalName), "GameSave.dat\t.GameSave.dat.999999.aa.tmp\t0\nsettings.json\t.settings.json.999999.bb.tmp\t0\n");
        // Taken with the journal and both temporaries in place, so each crash state is built on
        // the interrupted save and not on an empty folder.
        var start = PowerCutCheck.Snapshot(_dir);
        var disk = new RecordingFileSystem(_dir);

        Assert.Equal(2, AtomicFile.CompleteInterruptedWrites(_dir, disk));

        // Made after the recorded run, so it is in neither the snapshot nor the steps.
        var next = Directory.CreateDirectory(Path.Combine(_dir, "next")).FullName;
        for (var done = 0; done <= disk.Ops.Count; done++)
        {
            foreach (var state in CrashStates.After(start, disk.Ops, done))
            {
                // the start after this one finishes what is left: both files new
                PowerCutCheck.Materialize(next, state);
                // The returned count is ignored because it depends on how many swaps were done
                // before the cut. Only the outcome must be the same.
                AtomicFile.CompleteInterruptedWrites(next, new RecordingFileSystem(next));
                var found = $"cut after step {done}: GameSave.dat [{string.Join(", ", File.ReadAllBytes(Path.Combine(next, "GameSave.dat")))}], settings.json [{string.Join(", ", File.ReadAllBytes(Path.Combine(next, "settings.json")))}]";
                Assert.True(File.ReadAllBytes(Path.Combine(next, "GameSave.dat")) is [2] && File.ReadAllBytes(Path.Combine(next, "settings.json")) is [2], found);
            }
        }
    }

    [Fact]
    public void Atomic_writes_replace_the_file_whole_and_keep_the_previous_one_as_backup()
    {
        var path = Path.Combine(_dir, "save.dat");
        AtomicFile.WriteAllBytes(path, [1, 2, 3], keepBackup: true);
        // The first write had no earlier version to keep, so asking for a backup makes none.
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
        AtomicFile.WriteAllBytes(path, [4, 5], keepBackup: true);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(AtomicFile.BackupPath(path)));
        // Nothing half-written is left behind.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    /// <summary>
    /// The field names are the JSON keys, and the starting values are what must remain when a key
    /// is absent or the text can't be parsed.
    /// </summary>
    private sealed class Record
    {
        public int[] bag = [9, 5, 1, 1];
        public float speed = 2;
        public string name = "default";
    }

    /// <summary>
    /// Text is accepted for a number and an unknown key is passed over. The cut-off bag must leave
    /// the last value at the default 1, not the 2 already read, so a failed parse fills nothing in.
    /// Even then the record is not null.
    /// </summary>
    [Theory]
    [InlineData("{\"bag\":[1,2,3,4]}", true, 4, 2f)]
    [InlineData("{\"speed\":\"3.5\",\"unknown\":1}", true, 1, 3.5f)]
    [InlineData("{\"bag\":[1,2", false, 1, 2f)]
    [InlineData("null", false, 1, 2f)]
    [InlineData("", false, 1, 2f)]
    public void Json_records_fill_fields_by_name(string text, bool ok, int lastBagValue, float speed)
    {
        Assert.Equal(ok, JsonRecords.TryParse<Record>(text, out var r, out var error));
        Assert.Equal(ok, error is null);
        Assert.Equal(lastBagValue, r.bag[^1]);
        Assert.Equal(speed, r.speed);
        Assert.Equal("default", r.name);
    }
}
