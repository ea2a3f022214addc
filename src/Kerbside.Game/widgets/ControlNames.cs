using Kerbside.Engine.Input;
using Kerbside.Game.Services;

namespace Kerbside.Game.Widgets;

/// <summary>
/// The names of the controls in the prompts, in the player's language: the keyboard's keys have texts of their own
/// ("key_" and the key's name, as "key_left_right" for the arrows), a gamepad's buttons keep the names printed on
/// them, as does a key without a text.
/// </summary>
public static class ControlNames
{
    public static string For(InputAction action, InputDevice device)
    {
        var name = ActionMap.PromptFor(action, device);
        if (device == InputDevice.Gamepad)
        {
            return name;
        }
        var key = "key_" + string.Join("_", name.ToLowerInvariant().Split([' ', '/'], StringSplitOptions.RemoveEmptyEntries));
        var text = BraskKit.getLocalizedString(key);
        return text == key ? name : text;
    }
}
