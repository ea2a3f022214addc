using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// The language page of the options: "System" first (the system's language, named in brackets), then every language
/// the game ships, each in its own name, the one spoken now marked. A choice is heard at once, on every screen.
/// </summary>
public sealed class OptionsLanguagePage : OptionsPage
{
    /// <summary>A row per choice: the tag (empty for the system's language), its button and its mark.</summary>
    public readonly List<(string Tag, UiButton Button, GameObject Mark)> choices = [];

    /// <summary>The system row's text, which names the system's language in the language spoken.</summary>
    public UiText? systemText;

    public UiScrollList? list;

    public override void Refresh()
    {
        var chosen = GameLanguage.Choice;
        var known = choices.Exists(c => c.Tag.Length > 0 && c.Tag == chosen);
        foreach (var (tag, _, mark) in choices)
        {
            // a choice of a language no longer shipped speaks English, and reads as the system's here
            mark.SetActive(known ? tag == chosen : tag.Length == 0);
        }
        if (systemText is not null)
        {
            systemText.Text = BraskKit.getLocalizedString("language_system", SystemLanguageName());
        }
    }

    public void Choose(string tag)
    {
        GameLanguage.Choose(tag);
        Refresh();
    }

    // the system's language in its own name, as the list names it
    private string SystemLanguageName()
    {
        var tag = App?.Platform.Language ?? LocalizedStrings.FallbackLanguage;
        foreach (var language in GameLanguage.Shipped())
        {
            if (language.Tag == tag)
            {
                return language.Name;
            }
        }
        return tag;
    }

    internal static OptionsLanguagePage Build(UiRect screen, OptionsMenu options)
    {
        var page = Build<OptionsLanguagePage>(screen, "LanguagePage", "options_language", options, OptionsMenu.CardSize.Y);
        var viewport = UiKit.Image(page.body!, "Scroll", new Color(0f, 0f, 0f, 0f), raycast: true);
        viewport.Rect.Stretch();
        var list = viewport.GameObject.AddComponent<UiScrollList>();
        var content = UiRect.Create("Content", viewport.Rect);
        content.AnchorMin = UiAnchor.TopLeft;
        content.AnchorMax = UiAnchor.TopRight;
        content.Pivot = UiAnchor.Top;
        content.AnchoredPosition = Vector2.Zero;
        var column = content.GameObject.AddComponent<UiLayoutGroup>();
        column.Kind = UiLayoutKind.Vertical;
        column.CrossAlign = UiLayoutAlign.Center;
        column.Spacing = new Vector2(0f, 14f);
        column.PaddingTop = 10f;
        column.PaddingBottom = 10f;
        column.FitContent = true;
        list.Content = content;
        page.list = list;

        page.systemText = Choice(page, content, "", "");
        foreach (var language in GameLanguage.Shipped())
        {
            Choice(page, content, language.Tag, language.Name);
        }
        page.first = page.choices[0].Button;
        page.first.IsDefault = true;
        return page;
    }

    private static UiText Choice(OptionsLanguagePage page, UiRect content, string tag, string name)
    {
        var row = UiKit.Image(content, tag.Length == 0 ? "LanguageSystem" : "Language_" + tag, new Color(0f, 0f, 0.05f, 0.3f), 40f, raycast: true);
        row.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(OptionsMenu.RowWidth, 116f));
        var label = UiKit.Label(row.Rect, "Label", name, 62f, null, UiTextAlign.MiddleLeft);
        label.Rect.Stretch(50f, 8f, 150f, 8f);
        label.WordWrap = false;
        var mark = UiKit.Icon(row.Rect, "Chosen", UiIconKind.Check, UiKit.Green, new Vector2(84f), new Vector2(-40f, 0f), UiAnchor.Right);
        var button = row.GameObject.AddComponent<UiButton>();
        button.OnClick += () =>
        {
            The.gameUI?.ClickFeedback();
            page.Choose(tag);
        };
        page.choices.Add((tag, button, mark.GameObject));
        return label;
    }
}
