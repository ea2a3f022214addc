using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Services;

/// <summary>
/// A label whose words come from the language files: give it a key (and up to five values) and it shows that
/// text in the player's language, and shows it again by itself whenever the language changes.
/// </summary>
/// <remarks>
/// A screen adds it beside the label's text and sets the key once:
/// <code>
/// var label = titleText.GameObject.AddComponent&lt;BraskKitLocalizedUIText&gt;();
/// label.SetKey("gift_ready");                 // "FREE GIFT READY!" in English, the German text in German
/// label.SetKey("cards_n", cardCount);         // "{0}" in the text takes the value
/// label.SetText(alreadyLocalisedText);        // a text made by the screen itself; it then stays as given
/// </code>
/// <see cref="upperCase"/> shows the text in capitals (the card screens' style). A label that its screen then writes a
/// text of its own into is left to that screen: the key no longer replaces what the screen put there.
/// </remarks>
public sealed class BraskKitLocalizedUIText : Component
{
    /// <summary>The label it fills; the text on its own object when not given.</summary>
    public UiText? text;

    /// <summary>The text's key in the language files; empty while the label shows a text given by <see cref="SetText"/>.</summary>
    public string key = "";

    public bool upperCase;

    private object?[] _values = [];
    private string? _shownLanguage;
    private string? _shownKey;
    private string? _shownText;

    /// <summary>The language the label last took its text in.</summary>
    public string? ShownLanguage => _shownLanguage;

    /// <summary>Shows the text of <paramref name="textKey"/>, with <paramref name="values"/> put in, in the player's language from now on.</summary>
    public void SetKey(string textKey, params object?[] values)
    {
        key = textKey ?? "";
        _values = values ?? [];
        Refresh();
    }

    /// <summary>
    /// Takes over a label that already shows the text of <paramref name="textKey"/> in the current language: from now
    /// on it shows that key in the player's language, as <see cref="SetKey"/> would.
    /// </summary>
    public void Follow(UiText label, string textKey, params object?[] values)
    {
        text = label;
        key = textKey ?? "";
        _values = values ?? [];
        _shownKey = key;
        _shownLanguage = CurrentLanguage();
        _shownText = label.Text;
    }

    /// <summary>Shows <paramref name="textString"/> as it is (a text the caller has localised); the label no longer follows a key.</summary>
    public void SetText(string textString)
    {
        key = "";
        _values = [];
        _shownKey = "";
        _shownLanguage = CurrentLanguage();
        Show(textString ?? "");
    }

    /// <summary>Takes the key's text again in the current language.</summary>
    public void Refresh()
    {
        _shownKey = key;
        _shownLanguage = CurrentLanguage();
        if (key.Length == 0)
        {
            return;
        }
        Show(BraskKit.getLocalizedString(
            key,
            _values.Length > 0 ? _values[0] : null,
            _values.Length > 1 ? _values[1] : null,
            _values.Length > 2 ? _values[2] : null,
            _values.Length > 3 ? _values[3] : null,
            _values.Length > 4 ? _values[4] : null));
    }

    protected override void Awake() => text ??= GetComponent<UiText>();

    protected override void Start()
    {
        if (key.Length > 0 && _shownKey != key)
        {
            Refresh();
        }
    }

    // A language or key change shows the new text; otherwise nothing is made again.
    protected override void Update()
    {
        if (key.Length == 0 || (_shownKey == key && string.Equals(_shownLanguage, CurrentLanguage(), StringComparison.Ordinal)))
        {
            return;
        }
        if (_shownKey == key && _shownText is not null && text is { } label && !string.Equals(label.Text, _shownText, StringComparison.Ordinal))
        {
            // the screen wrote a text of its own here since: it keeps the label
            key = "";
            return;
        }
        Refresh();
    }

    private void Show(string s)
    {
        if ((text ??= GetComponent<UiText>()) is { } label)
        {
            label.Text = upperCase ? BraskKit.ToUpperInLanguage(s) : s;
            _shownText = label.Text;
        }
    }

    private static string? CurrentLanguage() => GameLanguage.Current;
}
