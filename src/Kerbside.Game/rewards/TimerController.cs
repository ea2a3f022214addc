using System.Globalization;
using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Rewards;

/// <summary>What a reward timer counts; it picks the prefix of its stored keys.</summary>
public enum TIMER_TYPE
{
    TIMER_TYPE_UNKNOWN = 0,
    TIMER_TYPE_DAILY_REWARD = 1,
}

/// <summary>The free gift's waiting times in minutes, read from the remote settings once per scene load.</summary>
public static class ABTimerParser
{
    /// <summary>The longest wait a remote entry may ask for: a larger one is held to it, so no wait ever overflows.</summary>
    public const int MaxWaitMinutes = 30 * 24 * 60;

    public static int[] timers { get => Held.timers; set => Held.timers = value; }

    /// <summary>Reads the list from the remote settings (the built-in list when it does not parse or holds a non-positive entry).</summary>
    public static void Load()
    {
        var parsed = Var.dailyRewardTimers;
        var list = new int[parsed.Length];
        for (var i = 0; i < parsed.Length; i++)
        {
            list[i] = Math.Clamp(parsed[i], 1, MaxWaitMinutes);
        }
        timers = list;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What ABTimerParser keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal int[] timers = [5, 60, 240];
    }
}

/// <summary>
/// The free gift's timer: it keeps in the settings store how many gifts were collected and when the
/// last one was, and answers whether the next gift is ready. Each gift waits longer than the one
/// before (by default 5 minutes, then an hour, then four hours for every later gift).
/// <para>
/// The stored time stamp is the local clock's binary date value written as digits. A stamp that
/// cannot be read, or one that lies in the future (a clock set forward and back again), is taken as
/// now and written back, so the gift then waits one full wait: never a crash, never a gift per launch.
/// </para>
/// </summary>
public sealed class TimerController : Component
{
    public TIMER_TYPE _timerType = TIMER_TYPE.TIMER_TYPE_DAILY_REWARD;

    /// <summary>Every wait is 10 seconds (the debug panel's fast timer).</summary>
    public bool debug;

    /// <summary>The debug panel's fast-timer switch: it outlives scene loads, not the launch.</summary>
    public static bool debugAllTimers { get => Held.debugAllTimers; set => Held.debugAllTimers = value; }

    public static int hours { get => Held.hours; set => Held.hours = value; }
    public static int minutes { get => Held.minutes; set => Held.minutes = value; }
    public static int seconds { get => Held.seconds; set => Held.seconds = value; }

    /// <summary>The current wait in seconds.</summary>
    public static long totalTimeInSeconds { get => Held.totalTimeInSeconds; set => Held.totalTimeInSeconds = value; }

    protected override void Awake()
    {
        debug |= debugAllTimers;
        if (_timerType == TIMER_TYPE.TIMER_TYPE_DAILY_REWARD)
        {
            The.dailyRewardTimeController = this;
        }
    }

    protected override void OnDestroy()
    {
        if (The.dailyRewardTimeController == this)
        {
            The.dailyRewardTimeController = null;
        }
    }

    private static DateTime Now => App.HasCurrent ? App.Current.Platform.LocalNow : DateTime.Now;

    /// <summary>The prefix of this timer's keys.</summary>
    public string getTimerKey() => _timerType == TIMER_TYPE.TIMER_TYPE_DAILY_REWARD ? SettingsKeys.DailyRewardTimer : SettingsKeys.DefaultTimer;

    public int getPickedCount() => App.HasCurrent ? App.Current.Settings.GetInt(SettingsKeys.TimerPicked(getTimerKey())) : 0;

    public void setPickedCount(int count)
    {
        if (App.HasCurrent)
        {
            App.Current.Settings.SetInt(SettingsKeys.TimerPicked(getTimerKey()), count);
        }
    }

    /// <summary>The time of the last collection; now (and stored as such) when the stamp is missing, unreadable or in the future.</summary>
    public DateTime getTimeStamp()
    {
        var now = Now;
        if (!App.HasCurrent)
        {
            return now;
        }
        var text = App.Current.Settings.GetString(SettingsKeys.TimerTimeStamp(getTimerKey()));
        if (TryReadStamp(text, out var stamp) && stamp <= now)
        {
            return stamp;
        }
        if (text.Length > 0)
        {
            Log.Warning(stamp > now
                ? $"free gift: the last collection ({stamp:O}) lies in the future; counted from now"
                : $"free gift: the stored time stamp \"{text}\" cannot be read; counted from now");
        }
        setTimeStamp(now);
        return now;
    }

    public void setTimeStamp(DateTime time)
    {
        if (App.HasCurrent)
        {
            App.Current.Settings.SetString(SettingsKeys.TimerTimeStamp(getTimerKey()), time.ToBinary().ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Reads a stored stamp: decimal digits of a binary date value.</summary>
    public static bool TryReadStamp(string? text, out DateTime stamp)
    {
        stamp = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            return false;
        }
        try
        {
            stamp = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Works out the current wait from the number of gifts collected (starting the timer on a first launch).</summary>
    public void reInitializeTime()
    {
        if (App.HasCurrent && App.Current.Settings.GetInt(SettingsKeys.FirstTimerInit) == 0)
        {
            App.Current.Settings.SetInt(SettingsKeys.FirstTimerInit, 1);
            // the first gift comes one first wait after the first launch
            handleCollected();
            return;
        }
        var n = getPickedCount();
        var i = n <= 1 ? 0 : n - 1;
        long waitMinutes;
        if (debug)
        {
            hours = 0;
            minutes = 0;
            seconds = 10;
            totalTimeInSeconds = 10;
            return;
        }
        var list = ABTimerParser.timers;
        if (_timerType == TIMER_TYPE.TIMER_TYPE_DAILY_REWARD && list.Length > 0)
        {
            waitMinutes = list[Math.Min(i, list.Length - 1)];
        }
        else
        {
            waitMinutes = i switch
            {
                0 => 10,
                1 => 60,
                2 => 4 * 60,
                _ => 6 * 60,
            };
        }
        hours = (int)(waitMinutes / 60);
        minutes = (int)(waitMinutes - 60L * hours);
        seconds = 0;
        totalTimeInSeconds = hours * 3600L + minutes * 60L + seconds;
    }

    /// <summary>The time left until the next gift (zero or less once it is ready).</summary>
    public TimeSpan remainigTime() => getTimeStamp().AddSeconds(totalTimeInSeconds) - Now;

    /// <summary>The next gift is ready.</summary>
    public bool checkStatus() => remainigTime() <= TimeSpan.Zero;

    /// <summary>
    /// Counts a collection now. Refused (false, nothing counted) while the clock reads no later than the
    /// last collection. It does not test whether the gift was ready: callers ask <see cref="checkStatus"/> first.
    /// </summary>
    public bool handleCollected()
    {
        var n = getPickedCount();
        var now = Now;
        if (n > 0 && now - getTimeStamp() <= TimeSpan.Zero)
        {
            reInitializeTime();
            return false;
        }
        setPickedCount(n + 1);
        setTimeStamp(now);
        if (App.HasCurrent)
        {
            App.Current.Settings.Save();
        }
        reInitializeTime();
        return true;
    }

    /// <summary>The countdown as the gift button shows it: "hh:mm:ss", with the days and "." in front from a day on.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }
        var total = (long)Math.Ceiling(left.TotalSeconds);
        var days = total / 86400;
        var h = total / 3600 % 24;
        var m = total / 60 % 60;
        var s = total % 60;
        var clock = string.Create(CultureInfo.InvariantCulture, $"{h:00}:{m:00}:{s:00}");
        return days > 0 ? string.Create(CultureInfo.InvariantCulture, $"{days}.{clock}") : clock;
    }

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What TimerController keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal bool debugAllTimers;
        internal int hours;
        internal int minutes;
        internal int seconds;
        internal long totalTimeInSeconds;
    }
}
