using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Services;

/// <summary>The publisher SDK's start-up and its rewarded-advertisement places.</summary>
public static class BraskKitApp
{
    public const string ad_rewarded_continue = "ad_rewarded_continue";
    public const string ad_rewarded_extrapark = "ad_rewarded_extrapark";
    public const string ad_rewarded_win_car = "ad_rewarded_win_car";
    public const string ad_rewarded_luckywheel = "ad_rewarded_luckywheel";
    public const string ad_rewarded_luckywheel_bonus = "ad_rewarded_luckywheel_bonus";
    public const string ad_rewarded_luckywheel_mainmenu = "ad_rewarded_luckywheel_mainmenu";
    public const string ad_rewarded_single_card = "ad_rewarded_single_card";

    /// <summary>The optional file in the data folder that holds the publisher's keys.</summary>
    public const string KeysFileName = "publisher.json";

    // a handful of keys; a larger file is not read
    private const long MaxKeysFileBytes = 64 * 1024;

    /// <summary>
    /// Runs once at start-up, after <see cref="BraskKit.Configure"/>: reads the publisher's keys from
    /// "publisher.json" in the data folder (none is fine: the desktop stand-ins need no keys) and starts
    /// the SDK, which returns at once and reports its progress in <see cref="BraskKit.initializedProgress"/>.
    /// </summary>
    public static void init() => BraskKit.init(ReadConfig(BraskKit.DataFolder));

    /// <summary>The keys from the data folder's "publisher.json"; malformed keys are dropped, never logged.</summary>
    public static BraskKitConfig ReadConfig(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return new BraskKitConfig();
        }
        var path = Path.Combine(dataFolder, KeysFileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new BraskKitConfig();
            }
            text = BoundedFile.ReadAllText(path, MaxKeysFileBytes, "a file of keys");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{KeysFileName} could not be read ({e.GetType().Name}); the publisher keys are left unset");
            return new BraskKitConfig();
        }
        // The reader's message could quote the file, and the file holds secrets: report only that it failed.
        if (!JsonRecords.TryParse<BraskKitConfig>(text, out var config, out _))
        {
            Log.Error($"{KeysFileName} is not a JSON object of keys; the publisher keys are left unset");
            return new BraskKitConfig();
        }
        foreach (var problem in config.DropMalformedKeys())
        {
            Log.Warning($"{KeysFileName}: {problem}; that key is left unset");
        }
        return config;
    }
}
