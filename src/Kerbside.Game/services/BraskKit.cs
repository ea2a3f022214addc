using System.Collections;
using System.Globalization;
using System.Text;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Sequences;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;

namespace Kerbside.Game.Services;

/// <summary>How far the publisher SDK's start-up has come.</summary>
public enum BraskKitInitState
{
    None = 0,
    Platform = 1,
    RemoteConfig = 2,
    Gdpr = 3,
    Done = 4,
}

/// <summary>
/// The publisher SDK as the game sees it: rewarded advertisements, progress events, the remote game
/// settings, texts, the rate prompt and the consent switch. On the desktop every call is served by a
/// stand-in that keeps the call's contract: rewarded advertisements are short breaks the player may
/// cancel, events go to a file, the remote settings come from a file, and the rate prompt and consent
/// are flags in the settings store for the screens to act on.
/// Callbacks always run from the engine's frame loop, never inside the call that caused them.
/// </summary>
public static class BraskKit
{
    /// <summary>The file in the data folder read for remote settings when none is given at start-up.</summary>
    public const string RemoteSettingsFileName = "remote-settings.json";

    /// <summary>The most a remote-settings file may hold (the built-in settings take a few kilobytes); a larger one is not read.</summary>
    public const long MaxRemoteSettingsBytes = 1L << 20;

    /// <summary>Settings-store flag: the game asked for the rate prompt and the rate screen has not handled it.</summary>
    public const string RatePopupRequestedKey = "BraskKitRatePopupRequested";

    /// <summary>Settings-store flag: the player revoked consent and must be asked again.</summary>
    public const string GdprConsentRevokedKey = "BraskKitGdprConsentRevoked";

    /// <summary>
    /// Real-time frames each start-up stage takes: the stand-in has nothing to wait for, so one frame a stage (the
    /// loading bar still sees them pass) rather than holding the launch back.
    /// </summary>
    internal const int FramesPerInitStage = 1;

    private static List<(Action<bool> Callback, bool Rewarded)> Pending => Held.Pending;
    private static List<(Action<bool> Callback, bool Rewarded)> Delivering => Held.Delivering;
    private static string? _dataFolder { get => Held._dataFolder; set => Held._dataFolder = value; }
    private static bool _configured { get => Held._configured; set => Held._configured = value; }
    private static bool _initStarted { get => Held._initStarted; set => Held._initStarted = value; }
    private static int _initFrames { get => Held._initFrames; set => Held._initFrames = value; }
    private static LocalizedStrings? _strings { get => Held._strings; set => Held._strings = value; }
    private static string? _stringsFolder { get => Held._stringsFolder; set => Held._stringsFolder = value; }

    /// <summary>The remote game settings; never absent, and every field not sent keeps its default.</summary>
    public static BraskKitGameConfig gameConfig { get => Held.gameConfig; private set => Held.gameConfig = value; }

    /// <summary>The file the remote settings were read from; none while the built-in settings apply.</summary>
    public static string? remoteSettingsFile { get => Held.remoteSettingsFile; private set => Held.remoteSettingsFile = value; }

    /// <summary>The desktop's settings of rewarded breaks (from the same remote-settings file).</summary>
    public static RewardedBreakSettings rewardedBreakSettings { get => Held.rewardedBreakSettings; private set => Held.rewardedBreakSettings = value; }

    /// <summary>The publisher's keys given to <see cref="init"/>; the stand-ins need none.</summary>
    public static BraskKitConfig config { get => Held.config; private set => Held.config = value; }

    public static BraskKitInitState initializationState { get => Held.initializationState; private set => Held.initializationState = value; }

    /// <summary>0, 0.25, 0.5, 0.75 and 1 as start-up passes `None`, `Platform`, `RemoteConfig`, `Gdpr` and `Done`.</summary>
    public static float initializedProgress => (int)initializationState * 0.25f;

    public static bool isInitialized => initializationState == BraskKitInitState.Done;

    /// <summary>The rewarded break now running, for the screens to draw; none when no break runs.</summary>
    public static RewardedBreak? rewardedBreak { get => Held.rewardedBreak; private set => Held.rewardedBreak = value; }

    /// <summary>The data folder given to <see cref="Configure"/>, else the engine's.</summary>
    public static string? DataFolder => _configured ? _dataFolder : App.HasCurrent ? App.Current.DataFolder : null;

    /// <summary>
    /// Start-up, before <see cref="BraskKitApp.init"/>: where the data folder is, and the remote-settings
    /// file given on the command line. Without one, "remote-settings.json" in the data folder is read
    /// when it exists; otherwise the built-in settings apply. A file that cannot be read logs one line and
    /// leaves the built-in settings; a field of the wrong type logs a line and keeps its own default.
    /// </summary>
    public static void Configure(string? dataFolder, string? settingsFile = null)
    {
        _dataFolder = dataFolder;
        _configured = true;
        var remote = new BraskKitGameConfig();
        var breaks = new RewardedBreakSettings();
        var path = settingsFile ?? (dataFolder is null ? null : Path.Combine(dataFolder, RemoteSettingsFileName));
        string? appliedFrom = null;
        if (path is not null)
        {
            if (File.Exists(path))
            {
                if (RemoteSettingsFile.TryApply(path, remote, breaks))
                {
                    Log.Info($"remote settings read from {path}");
                    appliedFrom = path;
                }
                else
                {
                    remote = new BraskKitGameConfig();
                    breaks = new RewardedBreakSettings();
                }
            }
            else if (settingsFile is not null)
            {
                Log.Error($"remote settings file {settingsFile} does not exist; using the built-in settings");
            }
        }
        gameConfig = remote;
        remoteSettingsFile = appliedFrom;
        rewardedBreakSettings = breaks;
    }

    /// <summary>
    /// Starts the SDK with the publisher's keys and returns at once; the stages then pass one every few
    /// frames of real time (also while the time scale is 0). Without a running engine it is done at once.
    /// </summary>
    public static void init(BraskKitConfig withConfig)
    {
        ArgumentNullException.ThrowIfNull(withConfig);
        if (_initStarted)
        {
            Log.Warning("the publisher SDK was started twice; the second start is ignored");
            return;
        }
        _initStarted = true;
        config = withConfig;
        _initFrames = 0;
        initializationState = BraskKitInitState.None;
        if (!EnsureModule())
        {
            initializationState = BraskKitInitState.Done;
        }
    }

    /// <summary>True when a rewarded break can start now: breaks are on and none is running.</summary>
    public static bool isRewardedAvailable(string place) =>
        rewardedBreakSettings.rewardedBreaksEnabled && rewardedBreak is null && !string.IsNullOrEmpty(place) && App.HasCurrent;

    /// <summary>
    /// Starts a rewarded break for the place. <paramref name="onCloseCallback"/> runs exactly once, from the
    /// frame loop: with true when the break ran to its end, with false when it was cancelled, when breaks
    /// are off, or when another break was already running (that one goes on undisturbed).
    /// </summary>
    public static void showRewarded(string place, Action<bool> onCloseCallback)
    {
        var callback = onCloseCallback ?? (static _ => { });
        if (!EnsureModule())
        {
            // Nothing counts the break's time without an engine; no frames, no reward.
            Log.Warning($"rewarded \"{place}\" asked for with no engine running; not rewarded");
            callback(false);
            return;
        }
        if (rewardedBreak is not null || !rewardedBreakSettings.rewardedBreaksEnabled || string.IsNullOrEmpty(place))
        {
            Log.Info($"rewarded \"{place}\" is not available now");
            Pending.Add((callback, false));
            return;
        }
        rewardedBreak = new RewardedBreak(place, rewardedBreakSettings.BreakSeconds, callback);
        Log.Info($"rewarded break \"{place}\" started ({rewardedBreak.Duration:0.#} s)");
    }

    /// <summary>
    /// Keeps a rewarded button honest: at once and then every second of real time, <paramref name="button"/>
    /// can be pressed exactly when a rewarded break for <paramref name="adTag"/> can start. The check runs as a
    /// step sequence of <paramref name="owner"/> (a screen) and ends with it, or when the handle is stopped.
    /// </summary>
    /// <remarks>
    /// A screen starts it once, when it is built or opened: <c>BraskKit.CheckAd(this, spinButton, BraskKitApp.ad_rewarded_luckywheel);</c>
    /// Real time, so that the check goes on while the game's time is stopped under a screen.
    /// </remarks>
    public static SequenceHandle CheckAd(Component owner, UiButton button, string adTag)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(button);
        return owner.StartSequence(CheckAdSequence(button, adTag));
    }

    private static IEnumerator CheckAdSequence(UiButton button, string adTag)
    {
        while (!button.IsDestroyed)
        {
            button.Interactable = isRewardedAvailable(adTag);
            yield return Wait.RealSeconds(1f);
        }
    }

    public static void trackLevelStarted(int level) =>
        EventLog.Append(DataFolder, "level_started", [new("level", level)]);

    public static void trackLevelCompleted(int level, float score) =>
        EventLog.Append(DataFolder, "level_completed", [new("level", level), new("score", score)]);

    public static void trackLevelFailed(int level, float score) =>
        EventLog.Append(DataFolder, "level_failed", [new("level", level), new("score", score)]);

    public static void trackEvent(string eventName, string? eventParam = null) =>
        EventLog.Append(DataFolder, eventName, eventParam is null ? [] : [new("param", eventParam)]);

    /// <summary>An event with named values (numbers stay numbers in the log).</summary>
    public static void trackEvent(string eventName, IReadOnlyDictionary<string, object?> values) =>
        EventLog.Append(DataFolder, eventName, values.ToArray());

    /// <summary>
    /// The text of the key in the player's language (<see cref="GameLanguage.Current"/>), else in English, else the key
    /// itself; "{0}" to "{4}" in the text are replaced by the values (numbers in the player's number format).
    /// </summary>
    public static string getLocalizedString(string key, object? val1 = null, object? val2 = null, object? val3 = null, object? val4 = null, object? val5 = null)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }
        var text = Strings.Find(key, GameLanguage.Current) ?? key;
        var shown = text.Contains('{', StringComparison.Ordinal) ? PutIn(text, val1, val2, val3, val4, val5) : text;
        Held.lastLookup = (shown, key, val1, val2, val3, val4, val5);
        return shown;
    }

    /// <summary>
    /// The key (and values) of a text that is the very one <see cref="getLocalizedString"/> handed out last: a label
    /// made from a text just looked up (<c>UiKit.Label(…, BraskKit.getLocalizedString("pause_title"), …)</c>) can
    /// take it in another language when the player chooses one. None for any other text, even an equal one.
    /// </summary>
    public static (string Key, object?[] Values)? KeyOfLastText(string text)
    {
        if (Held.lastLookup is not { } last || !ReferenceEquals(last.Text, text) || text.Length == 0)
        {
            return null;
        }
        return (last.Key, [last.V1, last.V2, last.V3, last.V4, last.V5]);
    }

    /// <summary>The text of the key in exactly that language's file (no English in its place); none when the file has none.</summary>
    internal static string? TextIn(string language, string key) => Strings.FindIn(key, language);

    /// <summary>The text in capitals as the player's language writes them: a Turkish "i" is "İ", an English one "I".</summary>
    public static string ToUpperInLanguage(string text) => text.ToUpper(LocalizedStrings.CultureOf(GameLanguage.Current));

    /// <summary>The languages the game's texts come in, by the names of their files ("de", "pt-br"), in name order.</summary>
    public static IReadOnlyList<string> ShippedLanguages() => LocalizedStrings.Shipped(StringsFolder);

    /// <summary>Asks for the rate prompt: a flag in the settings store that the rate-us screen answers.</summary>
    public static void showCustomRateAppPopup() => SetFlag(RatePopupRequestedKey, 1);

    /// <summary>Withdraws the player's consent: a flag in the settings store until the player is asked again.</summary>
    public static void revokeGdprConsent() => SetFlag(GdprConsentRevokedKey, 1);

    public static bool ratePopupRequested => App.HasCurrent && App.Current.Settings.GetInt(RatePopupRequestedKey) > 0;

    public static bool gdprConsentRevoked => App.HasCurrent && App.Current.Settings.GetInt(GdprConsentRevokedKey) > 0;

    /// <summary>The rate-us screen has shown the prompt.</summary>
    public static void ClearRatePopupRequest() => SetFlag(RatePopupRequestedKey, 0);

    /// <summary>The player answered the consent question again.</summary>
    public static void RestoreGdprConsent() => SetFlag(GdprConsentRevokedKey, 0);

    /// <summary>Once per frame (engine module): start-up stages, finished breaks and waiting callbacks.</summary>
    internal static void Tick(App app)
    {
        if (_initStarted && initializationState != BraskKitInitState.Done && ++_initFrames >= FramesPerInitStage)
        {
            _initFrames = 0;
            initializationState++;
        }
        if (rewardedBreak is { } running && running.Advance(app.Time.UnscaledDeltaTime))
        {
            rewardedBreak = null;
            Log.Info($"rewarded break \"{running.Place}\" completed");
            Deliver(app, running.OnClose, true);
        }
        if (Pending.Count == 0)
        {
            return;
        }
        // Callbacks may ask for another break; those answers wait for the next frame.
        Delivering.AddRange(Pending);
        Pending.Clear();
        try
        {
            foreach (var (callback, rewarded) in Delivering)
            {
                Deliver(app, callback, rewarded);
            }
        }
        finally
        {
            // Each answer goes out once, even when a callback fails with the engine's catching off.
            Delivering.Clear();
        }
    }

    internal static void BreakEnded(RewardedBreak ended, bool rewarded)
    {
        if (rewardedBreak == ended)
        {
            rewardedBreak = null;
        }
        Log.Info($"rewarded break \"{ended.Place}\" cancelled");
        Pending.Add((ended.OnClose, rewarded));
    }

    /// <summary>Where the texts are read from (tests point it at their own files).</summary>
    internal static string StringsFolder
    {
        get => _stringsFolder ?? LocalizedStrings.DefaultFolder;
        set
        {
            _stringsFolder = value;
            _strings = null;
        }
    }

    private static LocalizedStrings Strings => _strings ??= new LocalizedStrings(StringsFolder);

    private static bool EnsureModule()
    {
        if (!App.HasCurrent)
        {
            return false;
        }
        var app = App.Current;
        if (app.GetModule<BraskKitModule>() is null)
        {
            app.AddModule(new BraskKitModule());
        }
        return true;
    }

    private static void Deliver(App app, Action<bool> callback, bool rewarded)
    {
        if (!app.CatchHandlerExceptions)
        {
            callback(rewarded);
            return;
        }
        try
        {
            callback(rewarded);
        }
        catch (Exception e)
        {
            Log.Error($"rewarded callback failed: {e}");
        }
    }

    private static void SetFlag(string key, int value)
    {
        if (!App.HasCurrent)
        {
            Log.Warning($"{key} not stored: no engine is running");
            return;
        }
        var settings = App.Current.Settings;
        settings.SetInt(key, value);
        settings.Save();
    }

    /// <summary>Replaces exactly "{0}" … "{4}"; any other brace is left as written, so a text can never fail to format.</summary>
    private static string PutIn(string text, object? v1, object? v2, object? v3, object? v4, object? v5)
    {
        var sb = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '{' && i + 2 < text.Length && text[i + 2] == '}' && text[i + 1] is >= '0' and <= '4')
            {
                var value = (text[i + 1] - '0') switch { 0 => v1, 1 => v2, 2 => v3, 3 => v4, _ => v5 };
                sb.Append(Convert.ToString(value, CultureInfo.CurrentCulture));
                i += 2;
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What BraskKit keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal List<(Action<bool> Callback, bool Rewarded)> Pending = [];
        internal List<(Action<bool> Callback, bool Rewarded)> Delivering = [];
        internal string? _dataFolder;
        internal bool _configured;
        internal bool _initStarted;
        internal int _initFrames;
        internal LocalizedStrings? _strings;
        internal string? _stringsFolder;
        internal BraskKitGameConfig gameConfig = new();
        internal string? remoteSettingsFile;
        internal RewardedBreakSettings rewardedBreakSettings = new();
        internal BraskKitConfig config = new();
        internal BraskKitInitState initializationState;
        internal RewardedBreak? rewardedBreak;
        internal (string Text, string Key, object? V1, object? V2, object? V3, object? V4, object? V5)? lastLookup;
    }
}

/// <summary>Drives <see cref="BraskKit"/> once per frame on real time.</summary>
internal sealed class BraskKitModule : IEngineModule
{
    public void MidFrame(App app) => BraskKit.Tick(app);
}
