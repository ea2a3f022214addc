using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;
using Kerbside.Game.Widgets;

namespace Kerbside.Game.Ui;

/// <summary>
/// A red strip along the bottom of every screen for as long as the player's progress cannot be saved
/// ("progress can't be saved: the disk is full"). It takes no touches: play goes on under it, and it
/// goes away by itself once a save works again. While nothing is wrong it tells, for a few seconds, what
/// a save had to do on its way (a folder in the way moved aside).
/// </summary>
public sealed class SaveProblemNotice : Component
{
    /// <summary>How long a note stays, in real seconds.</summary>
    public const float NoteSeconds = 8f;

    public GameObject? strip;
    public UiText? text;

    private string? _shown;
    private string? _note;
    private float _noteLeft;

    /// <summary>The notice is on screen.</summary>
    public bool Shown => strip is { ActiveSelf: true };

    /// <summary>The text on the strip, while it is shown.</summary>
    public string? ShownText => Shown ? text?.Text : null;

    protected override void LateUpdate()
    {
        var problem = SaveHealth.Problem;
        if (SaveHealth.TakeNote() is { } note)
        {
            _note = note;
            _noteLeft = NoteSeconds;
        }
        else if (_note is not null && (_noteLeft -= Time.UnscaledDeltaTime) <= 0f)
        {
            _note = null;
        }
        var line = problem is null ? _note : Localized("save_failed", problem, $"progress can't be saved: {problem}");
        if (line == _shown && Shown == (line is not null))
        {
            return;
        }
        _shown = line;
        if (line is not null && text is not null)
        {
            text.Text = line;
        }
        strip?.SetActive(line is not null);
    }

    private static string Localized(string key, string value, string fallback)
    {
        var line = BraskKit.getLocalizedString(key, value);
        return line == key ? fallback : line;
    }

    internal static SaveProblemNotice Build(UiRect root)
    {
        var holder = UiKit.Node(root, "SaveProblem");
        var notice = holder.GameObject.AddComponent<SaveProblemNotice>();
        var strip = UiKit.Image(holder, "Strip", new Color(0.62f, 0.1f, 0.1f, 0.92f), 30f);
        strip.Rect.Place(UiAnchor.Bottom, new Vector2(0f, 24f), new Vector2(1040f, 120f));
        var label = UiKit.Label(strip.Rect, "Text", "", 44f);
        label.Rect.Stretch(30f, 10f, 30f, 10f);
        notice.strip = strip.GameObject;
        notice.text = label;
        strip.GameObject.SetActive(false);
        return notice;
    }
}
