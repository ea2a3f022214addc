using Kerbside.Engine;
using Kerbside.Engine.Core;

namespace Korvel;

/// <summary>
/// The player's sound, music, audio, vibration, kerb-choice and reduced-motion switches, kept in the settings store as 1 (on) or 0
/// (off), and the music and effects volumes, kept as whole percents (0 to 100). The overall audio switch and the vibration
/// switch live here until the sound player and the haptics facility take them over.
/// </summary>
public static class Prefs
{
    public const string SoundEnabledKey = "SoundEnabled";
    public const string MusicEnabledKey = "MusicEnabled";
    public const string AudioEnabledKey = "AudioEnabled";
    public const string VibrationEnabledKey = "VibrationEnabled";
    public const string ManualDirectionKey = "ManualDirection";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";

    public static float soundVolume { get => Held.soundVolume; set => Held.soundVolume = value; }
    public static float musicVolume { get => Held.musicVolume; set => Held.musicVolume = value; }
    public static bool soundEnabled { get => Held.soundEnabled; set => Held.soundEnabled = value; }
    public static bool musicEnabled { get => Held.musicEnabled; set => Held.musicEnabled = value; }

    /// <summary>The overall audio switch.</summary>
    public static bool audioEnabled { get => Held.audioEnabled; set => Held.audioEnabled = value; }

    /// <summary>The haptics on/off switch.</summary>
    public static bool vibrationEnabled { get => Held.vibrationEnabled; set => Held.vibrationEnabled = value; }

    /// <summary>"Choose the kerb": the player picks the side of a park (the game reads it as <c>Var.manualDirection</c>).</summary>
    public static bool manualDirection { get => Held.manualDirection; set => Held.manualDirection = value; }

    /// <summary>
    /// Reduced motion: no camera shake, no flashing effects, screens that ease in without springing. Off unless the
    /// player chose it.
    /// </summary>
    public static bool reducedMotion
    {
        get => Kerbside.Engine.Tweening.Easing.Calm;
        set => Kerbside.Engine.Tweening.Easing.Calm = value;
    }

    /// <summary>The stored int is above 0; an absent key gives <paramref name="defaultValue"/>.</summary>
    public static bool GetBool(string key, bool defaultValue = true) =>
        App.HasCurrent ? App.Current.Settings.GetInt(key, defaultValue ? 1 : 0) > 0 : defaultValue;

    public static void SetBool(string key, bool b)
    {
        if (App.HasCurrent)
        {
            App.Current.Settings.SetInt(key, b ? 1 : 0);
        }
    }

    /// <summary>A volume (0 to 1) as the whole percent it is kept and shown as.</summary>
    public static int Percent(float volume) => (int)MathF.Round(System.Math.Clamp(volume, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);

    /// <summary>Stores the switches and the volumes and writes the store, so that a switch survives a crash.</summary>
    public static void SaveGameSettings()
    {
        SetBool(SoundEnabledKey, soundEnabled);
        SetBool(MusicEnabledKey, musicEnabled);
        SetBool(AudioEnabledKey, audioEnabled);
        SetBool(VibrationEnabledKey, vibrationEnabled);
        SetBool(ManualDirectionKey, manualDirection);
        SetBool(ReducedMotionKey, reducedMotion);
        if (App.HasCurrent)
        {
            App.Current.Settings.SetInt(MusicVolumeKey, Percent(musicVolume));
            App.Current.Settings.SetInt(SoundVolumeKey, Percent(soundVolume));
            App.Current.Settings.Save();
        }
    }

    /// <summary>Reads the switches back, each on when its key is absent, and the volumes, full when theirs is.</summary>
    public static void LoadGameSettings()
    {
        soundEnabled = GetBool(SoundEnabledKey);
        musicEnabled = GetBool(MusicEnabledKey);
        audioEnabled = GetBool(AudioEnabledKey);
        vibrationEnabled = GetBool(VibrationEnabledKey);
        // off unless the player chose it: the car parks on the side its spot is on
        manualDirection = GetBool(ManualDirectionKey, false);
        reducedMotion = GetBool(ReducedMotionKey, false);
        musicVolume = GetPercent(MusicVolumeKey);
        soundVolume = GetPercent(SoundVolumeKey);
    }

    // a volume kept out of range (a hand-edited file) is held to it
    private static float GetPercent(string key) =>
        App.HasCurrent ? System.Math.Clamp(App.Current.Settings.GetInt(key, 100), 0, 100) / 100f : 1f;

    private static SessionState Held => GameSession.Get<SessionState>();

    /// <summary>What Prefs keeps for the current game session; each session starts it afresh.</summary>
    private sealed class SessionState
    {
        internal float soundVolume = 1f;
        internal float musicVolume = 1f;
        internal bool soundEnabled = true;
        internal bool musicEnabled = true;
        internal bool audioEnabled = true;
        internal bool vibrationEnabled = true;
        internal bool manualDirection;
    }
}
