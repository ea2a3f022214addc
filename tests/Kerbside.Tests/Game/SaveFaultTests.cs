using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Tests.Game;

/// <summary>The player's files on a machine that refuses to keep them: the game tells, plays on and tries again.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kerbside-savefault-").FullName;
    private readonly List<string> _errors = [];
    private readonly Action<LogLevel, string> _listener;

    public SaveFaultTests()
    {
        _listener = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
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
        Log.LineWritten -= _listener;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_save_is_shown_in_the_game_and_saving_works_again_once_it_is_gone()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        game.Host.App.Settings.SetInt(SettingsKeys.EarnedMoney, 100);
        Var.Save();
        var goodSettings = File.ReadAllBytes(Path.Combine(_folder, "settings.json"));
        var goodMissions = File.ReadAllBytes(Path.Combine(_folder, "MissionSave.dat"));
        File.Delete(Path.Combine(_folder, "GameSave.dat"));
        File.Delete(Path.Combine(_folder, "GameSave.dat.bak"));
        Directory.CreateDirectory(Path.Combine(_folder, "GameSave.dat"));

        game.Host.App.Settings.SetInt(SettingsKeys.EarnedMoney, 777);
        Var.currentLevel = 5;
        Var.Save();
        Var.Save();
        game.Step();

        var notice = The.gameUI!.saveProblemNotice!;
        Assert.True(notice.Shown);
        Assert.Equal($"progress can't be saved: a folder named GameSave.dat is in the way in {_folder}", notice.ShownText);
        Assert.Single(_errors, e => e.StartsWith("progress can't be saved", StringComparison.Ordinal));
        // the last good files are as they were: the money did not run ahead of the progress
        Assert.Equal(goodSettings, File.ReadAllBytes(Path.Combine(_folder, "settings.json")));
        Assert.Equal(goodMissions, File.ReadAllBytes(Path.Combine(_folder, "MissionSave.dat")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        Directory.Delete(Path.Combine(_folder, "GameSave.dat"));
        Var.Save();
        game.Step();

        Assert.False(notice.Shown);
        Assert.Null(SaveHealth.Problem);
        Assert.True(File.Exists(Path.Combine(_folder, "GameSave.dat")));
        Assert.Contains("777", File.ReadAllText(Path.Combine(_folder, "settings.json")));
    }

    [Fact]
    public void A_settings_write_that_fails_on_its_own_is_shown_too()
    {
        using var game = new GameTestHost(dataFolder: _folder);
        // the first launch may have written the settings already (the gift timer starts): a folder takes the file's place
        var settings = Path.Combine(_folder, "settings.json");
        File.Delete(settings);
        Directory.CreateDirectory(settings);

        Korvel.Prefs.soundEnabled = !Korvel.Prefs.soundEnabled;
        Korvel.Prefs.SaveGameSettings();
        game.Step();

        Assert.True(The.gameUI!.saveProblemNotice!.Shown);
        Assert.Contains("settings.json", SaveHealth.Problem);
    }

    public static TheoryData<string, Exception, string> Faults => new()
    {
        { "GameSave.dat", new UnauthorizedAccessException("Access to the path is denied."), "the data folder {folder} is read-only" },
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
}
