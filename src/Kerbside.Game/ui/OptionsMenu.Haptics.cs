namespace Kerbside.Game;

/// <summary>The strengths of a haptic impact.</summary>
public enum HapticImpact
{
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

/// <summary>A device that can buzz: impacts of three strengths and one standard vibration.</summary>
public interface IHapticDevice
{
    void Impact(HapticImpact strength);

    void Vibrate();
}

/// <summary>A desktop has nothing to buzz (gamepad rumble could come here one day).</summary>
public sealed class NullHapticDevice : IHapticDevice
{
    public void Impact(HapticImpact strength)
    {
    }

    public void Vibrate()
    {
    }
}

/// <summary>
/// The haptics facility: crashes, the lucky wheel and the options screen ask it for feedback, and it passes
/// the request to the device only while the player's vibration switch is on. The switch is the one saved
/// with the other settings (`Korvel.Prefs`, "VibrationEnabled").
/// </summary>
public static class Haptics
{
    public static IHapticDevice Device { get; set; } = new NullHapticDevice();

    /// <summary>The vibration switch.</summary>
    public static bool enabled
    {
        get => Korvel.Prefs.vibrationEnabled;
        set => Korvel.Prefs.vibrationEnabled = value;
    }

    public static void Impact(HapticImpact strength)
    {
        if (enabled)
        {
            Device.Impact(strength);
        }
    }

    public static void Vibrate()
    {
        if (enabled)
        {
            Device.Vibrate();
        }
    }
}
