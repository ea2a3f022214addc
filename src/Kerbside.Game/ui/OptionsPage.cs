using System.Numerics;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// A page of the options (controls, display, language): a card in the place of the options' own, with its title, a
/// way back to the options and what it sets. The options open one page at a time; back (the arrow, Escape, B) leads
/// to the options again.
/// </summary>
public abstract class OptionsPage : Component
{
    /// <summary>The page's card; hidden while the page is closed.</summary>
    public UiRect? card;

    /// <summary>The page's own controls start here.</summary>
    public UiRect? body;

    public UiButton? backButton;

    /// <summary>The options' button that opened the page (the focus goes back to it).</summary>
    public UiButton? opener;

    /// <summary>The control the keyboard and the gamepad start on.</summary>
    public UiButton? first;

    /// <summary>The page is on show.</summary>
    public bool IsOpen => card is { IsDestroyed: false } c && c.GameObject.ActiveSelf;

    /// <summary>The page shows the settings as they are.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>Called before the page is hidden (a key being awaited is given up).</summary>
    public virtual void Leaving()
    {
    }

    /// <summary>
    /// The card of a page under the options screen: as wide as the options' own card and in its place, as tall as the
    /// page needs, its title in the header, the back arrow in its top-left corner. Returns the page, whose
    /// <see cref="body"/> takes the controls.
    /// </summary>
    internal static T Build<T>(UiRect screen, string name, string titleKey, OptionsMenu options, float height)
        where T : OptionsPage, new()
    {
        var card = UiKit.Card(screen, name, new Vector2(OptionsMenu.CardSize.X, height), new Vector2(0f, OptionsMenu.ContentY));
        var page = card.GameObject.AddComponent<T>();
        page.card = card;
        var top = UiRect.Create("Header", card);
        top.Place(UiAnchor.Top, new Vector2(0f, OptionsMenu.HeaderY), new Vector2(OptionsMenu.CardSize.X, 200f));
        var title = UiKit.Label(top, "Title", BraskKit.getLocalizedString(titleKey), 104f, UiKit.Gold, outline: 12f);
        title.Rect.Place(UiAnchor.Center, new Vector2(0f, -5f), new Vector2(560f, 150f));
        page.backButton = UiKit.RoundButton(top, name + "Back", UiIconKind.ArrowLeft, UiKit.Blue, UiKit.BlueDark, 120f, UiAnchor.TopLeft, new Vector2(28f, -28f), options.ClosePage);
        var body = UiRect.Create("Body", card);
        body.Stretch(40f, 40f, 40f, 220f);
        page.body = body;
        card.GameObject.SetActive(false);
        return page;
    }
}
