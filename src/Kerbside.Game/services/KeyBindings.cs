using Kerbside.Engine;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Services;

/// <summary>
/// The player's own keys and gamepad buttons, kept with the settings: per action "Key" or "Pad" and the action's name
/// ("KeyConfirm": "Enter Space", "PadDriftLeft": "LeftShoulder LeftTrigger"), the action's own key first. Nothing is
/// stored while every key is where a new game has it. A replay keeps the actions pressed, not the keys, so it plays
/// the same whatever keys its player has.
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key";
    public const string PadPrefix = "Pad";

    /// <summary>Gives the game's map the keys kept in its settings; what cannot be read leaves a new game's keys.</summary>
    public static void Load(App app)
    {
        var settings = app.Settings;
        var keys = new Dictionary<InputAction, IReadOnlyList<Key>>();
        var buttons = new Dictionary<InputAction, IReadOnlyList<GamepadButton>>();
        var readable = true;
        foreach (var action in ActionMap.Bindable)
        {
            readable &= Read(settings, KeyPrefix + action, keys, action);
            readable &= Read(settings, PadPrefix + action, buttons, action);
        }
        var map = app.Input.Map;
        map.ResetToDefaults();
        if (!readable || !map.Restore(keys, buttons))
        {
            Log.Warning("the player's keys in the settings could not be read as they were; a new game's keys apply");
            map.ResetToDefaults();
        }
    }

    /// <summary>Keeps the map's keys with the settings and writes them (gone from the settings while they are a new game's).</summary>
    public static void Save(App app)
    {
        var settings = app.Settings;
        var map = app.Input.Map;
        var plain = map.IsDefault;
        foreach (var action in ActionMap.Bindable)
        {
            if (plain)
            {
                settings.DeleteKey(KeyPrefix + action);
                settings.DeleteKey(PadPrefix + action);
                continue;
            }
            settings.SetString(KeyPrefix + action, string.Join(' ', map.KeysOf(action)));
            settings.SetString(PadPrefix + action, string.Join(' ', map.ButtonsOf(action)));
        }
        settings.Save();
    }

    private static bool Read<T>(SettingsStore settings, string name, Dictionary<InputAction, IReadOnlyList<T>> into, InputAction action)
        where T : struct, Enum
    {
        if (!settings.HasKey(name))
        {
            return true;
        }
        var list = new List<T>();
        foreach (var word in settings.GetString(name).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // by name only: a number would mean another control once the list of keys grows
            if (!Enum.TryParse<T>(word, ignoreCase: false, out var value) || !Enum.IsDefined(value) || char.IsDigit(word[0]))
            {
                return false;
            }
            list.Add(value);
        }
        into[action] = list;
        return true;
    }
}
