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
/// goes away by itself once a save works again.
/// </summary>
public sealed class SaveProblemNotice : Component
{
    public GameObject? strip;
    public UiText? text;

    private string? _shown;

    /// <summary>The notice is on screen.</summary>
    public bool Shown => strip is { ActiveSelf: true };

    /// <summary>The text on the strip, while it is shown.</summary>
    public string? ShownText => Shown ? text?.Text : null;

    protected override void LateUpdate()
    {
        var problem = SaveHealth.Problem;
        if (problem == _shown && Shown == (problem is not null))
        {
            return;
        }
        _shown = problem;
        if (problem is not null && text is not null)
        {
            var line = BraskKit.getLocalizedString("save_failed", problem);
            text.Text = line == "save_failed" ? $"progress can't be saved: {problem}" : line;
        }
        strip?.SetActive(problem is not null);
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
