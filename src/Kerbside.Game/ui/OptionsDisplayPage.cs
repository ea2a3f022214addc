using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The display page of the options: the whole screen on or off (as F11 switches it), and in a window the usual sizes,
/// two phone-shaped and two wide; the size the window has now is marked, and one larger than the monitor cannot be chosen.
/// </summary>
public sealed class OptionsDisplayPage : OptionsPage
{
    public UiButton? fullScreenButton;

    /// <summary>Shown exactly while the game fills the whole screen.</summary>
    public GameObject? fullScreenCheckmark;

    /// <summary>A button for each window size, in the order of <see cref="DisplaySettings.WindowSizes"/>.</summary>
    public readonly List<(PixelSize Size, UiButton Button, GameObject Mark)> sizes = [];

    // the window changes size (a preset, the player's own drag) or goes to the whole screen (F11): the marks follow
    protected override void Update()
    {
        if (IsOpen && App is { } app && (app.Window.FullScreen != (fullScreenCheckmark?.ActiveSelf ?? false) || app.Window.Size != _shownSize))
        {
            Refresh();
        }
    }

    private PixelSize _shownSize;

    public override void Refresh()
    {
        if (App is not { } app)
        {
            return;
        }
        var window = app.Window;
        _shownSize = window.Size;
        fullScreenCheckmark?.SetActive(window.FullScreen);
        foreach (var (size, button, mark) in sizes)
        {
            button.Interactable = DisplaySettings.Fits(app, size);
            mark.SetActive(!window.FullScreen && window.Size == size);
        }
    }

    public void ToggleFullScreen()
    {
        DisplaySettings.ToggleFullScreen(App);
        Refresh();
    }

    public void UseSize(PixelSize size)
    {
        DisplaySettings.UseWindowSize(App, size);
        Refresh();
    }

    internal static OptionsDisplayPage Build(UiRect screen, OptionsMenu options)
    {
        var page = Build<OptionsDisplayPage>(screen, "DisplayPage", "options_display", options, 980f);
        var body = page.body!;
        var (button, mark) = OptionsMenu.Switch(body, "FullScreen", "display_full_screen", page.ToggleFullScreen);
        button.Rect.Place(UiAnchor.Top, new Vector2(0f, -20f), new Vector2(OptionsMenu.RowWidth, 130f));
        page.fullScreenButton = button;
        page.fullScreenCheckmark = mark;
        page.first = button;
        button.IsDefault = true;
        var heading = UiKit.Label(body, "WindowHeading", BraskKit.getLocalizedString("display_window_size"), 54f, UiKit.Gold);
        heading.Rect.Place(UiAnchor.Top, new Vector2(0f, -190f), new Vector2(OptionsMenu.RowWidth, 80f));
        var i = 0;
        foreach (var size in DisplaySettings.WindowSizes)
        {
            var x = i % 2 == 0 ? -190f : 190f;
            var y = -300f - i / 2 * 200f;
            var text = string.Create(CultureInfo.InvariantCulture, $"{size.Width} × {size.Height}");
            var choice = UiKit.Button(body, "Size" + size.Width + "x" + size.Height, text, UiKit.Blue, UiKit.BlueDark, new Vector2(360f, 170f), Vector2.Zero, () => page.UseSize(size), null, 54f);
            choice.Rect.Place(UiAnchor.Top, new Vector2(x, y), new Vector2(360f, 170f));
            UiKit.OneLine(choice);
            // phone-shaped or wide, drawn as a small frame of that shape under the numbers
            var portrait = size.Height > size.Width;
            var frame = UiKit.Image(choice.Rect, "Shape", new Color(1f, 1f, 1f, 0.35f), 6f);
            frame.Rect.Place(UiAnchor.Left, new Vector2(22f, 4f), portrait ? new Vector2(34f, 60f) : new Vector2(60f, 34f));
            // the size the window has now: a green tick on a dark disc at the corner, over the button's edge
            var chosen = UiKit.Image(choice.Rect, "Chosen", UiKit.Ink, 34f);
            chosen.Rect.Place(UiAnchor.TopRight, new Vector2(18f, 18f), new Vector2(68f));
            UiKit.Icon(chosen.Rect, "Tick", UiIconKind.Check, UiKit.Green, new Vector2(56f), Vector2.Zero);
            page.sizes.Add((size, choice, chosen.GameObject));
            i++;
        }
        return page;
    }
}
