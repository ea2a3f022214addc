/*
 * Checks how BraskKit.Configure turns a remote settings file into gameConfig,
 * rewardedBreakSettings and the lists and limits that the game reads through Var. A test writes
 * JSON into its BraskKitScope folder, calls Configure with a data folder, a file path or both, and
 * then looks at the values and at the log lines the scope caught. Configure starts from the
 * built-in settings on each call. A file that cannot be parsed therefore changes nothing, and a
 * single bad value costs only its own field.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class ServicesRemoteSettingsTests
{
    /// <summary>
    /// The built-in settings as one text, so that a single comparison covers all the fields
    /// JsonRecords writes, including ones added later.
    /// </summary>
    private static string Defaults() => JsonRecords.Write(new BraskKitGameConfig());

    [Fact]
    public void A_partial_file_sets_its_keys_and_leaves_every_other_default()
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile("partial.json", """{ "parkingsAllowed": 25, "canPassParkingSpots": false }""");
        BraskKit.Configure(scope.DataFolder, path);

        Assert.Equal(25, BraskKit.gameConfig.parkingsAllowed);
        Assert.False(BraskKit.gameConfig.canPassParkingSpots);
        // Built from a fresh config with the same two changes, so a third field that moved would
        // show up in the comparison.
        var expected = new BraskKitGameConfig { parkingsAllowed = 25, canPassParkingSpots = false };
        Assert.Equal(JsonRecords.Write(expected), JsonRecords.Write(BraskKit.gameConfig));
        Assert.Empty(scope.Errors);
    }

    /// <summary>
    /// The cut-off object holds a good value, parkingsAllowed 25, before it breaks off; that value
    /// must not be applied, since a file with broken syntax is refused as a whole. Valid JSON that
    /// is not an object is refused too.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "parkingsAllowed": 25, """)]
    [InlineData("""[ 1, 2, 3 ]""")]
    [InlineData("")]
    public void An_unreadable_file_logs_one_line_and_keeps_the_built_in_settings(string text)
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile("bad.json", text);
        BraskKit.Configure(scope.DataFolder, path);
        Assert.Equal(Defaults(), JsonRecords.Write(BraskKit.gameConfig));
        Assert.Single(scope.Errors);
    }

    [Fact]
    public void Numbers_and_switches_may_come_as_text()
    {
        using var scope = new BraskKitScope();
        // Covers the loose forms: numbers and switches in quotes, 0 for false, and a list that
        // mixes both kinds, whose items are converted one by one.
        var path = scope.WriteFile("strings.json", """
            { "parkingsAllowed": "25", "reviveTreshold": "0.5", "showTutorialPopup": "false",
              "inGameTutorialEnabled": 0, "singleCardLevelRequirement": ["2", 3, "4"] }
            """);
        BraskKit.Configure(scope.DataFolder, path);
        var c = BraskKit.gameConfig;
        Assert.Equal(25, c.parkingsAllowed);
        Assert.Equal(0.5f, c.reviveTreshold);
        Assert.False(c.showTutorialPopup);
        Assert.False(c.inGameTutorialEnabled);
        Assert.Equal([2, 3, 4], c.singleCardLevelRequirement);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void A_wrong_value_spoils_only_its_own_field()
    {
        using var scope = new BraskKitScope();
        // Three kinds of bad value: "lots" is no number, 2.5 is not whole and is not rounded, and
        // 1e60 is beyond the range of a float. These fields keep 10, 1 and 1, with one error
        // apiece, while startingGoal still takes its 200.
        var path = scope.WriteFile("mixed.json", """
            { "parkingsAllowed": "lots", "startingGoal": 200, "reviveAmount": 2.5, "locationCarMultiplier": 1e60 }
            """);
        BraskKit.Configure(scope.DataFolder, path);
        Assert.Equal(10, BraskKit.gameConfig.parkingsAllowed);
        Assert.Equal(1, BraskKit.gameConfig.reviveAmount);
        Assert.Equal(1f, BraskKit.gameConfig.locationCarMultiplier);
        Assert.Equal(200, BraskKit.gameConfig.startingGoal);
        Assert.Equal(3, scope.Errors.Count());
        Assert.Contains(scope.Errors, e => e.Contains("\"parkingsAllowed\"", StringComparison.Ordinal));
    }

    [Fact]
    public void List_settings_may_be_sent_as_text_or_as_embedded_json()
    {
        using var scope = new BraskKitScope();
        // The same setting type in two shapes: a string that itself holds JSON, and the object
        // written directly.
        var path = scope.WriteFile("lists.json", """
            { "luckyWheelDefaultShuffleBag": "{\"bag\":[3,2,1,0]}",
              "freeCardsDefaultShuffleBag": { "bag": [4, 3, 2, 1] } }
            """);
        BraskKit.Configure(scope.DataFolder, path);
        Assert.Equal([3, 2, 1, 0], Var.luckyWheelDefaultShuffleBag);
        Assert.Equal([4, 3, 2, 1], Var.freeCardsDefaultShuffleBag);
    }

    [Fact]
    public void Remote_values_reach_the_game_through_the_clamps()
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile("wild.json", """{ "parkingsAllowed": 80, "startingGoal": 20 }""");
        BraskKit.Configure(scope.DataFolder, path);
        // Read through Var, where the limits apply: 80 is brought down to 50 and 20 is raised to
        // 50.
        Assert.Equal(50, Var.parkingsAllowed);
        Assert.Equal(50, Var.startingGoal);
    }

    [Fact]
    public void Unknown_keys_are_named_in_one_warning()
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile("typo.json", """{ "parkingAllowed": 5, "startinGoal": 5, "goalIncrease": 70 }""");
        BraskKit.Configure(scope.DataFolder, path);
        Assert.Equal(70, BraskKit.gameConfig.goalIncrease);
        // Both misspelt keys share one warning, and the correctly spelt goalIncrease beside them
        // still takes effect.
        var warning = Assert.Single(scope.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("parkingAllowed", warning.Message, StringComparison.Ordinal);
        Assert.Contains("startinGoal", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unusable_list_setting_names_its_file_the_setting_and_the_fault_and_the_built_in_list_plays()
    {
        using var scope = new BraskKitScope();
        // The file itself is sound and the faults lie inside the quoted texts: the first parses
        // but holds a count of -2, the second ends before its brackets close.
        var path = scope.WriteFile("bags.json", """{ "luckyWheelDefaultShuffleBag": "{\"bag\":[3,1,-2,1]}", "adCardsDefaultShuffleBag": "{\"bag\":[1,2" }""");
        BraskKit.Configure(scope.DataFolder, path);

        Assert.Equal([14, 5, 1, 1], Var.luckyWheelDefaultShuffleBag);
        Assert.Equal([6, 2, 2, 1], Var.adCardsDefaultShuffleBag);

        var lines = scope.Errors.ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal($"remote settings {path}: luckyWheelDefaultShuffleBag is not a usable JSON text (the count -2 is outside 0 to 100000); its built-in text is used", lines[0]);
        // Only the beginning is compared because the reason in brackets may be the parser's own
        // wording; the next check makes sure that it is not empty.
        Assert.StartsWith($"remote settings {path}: adCardsDefaultShuffleBag is not a usable JSON text (", lines[1]);
        Assert.DoesNotContain("()", lines[1]);
    }

    [Fact]
    public void A_remote_settings_file_larger_than_any_is_not_read_and_the_built_in_settings_apply()
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile(BraskKit.RemoteSettingsFileName, """{ "goalIncrease": 70 }""");
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            // Makes the file one byte larger than the limit without writing it out. The stream
            // must be closed before Configure opens the file, hence the inner using block.
            file.SetLength(BraskKit.MaxRemoteSettingsBytes + 1);
        }

        BraskKit.Configure(scope.DataFolder);

        Assert.Equal(Defaults(), JsonRecords.Write(BraskKit.gameConfig));
        // A refused file is not recorded as the source of the settings.
        Assert.Null(BraskKit.remoteSettingsFile);
        Assert.Contains("holds more than 1 MB, more than remote settings can be", Assert.Single(scope.Errors));
    }

    [Fact]
    public void The_data_folder_file_is_read_when_no_file_is_given_and_a_given_file_wins()
    {
        using var scope = new BraskKitScope();
        scope.WriteFile(BraskKit.RemoteSettingsFileName, """{ "goalIncrease": 70 }""");
        BraskKit.Configure(scope.DataFolder);
        Assert.Equal(70, BraskKit.gameConfig.goalIncrease);

        var given = scope.WriteFile("given.json", """{ "startingGoal": 300 }""");
        // The data folder still holds its file with goalIncrease 70, yet the value returns to 50:
        // the two files are not merged, and nothing lingers from the first call.
        BraskKit.Configure(scope.DataFolder, given);
        Assert.Equal(300, BraskKit.gameConfig.startingGoal);
        Assert.Equal(50, BraskKit.gameConfig.goalIncrease);
    }

    [Fact]
    public void A_missing_given_file_is_reported_and_the_defaults_apply()
    {
        using var scope = new BraskKitScope();
        BraskKit.Configure(scope.DataFolder, Path.Combine(scope.DataFolder, "nowhere.json"));
        Assert.Equal(Defaults(), JsonRecords.Write(BraskKit.gameConfig));
        Assert.Single(scope.Errors);
    }

    [Fact]
    public void No_data_folder_and_no_file_means_the_built_in_settings_in_silence()
    {
        using var scope = new BraskKitScope();
        // Changes a value first, so the test passes only if Configure really resets the settings
        // instead of leaving them alone.
        BraskKit.gameConfig.parkingsAllowed = 3;
        BraskKit.Configure(null);
        Assert.Equal(Defaults(), JsonRecords.Write(BraskKit.gameConfig));
        Assert.Empty(scope.Lines);
    }

    [Fact]
    public void The_break_settings_come_from_the_same_file()
    {
        using var scope = new BraskKitScope();
        var path = scope.WriteFile("breaks.json", """{ "rewardedBreaksEnabled": false, "rewardedBreakSeconds": "1.5", "reviveAmount": 2 }""");
        BraskKit.Configure(scope.DataFolder, path);
        Assert.False(BraskKit.rewardedBreakSettings.rewardedBreaksEnabled);
        Assert.Equal(1.5f, BraskKit.rewardedBreakSettings.BreakSeconds);
        Assert.Equal(2, BraskKit.gameConfig.reviveAmount);
        // One file feeds two settings objects, so a key that belongs to one must not be reported
        // as unknown by the other.
        Assert.DoesNotContain(scope.Lines, l => l.Level == LogLevel.Warning);
    }
}
