namespace Kerbside.Game.Core;

/// <summary>
/// The keys the game keeps in the engine's settings store (<c>App.Current.Settings</c>). A missing
/// key reads as 0 or as the empty text.
/// </summary>
public static class SettingsKeys
{
    /// <summary>int: the player's money total.</summary>
    public const string EarnedMoney = "earnedMoney";

    /// <summary>int: day of the year on which the single-card offers were last dealt.</summary>
    public const string SingleOfferDay = "singleOfferDay";

    /// <summary>int: the reward timers were initialised once.</summary>
    public const string FirstTimerInit = "firstTimerInit";

    /// <summary>Prefixes of the two reward timers.</summary>
    public const string DailyRewardTimer = "dailyReward";

    public const string DefaultTimer = "timerDefault";

    /// <summary>int, 1 on and 0 off: the player's switches.</summary>
    public const string SoundEnabled = "SoundEnabled";

    public const string MusicEnabled = "MusicEnabled";

    public const string AudioEnabled = "AudioEnabled";

    public const string VibrationEnabled = "VibrationEnabled";

    /// <summary>int, 1 or 0: the car was newly won and not yet looked at in the garage.</summary>
    public static string IsNew(string carName) => "isnew_" + carName;

    /// <summary>int: the ability upgrade level bought for that car.</summary>
    public static string Upgrade(string carName) => carName + "Upgrade";

    /// <summary>int: gifts collected with that timer (<see cref="DailyRewardTimer"/> or <see cref="DefaultTimer"/>).</summary>
    public static string TimerPicked(string timerPrefix) => timerPrefix + "Picked";

    /// <summary>text: time stamp of the last collection with that timer.</summary>
    public static string TimerTimeStamp(string timerPrefix) => timerPrefix + "TimeStamp";
}
