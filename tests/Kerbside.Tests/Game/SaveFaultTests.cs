/*
 * Runs the game through GameTestHost on a data folder that refuses writes, then checks the bytes
 * on disk, the notice shown to the player and the logged errors. Faults come from a folder put
 * where a save file belongs, or from a FaultyDisk hook that supplies the exception for an
 * operation. The tests change progress through Var and Korvel.Prefs, save, and call Step before
 * they look at the notice. The rule they guard is that money and the progress it was won with
 * reach the disk together or not at all.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Game;

/// <summary>The player's files on a machine that refuses to keep them: the game tells, plays on and tries again.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets an empty folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-savefault-").FullName;
    private readonly List<string> _errors = [];
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added; the same
    /// lambda written out again would not match it.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public SaveFaultTests()
    {
        _listener = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                // The handler runs on whichever thread writes the log line, and a List does not
                // support adds from several threads at once.
                lock (_errors)
                {
                    _errors.Add(line);
                }
            }
        };
        Log.LineWritten += _listener;
    }

    public void Dispose()
    {
        // The event outlives this instance, so a handler left on it would go on collecting lines
        // from later tests.
        Log.LineWritten -= _listener;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_mission_save_is_moved_aside_and_the_money_is_saved_with_the_cars_it_came_with()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        game.Host.App.Settings.SetInt(SettingsKeys.EarnedMoney, 1254);
        Var.Save();
        var missions = Path.Combine(_folder, "MissionSave.dat");
        // The file has to go first, since CreateDirectory throws when a file already has that
        // name.
        File.Delete(missions);
        Directory.CreateDirectory(missions);
        File.WriteAllText(Path.Combine(missions, "notes.txt"), "the player's own");

        // the end of a run: its money banked and a car won, saved together; then the sound switch is saved alone
        var won = WinACar();
        // 1254 already saved plus 316 banked gives the 1570 looked for in settings.json.
        Var.BankEarnedMoney(316);
        Var.Save();
        Korvel.Prefs.soundEnabled = !Korvel.Prefs.soundEnabled;
        Korvel.Prefs.SaveGameSettings();
        game.Step();

        Assert.Contains("\"earnedMoney\": 1570", File.ReadAllText(Path.Combine(_folder, "settings.json")), StringComparison.Ordinal);
        Assert.Contains(OnDisk().SavedCars!, c => c.carName == won);
        Assert.True(File.Exists(missions));
        // Single fails on none or several, and returns the folder whose name the notice must
        // quote.
        var kept = Assert.Single(Directory.GetDirectories(_folder, "MissionSave.dat.in-the-way-*"));
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(kept, "notes.txt")));
        // Once the folder is moved the save succeeds, so no problem stands even though a notice is
        // still shown.
        Assert.Null(SaveHealth.Problem);
        // the player is told what was moved where
        var notice = The.gameUI!.saveProblemNotice!;
        Assert.True(notice.Shown);
        Assert.Equal($"a folder named MissionSave.dat was in the way of your progress in {_folder}; it was moved to {Path.GetFileName(kept)}", notice.ShownText);
        Assert.True(game.RunUntil(() => !notice.Shown, 60 * 10), "the note never went");
    }

    [Fact]
    public void A_folder_in_the_way_that_cannot_be_moved_holds_the_whole_save_back_and_the_money_with_it()
    {
        // a folder the game may not move (another user's, say)
        var disk = new FaultyDisk { Rename = (from, _) => Directory.Exists(from) ? new UnauthorizedAccessException($"Access to the path '{from}' is denied.") : null };
        // The hook refuses a rename only when its source is a directory, so moving the folder
        // aside fails while renames of files still go through.
        using var game = new GameTestHost(dataFolder: _folder, files: disk);
        game.Host.App.Settings.SetInt(SettingsKeys.EarnedMoney, 1254);
        Var.Save();
        // Taken after a good save, as the byte-for-byte state the failed saves below must leave
        // behind.
        var goodSettings = File.ReadAllBytes(Path.Combine(_folder, "settings.json"));
        var goodSave = File.ReadAllBytes(Path.Combine(_folder, "GameSave.dat"));
        var missions = Path.Combine(_folder, "MissionSave.dat");
        File.Delete(missions);
        Directory.CreateDirectory(missions);

        var won = WinACar();
        Var.BankEarnedMoney(316);
        Var.Save();
        // what would write the settings alone: a switch saved, and the quit
        Korvel.Prefs.soundEnabled = !Korvel.Prefs.soundEnabled;
        Korvel.Prefs.SaveGameSettings();
        game.Host.App.Settings.Save();
        game.Step();

        // the money did not run ahead of the progress it was won with
        Assert.Equal(goodSettings, File.ReadAllBytes(Path.Combine(_folder, "settings.json")));
        Assert.Equal(goodSave, File.ReadAllBytes(Path.Combine(_folder, "GameSave.dat")));
        Assert.Equal($"progress can't be saved: a folder named MissionSave.dat is in the way in {_folder}", The.gameUI!.saveProblemNotice!.ShownText);
        // A save that is held back must also clear away its temporary files.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        // With the folder gone, one more Save writes what is still in memory: the 316 and the car
        // are not given again, yet both reach the disk.
        Directory.Delete(missions);
        Var.Save();
        game.Step();

        Assert.False(The.gameUI!.saveProblemNotice!.Shown);
        Assert.Contains("\"earnedMoney\": 1570", File.ReadAllText(Path.Combine(_folder, "settings.json")), StringComparison.Ordinal);
        Assert.Contains(OnDisk().SavedCars!, c => c.carName == won);
    }

    [Fact]
    public void A_read_only_data_folder_is_told_in_the_players_words_once()
    {
        // as the system says it: each write's own temporary file named in the fault
        var disk = new FaultyDisk { Create = path => new IOException($"Read-only file system : '{path}'", 30) };
        using var game = new GameTestHost(dataFolder: _folder, files: disk);

        // Three rounds of two saves make six attempts, with new money (100, 101, 102) and a
        // flipped switch so that there is something to write each time.
        for (var save = 0; save < 3; save++)
        {
            game.Host.App.Settings.SetInt(SettingsKeys.EarnedMoney, 100 + save);
            Var.Save();
            Korvel.Prefs.soundEnabled = !Korvel.Prefs.soundEnabled;
            Korvel.Prefs.SaveGameSettings();
        }
        game.Step();

        // The fault text names a different temporary file for each write, so one error line for
        // all the attempts shows that repeats are matched by more than the raw message.
        Assert.Equal([$"progress can't be saved: the data folder is read-only ({_folder}); the game goes on and tries again at the next save"], _errors);
        Assert.Equal($"progress can't be saved: the data folder is read-only ({_folder})", The.gameUI!.saveProblemNotice!.ShownText);
    }

    [Fact]
    public void A_settings_write_that_fails_on_its_own_is_shown_too()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        // the first launch may have written the settings already (the gift timer starts): a folder takes the file's place
        var settings = Path.Combine(_folder, "settings.json");
        File.Delete(settings);
        Directory.CreateDirectory(settings);

        // Only the settings are saved here, without Var.Save, so the problem must be raised by the
        // settings write itself.
        Korvel.Prefs.soundEnabled = !Korvel.Prefs.soundEnabled;
        Korvel.Prefs.SaveGameSettings();
        game.Step();

        Assert.True(The.gameUI!.saveProblemNotice!.Shown);
        Assert.Contains("settings.json", SaveHealth.Problem);
    }

    /// <summary>
    /// Each row holds the file, the fault and the words expected. The temporary folder belongs to
    /// an instance and this property is static, so {folder} stands in until the test replaces it.
    /// The last row is a fault with no wording of its own: its message is passed on unchanged.
    /// </summary>
    public static TheoryData<string, Exception, string> Faults => new()
    {
        { "GameSave.dat", new UnauthorizedAccessException("Access to the path is denied."), "the data folder is read-only ({folder})" },
        { "settings.json", new IOException("Read-only file system : '/data/.settings.json.1.ab.tmp'", 30), "the data folder is read-only ({folder})" },
        { "GameSave.dat", new IOException("No space left on device : '/data/.GameSave.dat.1.tmp'"), "the disk is full" },
        { "GameSave.dat", new IOException("There is not enough space on the disk.", unchecked((int)0x80070070)), "the disk is full" },
        { "settings.json", new IOException("Input/output error"), "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_told_in_the_players_words(string file, Exception fault, string expected)
    {
        Assert.Equal(expected.Replace("{folder}", _folder), SaveHealth.Reason(Path.Combine(_folder, file), fault));
    }

    // a car of the catalogue the player has not won yet, now won
    private static string WinACar()
    {
        // A car already unlocked would be on the disk before the save under test and would prove
        // nothing. First throws if every car is unlocked.
        var car = CarCatalogue.Current.playerCars.First(c => !Var.IsCarUnlocked(c.carName)).carName;
        Var.unlockedCars.Add(new SaveCar(car, 1));
        return car;
    }

    /// <summary>
    /// Reads the file itself rather than the game's memory, so a car counts as saved only once it
    /// is on the disk.
    /// </summary>
    private GameData OnDisk() =>
        GameDataFormat.TryDeserialize(File.ReadAllBytes(Path.Combine(_folder, "GameSave.dat")), out _) ?? throw new InvalidOperationException("the save on the disk does not read");
}
