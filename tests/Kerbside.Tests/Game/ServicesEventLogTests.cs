/*
 * Checks the JSON-lines event log that the BraskKit tracking calls write to events.jsonl below the
 * configured data folder. A test makes a BraskKitScope for its folder and its captured log lines,
 * calls Configure, tracks some events, and then reads the file back through ReadEvents or looks at
 * what the scope caught. Configure has to come before the tracking calls, because it decides where
 * the events go or, given null, that they go nowhere.
 */
using System.Text.Json;
using Kerbside.Game.Services;

namespace Kerbside.Tests.Game;

public sealed class ServicesEventLogTests
{
    /// <summary>The lines as a strict JSON-lines reader takes them: plain UTF-8, every line an object, no byte-order mark.</summary>
    private static List<JsonElement> ReadEvents(string folder)
    {
        var bytes = File.ReadAllBytes(Path.Combine(folder, "events.jsonl"));
        // Looks at the raw byte before decoding: a UTF-8 byte-order mark would show as 0xEF here,
        // and an empty file as 0x00.
        Assert.True(bytes.Length > 0 && bytes[0] == (byte)'{', $"the file begins with 0x{bytes.FirstOrDefault():X2}, not an object");
        // Splits on '\n' alone, so a line break left raw inside an event would leave fragments
        // that fail to parse. Clone frees the element from its JsonDocument.
        return System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_values()
    {
        using var scope = new BraskKitScope();
        using var host = scope.NewHost(withDataFolder: true);
        // Pins the clock, so the time in the file can be compared exactly.
        host.Platform.LocalNow = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        BraskKit.Configure(scope.DataFolder);

        BraskKit.trackLevelStarted(3);
        BraskKit.trackLevelCompleted(3, 412f);
        BraskKit.trackLevelFailed(4, 87.5f);
        BraskKit.trackEvent("shop_opened", "garage");
        // Dictionary values keep their JSON type: 2 must come back as a number and "3" as text.
        BraskKit.trackEvent("mission_completed", new Dictionary<string, object?> { ["Set number"] = 2, ["Mission number"] = "3" });

        var events = ReadEvents(scope.DataFolder);
        Assert.Equal(["level_started", "level_completed", "level_failed", "shop_opened", "mission_completed"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.All(events, e => Assert.Equal(host.Platform.LocalNow, e.GetProperty("time").GetDateTime()));
        Assert.Equal(3, events[0].GetProperty("values").GetProperty("level").GetInt32());
        Assert.Equal(412f, events[1].GetProperty("values").GetProperty("score").GetSingle());
        Assert.Equal(87.5f, events[2].GetProperty("values").GetProperty("score").GetSingle());
        Assert.Equal("garage", events[3].GetProperty("values").GetProperty("param").GetString());
        Assert.Equal(2, events[4].GetProperty("values").GetProperty("Set number").GetInt32());
        Assert.Equal("3", events[4].GetProperty("values").GetProperty("Mission number").GetString());
    }

    [Fact]
    public void A_name_with_quotes_and_line_breaks_stays_on_its_own_line()
    {
        using var scope = new BraskKitScope();
        BraskKit.Configure(scope.DataFolder);
        BraskKit.trackEvent("odd \"name\"\nwith a break", "a\r\nb");
        BraskKit.trackLevelStarted(1);
        var events = ReadEvents(scope.DataFolder);
        Assert.Equal(2, events.Count);
        Assert.Equal("odd \"name\"\nwith a break", events[0].GetProperty("name").GetString());
        Assert.Equal("a\r\nb", events[0].GetProperty("values").GetProperty("param").GetString());
    }

    [Fact]
    public void A_failed_write_is_logged_and_never_thrown()
    {
        using var scope = new BraskKitScope();
        // The data folder is a file: nothing can be written below it.
        var blocked = scope.WriteFile("not-a-folder", "x");
        BraskKit.Configure(blocked);
        BraskKit.trackLevelStarted(1);
        BraskKit.trackLevelFailed(1, 10);
        // One error for each of the two events: a failed write neither stops the next attempt nor
        // hides its report.
        Assert.Equal(2, scope.Errors.Count());
        Assert.All(scope.Errors, e => Assert.Contains("could not be written", e, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_folder_events_are_dropped_quietly()
    {
        using var scope = new BraskKitScope();
        BraskKit.Configure(null);
        BraskKit.trackLevelStarted(1);
        // No line of whatever level may appear, since null is a valid choice and not a fault.
        Assert.Empty(scope.Lines);
        Assert.False(File.Exists(Path.Combine(scope.DataFolder, "events.jsonl")));
    }
}
