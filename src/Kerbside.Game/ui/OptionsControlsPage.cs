using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The controls page of the options: the drifts, Confirm, Back and Pause, each with its key and its gamepad button.
/// Pressing one waits for the next key (or button), which becomes the action's; a key another action had is swapped
/// with it, never doubled. A click anywhere else gives up the wait. "Reset to defaults" puts every key back. The
/// keys are kept with the settings at once, and the prompts name them from then on.
/// </summary>
public sealed class OptionsControlsPage : OptionsPage
{
    /// <summary>One action's row: its key and its button, each a button that waits for a new one.</summary>
    public sealed record Row(InputAction Action, UiButton Key, UiText KeyText, UiButton Pad, UiText PadText);

    public readonly List<Row> rows = [];

    /// <summary>Says what is awaited, or how to change a key.</summary>
    public UiText? hint;

    public UiButton? resetButton;

    /// <summary>The action and the device whose control is awaited, or none.</summary>
    public (InputAction Action, bool Pad)? Awaiting { get; private set; }

    private ActionMap? _map;

    protected override void Start()
    {
        _map = Input.Map;
        _map.Changed += Refresh;
        GameLanguage.Changed += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_map is not null)
        {
            _map.Changed -= Refresh;
        }
        GameLanguage.Changed -= Refresh;
        StopAwaiting();
    }

    // a click somewhere gives up the wait (a click on a key starts a new one when it lets go)
    protected override void Update()
    {
        if (Awaiting is not null && Input.GetPointerDown())
        {
            StopAwaiting();
            Refresh();
        }
    }

    public override void Leaving() => StopAwaiting();

    /// <summary>Each key and button as it is set, the awaited one marked.</summary>
    public override void Refresh()
    {
        var map = Input.Map;
        foreach (var row in rows)
        {
            row.KeyText.Text = Awaiting == (row.Action, false) ? "…" : ControlNames.For(map.KeyOf(row.Action));
            row.PadText.Text = Awaiting == (row.Action, true) ? "…" : map.ButtonOf(row.Action) is { } b ? ControlNames.For(b) : "";
        }
        if (hint is not null)
        {
            hint.Text = Awaiting is not null && _refused is { } refused ? BraskKit.getLocalizedString("controls_refused", refused) : Awaiting switch
            {
                (var action, false) => BraskKit.getLocalizedString("controls_press_key", ActionName(action)),
                (var action, true) => BraskKit.getLocalizedString("controls_press_button", ActionName(action)),
                _ => BraskKit.getLocalizedString("controls_hint"),
            };
        }
    }

    /// <summary>Waits for the next key (or pad button) for the action; the other device gives the wait up.</summary>
    public void Await(InputAction action, bool pad)
    {
        Awaiting = (action, pad);
        _refused = null;
        if (pad)
        {
            Input.ListenForButton(b => Heard(action, map => map.Bind(action, b), ControlNames.For(b)), GaveUp);
        }
        else
        {
            Input.ListenForKey(k => Heard(action, map => map.Bind(action, k), ControlNames.For(k)), GaveUp);
        }
        Refresh();
    }

    private void GaveUp()
    {
        Awaiting = null;
        _refused = null;
        Refresh();
    }

    /// <summary>Every key and button back where a new game has them.</summary>
    public void ResetToDefaults()
    {
        StopAwaiting();
        Input.Map.ResetToDefaults();
        KeyBindings.Save(App);
        Refresh();
    }

    // A key the action cannot take (an arrow for Confirm) leaves the wait on, and the hint says so.
    private void Heard(InputAction action, Func<ActionMap, bool> bind, string name)
    {
        if (Awaiting is not { } awaited || awaited.Action != action)
        {
            return;
        }
        if (!bind(Input.Map))
        {
            Await(action, awaited.Pad);
            _refused = name;
            Refresh();
            return;
        }
        Awaiting = null;
        _refused = null;
        KeyBindings.Save(App);
        Refresh();
    }

    // the control just refused for the awaited action, told in the hint
    private string? _refused;

    private void StopAwaiting()
    {
        _refused = null;
        if (Awaiting is null)
        {
            return;
        }
        Awaiting = null;
        if (App is { } app)
        {
            app.Input.StopListening();
        }
    }

    /// <summary>The action's name in the player's language.</summary>
    public static string ActionName(InputAction action) => BraskKit.getLocalizedString("action_" + action.ToString().ToLowerInvariant());

    internal static OptionsControlsPage Build(UiRect screen, OptionsMenu options)
    {
        var page = Build<OptionsControlsPage>(screen, "ControlsPage", "options_controls", options, 1520f);
        var body = page.body!;
        var keysHeading = UiKit.Label(body, "KeyboardHeading", BraskKit.getLocalizedString("controls_keyboard"), 40f, UiKit.Gold);
        keysHeading.Rect.Place(UiAnchor.Top, new Vector2(KeyX, -10f), new Vector2(ControlWidth, 70f));
        var padHeading = UiKit.Label(body, "GamepadHeading", BraskKit.getLocalizedString("controls_gamepad"), 40f, UiKit.Gold);
        padHeading.Rect.Place(UiAnchor.Top, new Vector2(PadX, -10f), new Vector2(ControlWidth, 70f));
        keysHeading.WordWrap = false;
        padHeading.WordWrap = false;
        var y = -100f;
        foreach (var action in ActionMap.Bindable)
        {
            var name = action.ToString();
            var row = UiKit.Image(body, name + "Row", new Color(0f, 0f, 0.05f, 0.3f), 36f);
            row.Rect.Place(UiAnchor.Top, new Vector2(0f, y), new Vector2(OptionsMenu.RowWidth + 40f, 140f));
            var label = UiKit.Label(row.Rect, "Label", ActionName(action), 54f, null, UiTextAlign.MiddleLeft);
            label.Rect.Stretch(30f, 8f, 2f * ControlWidth + 60f, 8f);
            var (key, keyText) = Control(row.Rect, "Key" + name, KeyX, () => page.Await(action, pad: false));
            var (pad, padText) = Control(row.Rect, "Pad" + name, PadX, () => page.Await(action, pad: true));
            page.rows.Add(new Row(action, key, keyText, pad, padText));
            y -= 160f;
        }
        page.first = page.rows[0].Key;
        page.first.IsDefault = true;
        var hint = UiKit.Label(body, "Hint", "", 46f, UiKit.Cream);
        hint.Rect.Place(UiAnchor.Top, new Vector2(0f, y - 10f), new Vector2(OptionsMenu.RowWidth + 40f, 130f));
        page.hint = hint;
        page.resetButton = UiKit.Button(body, "ResetControls", BraskKit.getLocalizedString("controls_reset"), UiKit.Red, UiKit.RedDark, new Vector2(620f, 140f), Vector2.Zero, page.ResetToDefaults, null, 58f);
        page.resetButton.Rect.Place(UiAnchor.Top, new Vector2(0f, y - 170f), new Vector2(620f, 140f));
        return page;
    }

    private const float ControlWidth = 200f;

    // the key column and the pad column, from the row's centre
    private const float KeyX = 70f;
    private const float PadX = 285f;

    private static (UiButton Button, UiText Text) Control(UiRect row, string name, float x, Action pressed)
    {
        var button = UiKit.Button(row, name, " ", UiKit.Cream, UiKit.Grey, new Vector2(ControlWidth, 110f), new Vector2(x, 0f), pressed, null, 48f);
        UiKit.OneLine(button);
        var text = button.GameObject.GetComponentsInChildren<UiText>(true).First();
        text.Color = UiKit.Ink;
        text.OutlineWidth = 0f;
        text.ShadowColor = new Color(0f, 0f, 0f, 0f);
        return (button, text);
    }
}
