using Kerbside.Engine.Storage;

namespace Kerbside.Tests.Engine;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kerbside-storage-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Settings_survive_a_restart_and_delete_all_empties_the_file()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = new SettingsStore(path);
        store.SetInt("SoundEnabled", 0);
        store.SetString("lastReward", "2026-12-23T07:00:00");
        store.SetInt("overwritten", 1);
        store.SetString("overwritten", "now a string");
        store.Save();

        var again = new SettingsStore(path);
        Assert.Equal(0, again.GetInt("SoundEnabled", 1));
        Assert.Equal("2026-12-23T07:00:00", again.GetString("lastReward"));
        Assert.Equal("now a string", again.GetString("overwritten"));
        Assert.Equal(7, again.GetInt("overwritten", 7));
        Assert.False(again.HasKey("missing"));

        again.DeleteAll();
        Assert.False(new SettingsStore(path).HasKey("SoundEnabled"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void A_damaged_settings_file_is_kept_aside_and_defaults_apply(string content)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        var store = new SettingsStore(path);
        Assert.False(store.HasKey("SoundEnabled"));
        Assert.True(File.Exists(path + ".damaged"));
        store.SetInt("SoundEnabled", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(path).GetInt("SoundEnabled"));
    }

    [Fact]
    public void Atomic_writes_replace_the_file_whole_and_keep_the_previous_one_as_backup()
    {
        var path = Path.Combine(_dir, "save.dat");
        AtomicFile.WriteAllBytes(path, [1, 2, 3], keepBackup: true);
        Assert.False(File.Exists(AtomicFile.BackupPath(path)));
        AtomicFile.WriteAllBytes(path, [4, 5], keepBackup: true);
        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(AtomicFile.BackupPath(path)));
        // Nothing half-written is left behind.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    private sealed class Record
    {
        public int[] bag = [9, 5, 1, 1];
        public float speed = 2;
        public string name = "default";
    }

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
