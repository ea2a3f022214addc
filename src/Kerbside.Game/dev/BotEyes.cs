using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Dev;

/// <summary>
/// What the self-playing bot sees, and nothing a player could not: the screens on show by their names, the buttons on
/// them and where they are on the window (the interface's own hit tests say which one a press would reach), the ring
/// of the keyboard's focus, the money and the progress the display shows, and the marks some screens draw to say what
/// to do next (the tutorial's prompt, the garage's finger).
/// </summary>
internal sealed class BotEyes
{
    private readonly List<UiButton> _found = [];

    /// <summary>The interface of the scene on show.</summary>
    public static UiSystem? Ui => App.HasCurrent ? App.Current.Scenes.Current.FindModule<UiSystem>() : null;

    /// <summary>The window's size in pixels.</summary>
    public static Vector2 Window => App.HasCurrent ? App.Current.Input.ScreenSize : new Vector2(540f, 960f);

    private readonly List<string> _shown = [];

    /// <summary>
    /// The screens and overlays on show, by name (the same names the screen pictures wait for). The list is the bot's
    /// own and is filled again by the next call.
    /// </summary>
    public List<string> OnShow() => ScreenShowcase.OnShow(_shown);

    /// <summary>
    /// The buttons of that name the player can use now: with the pointer, those a press at their centre reaches; with
    /// the keys, those the focus ring can reach (a cell scrolled out of its list is reached, the ring scrolls it in).
    /// The list is the bot's own and is filled again by the next call.
    /// </summary>
    public List<UiButton> Buttons(string name, BotControls controls)
    {
        _found.Clear();
        if (Ui is not { } ui)
        {
            return _found;
        }
        foreach (var b in ui.FocusableButtons())
        {
            if (b.Name == name && (controls == BotControls.Keys || ui.CanPress(b)))
            {
                _found.Add(b);
            }
        }
        return _found;
    }

    /// <summary>The first button of that name the player can use now (in reading order), or none.</summary>
    public UiButton? Button(string name, BotControls controls)
    {
        var all = Buttons(name, controls);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Where the button is on the window.</summary>
    public static Vector2 Centre(UiButton button) => button.Rect.ScreenRect.Center;

    /// <summary>The button the focus ring is around, when the ring is on show.</summary>
    public static UiButton? Ring => Ui is { FocusVisible: true, Focused: { } f } ? f : null;

    /// <summary>The interface element a press at that window point would reach, or none (the street).</summary>
    public static UiRect? At(Vector2 point) => Ui?.Raycast(point);

    /// <summary>
    /// A point of the rectangle where a press reaches it (or something inside it), when something else covers its
    /// middle: the points of a grid over it are tried from the middle outward. None when it is covered all over.
    /// </summary>
    public static Vector2? PointOn(UiRect target)
    {
        var box = target.ScreenRect;
        for (var ring = 0; ring <= 4; ring++)
        {
            for (var i = -ring; i <= ring; i++)
            {
                for (var j = -ring; j <= ring; j++)
                {
                    if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring)
                    {
                        continue;
                    }
                    var p = box.Center + new Vector2(i * box.Width / 10f, j * box.Height / 10f);
                    for (var t = At(p)?.Transform; t is not null; t = t.Parent)
                    {
                        if (ReferenceEquals(t, target.Transform))
                        {
                            return p;
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>The object is on show (itself and every parent).</summary>
    public static bool Shows(GameObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The rectangle lies wholly inside the other on the window.</summary>
    public static bool Inside(UiRect inner, UiRect outer)
    {
        var a = inner.ScreenRect;
        var b = outer.ScreenRect;
        return a.X >= b.X - 1f && a.Y >= b.Y - 1f && a.Right <= b.Right + 1f && a.Bottom <= b.Bottom + 1f;
    }

    /// <summary>The money the wallet in the corner shows ("$1.2K" reads as 1200), or none while it is hidden.</summary>
    public static float? Wallet =>
        The.gameUI is { } ui && Shows(ui.currencyHolder) && ui.currencyText is { } text ? ReadAmount(text.Text) : null;

    /// <summary>The level the level plate names ("LEVEL 5"), or 0 while it names none.</summary>
    public static int Level
    {
        get
        {
            var text = The.gameUI?.levelPlate?.levelText?.Text ?? "";
            var digits = new string([.. text.Where(char.IsAsciiDigit)]);
            return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0;
        }
    }

    /// <summary>How far the run's bar has filled toward the goal, 0 to 1.</summary>
    public static float RunProgress => The.gameUI?.inGameProgress?.value ?? 0f;

    /// <summary>The run's earnings as the display shows them.</summary>
    public static float RunMoney => The.gameUI?.inGameScore is { } t ? ReadAmount(t.Text) ?? 0f : 0f;

    /// <summary>What the tutorial's prompt asks while it is on show: hold, let go, or nothing.</summary>
    public static TutorialPauseType TutorialPrompt
    {
        get
        {
            if (The.gameUI is not { tutorialCanvas: { Alpha: > 0.5f } overlay, tutorial: { } text } || !Shows(overlay.GameObject) || !Shows(text.GameObject))
            {
                return TutorialPauseType.None;
            }
            // the prompt names the controls of the device last used
            var device = App.HasCurrent ? App.Current.Input.LastDevice : InputDevice.Keyboard;
            if (text.Text == Kerbside.Game.Ui.GameUI.TutorialPrompt("tutorial_hold", device))
            {
                return TutorialPauseType.Hold;
            }
            return text.Text == Kerbside.Game.Ui.GameUI.TutorialPrompt("tutorial_release", device) ? TutorialPauseType.Release : TutorialPauseType.None;
        }
    }

    /// <summary>
    /// A point of the street on that half of the window where a press reaches no button nor panel: where a player's
    /// finger holds a drift. None when the interface covers that half.
    /// </summary>
    public static Vector2? StreetPoint(bool right)
    {
        var w = Window;
        var x = w.X * (right ? 0.75f : 0.25f);
        foreach (var y in StreetRows)
        {
            var p = new Vector2(x, w.Y * y);
            if (At(p) is null)
            {
                return p;
            }
        }
        return null;
    }

    private static readonly ImmutableArray<float> StreetRows = [0.62f, 0.5f, 0.72f, 0.4f, 0.8f];

    /// <summary>
    /// An amount as the game writes money: "$", digits with an optional decimal point, and a magnitude suffix
    /// ("K", "M", …). None when the text is no amount.
    /// </summary>
    public static float? ReadAmount(string text)
    {
        var s = text.Trim();
        var dollar = s.IndexOf('$', StringComparison.Ordinal);
        if (dollar >= 0)
        {
            s = s[(dollar + 1)..];
        }
        var end = 0;
        while (end < s.Length && (char.IsAsciiDigit(s[end]) || s[end] is '.' or ','))
        {
            end++;
        }
        if (end == 0 || !float.TryParse(s[..end].Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }
        var rest = s[end..].TrimStart();
        var scale = rest.Length == 0 ? 1f : char.ToUpperInvariant(rest[0]) switch
        {
            'K' => 1e3f,
            'M' => 1e6f,
            'B' => 1e9f,
            'T' => 1e12f,
            _ => 1f,
        };
        return v * scale;
    }
}
