using Kerbside.Engine.Core;

namespace Kerbside.Game.Services;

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

/// <summary>
/// A desktop has nothing to buzz (gamepad rumble could come here one day): it only keeps count of what it was
/// asked for, so the requests can be seen.
/// </summary>
public sealed class NullHapticDevice : IHapticDevice
{
    /// <summary>The impacts asked for, by strength (light, medium, heavy).</summary>
    public int[] Impacts { get; } = new int[3];

    public int Vibrations { get; private set; }

    public void Impact(HapticImpact strength)
    {
        if (strength is >= HapticImpact.Light and <= HapticImpact.Heavy)
        {
            Impacts[(int)strength]++;
        }
    }

    public void Vibrate() => Vibrations++;
}

/// <summary>
/// The haptics facility: crashes, the lucky wheel and the options screen ask it for feedback, and it passes
/// the request to the device only while the player's vibration switch is on. The switch is the one saved
/// with the other settings (`Korvel.Prefs`, "VibrationEnabled").
/// </summary>
public static class Haptics
{
    public static IHapticDevice Device { get => Held.Device; set => Held.Device = value; }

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

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What Haptics keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal IHapticDevice Device = new NullHapticDevice();
    }
}
