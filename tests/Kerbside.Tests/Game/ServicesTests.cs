/*
 * Exercises the publisher facade: its start-up stages, the reading of its key file and its stored
 * flags, and supplies the disposable scope these tests run in. The facade's state is static, so a
 * test makes a BraskKitScope first and builds its host from it; the using declarations then
 * dispose the host before the data folder is deleted. From construction to Dispose the scope
 * records the engine log in Lines. The key tests rely on that record to check that a bad key's
 * field is named while its value stays out of the log.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

/// <summary>
/// A clean publisher facade for one test: fresh static state before and after, the engine log
/// captured, and a temporary data folder removed at the end.
/// </summary>
internal sealed class BraskKitScope : IDisposable
{
    /// <summary>
    /// The console setting found on entry; Log.ToConsole is static and outlives the scope, so
    /// Dispose has to put it back.
    /// </summary>
    private readonly bool _console;

    public BraskKitScope()
    {
        // Runs before Record is attached, so whatever it logs stays out of Lines and can't upset a
        // test that expects an empty log.
        GameSession.Begin();
        // A new GUID for each scope keeps the folders of tests that run at the same time apart.
        DataFolder = Path.Combine(Path.GetTempPath(), "kerbside-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        _console = Log.ToConsole;
        Log.ToConsole = false;
        Log.LineWritten += Record;
    }

    public string DataFolder { get; }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    /// <summary>
    /// Filters Lines afresh on each enumeration, so it also shows errors logged after the property
    /// was read.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The fixed seed keeps runs repeatable. Two hosts of one scope share stored settings only when
    /// both are made with withDataFolder set.
    /// </summary>
    public HeadlessHost NewHost(bool withDataFolder = false) =>
        new(new EngineOptions { CatchHandlerExceptions = false, Seed = 7, DataFolder = withDataFolder ? DataFolder : null });

    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(DataFolder, name);
        // The name may hold a subfolder, as in "strings/en.json", and WriteAllText doesn't create
        // missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private void Record(LogLevel level, string message)
    {
        // List is not thread-safe, and a log line may be written from another thread than the
        // test's.
        lock (Lines)
        {
            Lines.Add((level, message));
        }
    }

    public void Dispose()
    {
        // The event is static: a scope left attached would stay in memory and go on recording the
        // lines of later tests.
        Log.LineWritten -= Record;
        Log.ToConsole = _console;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class ServicesTests
{
    [Fact]
    public void Start_up_passes_every_stage_in_order_while_game_time_is_stopped()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        // With scaled time at a standstill, start-up can only finish if its stages don't wait for
        // game time.
        host.App.Time.TimeScale = 0f;
        BraskKit.Configure(null);
        BraskKitApp.init();
        Assert.Equal(0f, BraskKit.initializedProgress);

        // Starts with the present value so that seen[^1] exists at the first check. Only changes
        // are added, so a stage lasting many frames counts once.
        var seen = new List<float> { BraskKit.initializedProgress };
        Assert.True(host.RunUntil(
            () =>
            {
                if (seen[^1] != BraskKit.initializedProgress)
                {
                    seen.Add(BraskKit.initializedProgress);
                }
                return BraskKit.isInitialized;
            },
            60));
        // Four stages of a quarter each; a skipped, repeated or reordered stage would change this
        // list.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.Equal(BraskKitInitState.Done, BraskKit.initializationState);
    }

    [Fact]
    public void A_second_start_is_ignored()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost();
        BraskKit.init(new BraskKitConfig());
        // Takes start-up beyond its first stages, so a second init that began again would show as
        // a drop in progress.
        host.Step(BraskKit.FramesPerInitStage * 2);
        var progress = BraskKit.initializedProgress;
        BraskKit.init(new BraskKitConfig());
        Assert.Equal(progress, BraskKit.initializedProgress);
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("twice", StringComparison.Ordinal));
    }

    [Fact]
    public void Publisher_keys_are_read_from_the_data_folder()
    {
        using var scope = new BraskKitScope();
        scope.WriteFile("publisher.json", """
            { "appKey": "AbC1234", "attributionApiKey": "0123456789abcdef0123456789ABCDEF",
              "analyticsGameKey": "0123456789abcdef0123456789abcdef",
              "analyticsGameSecret": "0123456789abcdef0123456789abcdef01234567" }
            """);
        var config = BraskKitApp.ReadConfig(scope.DataFolder);
        Assert.Equal("AbC1234", config.appKey);
        Assert.Equal("0123456789abcdef0123456789abcdef01234567", config.analyticsGameSecret);
        Assert.DoesNotContain("AbC1234", config.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void No_keys_file_is_fine_and_logs_nothing()
    {
        using var scope = new BraskKitScope();
        var config = BraskKitApp.ReadConfig(scope.DataFolder);
        Assert.False(config.HasAnyKey);
        Assert.Empty(scope.Lines);
    }

    /// <summary>
    /// The cases break a key in different ways: a wrong length for appKey and analyticsGameSecret,
    /// letters outside hexadecimal, and a space inside a key of the right length.
    /// </summary>
    [Theory]
    [InlineData("""{ "appKey": "TOOLONGKEY" }""", "appKey")]
    [InlineData("""{ "analyticsGameKey": "zz23456789abcdef0123456789abcdef" }""", "analyticsGameKey")]
    [InlineData("""{ "analyticsGameSecret": "0123456789abcdef" }""", "analyticsGameSecret")]
    [InlineData("""{ "attributionApiKey": "0123456789 bcdef0123456789abcdef" }""", "attributionApiKey")]
    public void A_malformed_key_is_dropped_and_named_but_never_logged(string json, string field)
    {
        using var scope = new BraskKitScope();
        scope.WriteFile("publisher.json", json);
        var config = BraskKitApp.ReadConfig(scope.DataFolder);
        // The keys are public fields found by name, so the field argument must match the member's
        // spelling exactly.
        Assert.Null(typeof(BraskKitConfig).GetField(field)!.GetValue(config));
        // Splitting at the quotes gives "{ ", the field name, ": " and then the value, so index 3
        // is the malformed key itself.
        var value = json.Split('"')[3];
        Assert.Contains(scope.Lines, l => l.Message.Contains(field, StringComparison.Ordinal));
        Assert.DoesNotContain(scope.Lines, l => l.Message.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_keys_file_does_not_leak_its_text_into_the_log()
    {
        using var scope = new BraskKitScope();
        // The closing brace is missing, so parsing fails with the secret already in the text being
        // read.
        scope.WriteFile("publisher.json", """{ "analyticsGameSecret": "s3cr3t-value" """);
        var config = BraskKitApp.ReadConfig(scope.DataFolder);
        Assert.False(config.HasAnyKey);
        Assert.Single(scope.Errors);
        Assert.DoesNotContain(scope.Lines, l => l.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }

    [Fact]
    public void Rate_prompt_and_consent_are_stored_flags()
    {
        using var scope = new BraskKitScope();
        // The first host is disposed at the end of this block, before the second opens the same
        // folder, as in a relaunch.
        using (var host = scope.NewHost(withDataFolder: true))
        {
            Assert.False(BraskKit.ratePopupRequested);
            BraskKit.showCustomRateAppPopup();
            BraskKit.revokeGdprConsent();
            Assert.True(BraskKit.ratePopupRequested);
            Assert.True(BraskKit.gdprConsentRevoked);
            BraskKit.ClearRatePopupRequest();
            Assert.False(BraskKit.ratePopupRequested);
        }
        // Written through at once: a later launch still knows that consent was withdrawn.
        using var next = scope.NewHost(withDataFolder: true);
        Assert.True(BraskKit.gdprConsentRevoked);
        Assert.Equal(0, next.App.Settings.GetInt(BraskKit.RatePopupRequestedKey));
    }
}
