using Kerbside.Engine;
using Kerbside.Engine.Input;
using Kerbside.Game.Services;

namespace Kerbside.Game.Widgets;

/// <summary>
/// The names of the controls in the prompts, as the player has set them and in the player's language: the keyboard's
/// keys have texts of their own ("key_" and the key's name, as "key_enter"; the two arrows of the drift together
/// "key_left_right"), a gamepad's buttons keep the names printed on them, as does a key without a text.
/// </summary>
public static class ControlNames
{
    /// <summary>The keys and buttons of this game (a new game's when none is running).</summary>
    public static ActionMap Map => App.HasCurrent ? App.Current.Input.Map : new ActionMap();

    public static string For(InputAction action, InputDevice device)
    {
        var map = Map;
        if (device == InputDevice.Gamepad)
        {
            return map.PromptFor(action, device);
        }
        if (action == InputAction.Drift)
        {
            var pair = map.PromptFor(action, device);
            var together = BraskKit.getLocalizedString(TextKey(pair));
            return together != TextKey(pair) ? together : $"{For(InputAction.DriftLeft, device)} / {For(InputAction.DriftRight, device)}";
        }
        return Localized(map.PromptFor(action, device));
    }

    /// <summary>A key's name in the player's language ("Esc", "Leertaste").</summary>
    public static string For(Key key) => Localized(ActionMap.NameOf(key));

    /// <summary>A gamepad button's name, as printed on it.</summary>
    public static string For(GamepadButton button) => ActionMap.NameOf(button);

    private static string Localized(string name)
    {
        var key = TextKey(name);
        var text = BraskKit.getLocalizedString(key);
        return text == key ? name : text;
    }

    private static string TextKey(string name) => "key_" + string.Join("_", name.ToLowerInvariant().Split([' ', '/'], StringSplitOptions.RemoveEmptyEntries));
}
