using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Tweening;
using Kerbside.Engine.UI;
using Kerbside.Game.Core;
using Kerbside.Game.Services;

namespace Kerbside.Game.Widgets;

/// <summary>The look of the game's interface: its colours, and the panels, labels and buttons every screen is made of.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.09f, 0.11f, 0.2f);
    public static readonly Color PanelTop = new(0.17f, 0.22f, 0.42f);
    public static readonly Color PanelBottom = new(0.1f, 0.13f, 0.29f);
    public static readonly Color PanelEdge = new(0.36f, 0.47f, 0.85f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color GoldDark = new(0.8f, 0.5f, 0.05f);
    public static readonly Color Green = new(0.36f, 0.85f, 0.27f);
    public static readonly Color GreenDark = new(0.16f, 0.55f, 0.12f);
    public static readonly Color Blue = new(0.26f, 0.62f, 1f);
    public static readonly Color BlueDark = new(0.12f, 0.35f, 0.75f);
    public static readonly Color Red = new(1f, 0.35f, 0.3f);
    public static readonly Color RedDark = new(0.7f, 0.15f, 0.14f);
    public static readonly Color Grey = new(0.62f, 0.66f, 0.74f);
    public static readonly Color GreyDark = new(0.36f, 0.39f, 0.47f);
    public static readonly Color Orange = new(1f, 0.56f, 0.12f);
    public static readonly Color Shadow = new(0f, 0f, 0.05f, 0.45f);

    /// <summary>A bare rectangle under the parent, filling it.</summary>
    public static UiRect Node(UiRect parent, string name) => UiRect.Create(name, parent).Stretch();

    /// <summary>A plain or rounded shape.</summary>
    public static UiImage Image(UiRect parent, string name, Color color, float radius = 0f, bool raycast = false)
    {
        var rect = UiRect.Create(name, parent);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.Shape = radius > 0f ? UiShape.RoundedRectangle : UiShape.Rectangle;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// The game's panel: a rounded card shaded from top to bottom with a light rim and a soft shadow under it.
    /// Returns the card's rectangle; what is put under it lies on top of the card.
    /// </summary>
    public static UiRect Card(UiRect parent, string name, Vector2 size, Vector2 position, Color? top = null, Color? bottom = null)
    {
        var card = UiRect.Create(name, parent).Place(UiAnchor.Center, position, size);
        var shadow = Image(card, "Shadow", Shadow, 48f);
        shadow.Rect.Stretch(-6f, -22f, -6f, 10f);
        var rim = Image(card, "Rim", PanelEdge, 46f, raycast: true);
        rim.Rect.Stretch();
        var face = Image(card, "Face", Color.Lerp(top ?? PanelTop, bottom ?? PanelBottom, 0.45f), 40f);
        face.Rect.Stretch(8f, 8f, 8f, 8f);
        // a thin glint along the top rim: a light band over the face would cut through what the card holds
        var glint = Image(face.Rect, "Glint", new Color(1f, 1f, 1f, 0.1f), 5f);
        glint.Rect.SetAnchors(UiAnchor.TopLeft, UiAnchor.TopRight);
        glint.Rect.Pivot = UiAnchor.Top;
        glint.Rect.SizeDelta = new Vector2(-80f, 10f);
        glint.Rect.AnchoredPosition = new Vector2(0f, -8f);
        return card;
    }

    /// <summary>
    /// Big, legible text: white with a dark outline and a drop shadow. A label made from a text just looked up in the
    /// language files (<c>Label(…, BraskKit.getLocalizedString("pause_title"), …)</c>) follows the player's language
    /// from then on, until its screen writes a text of its own into it.
    /// </summary>
    public static UiText Label(UiRect parent, string name, string text, float size, Color? color = null, UiTextAlign align = UiTextAlign.MiddleCenter, float outline = -1f)
    {
        var rect = UiRect.Create(name, parent);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        if (BraskKit.KeyOfLastText(text) is var (key, values))
        {
            rect.GameObject.AddComponent<BraskKitLocalizedUIText>().Follow(label, key, values);
        }
        label.FontSize = size;
        label.MaxFontSize = size;
        label.MinFontSize = MathF.Min(size, 18f);
        label.BestFit = true;
        label.Color = color ?? Cream;
        label.Alignment = align;
        label.OutlineWidth = outline >= 0f ? outline : MathF.Max(2f, size * 0.07f);
        label.OutlineColor = Ink;
        label.ShadowOffset = new Vector2(0f, -MathF.Max(3f, size * 0.08f));
        label.ShadowColor = new Color(0f, 0f, 0.08f, 0.55f);
        return label;
    }

    /// <summary>Keeps every text under <paramref name="holder"/> on one line: a word too long for it shrinks instead of breaking.</summary>
    public static void OneLine(Component holder)
    {
        foreach (var text in holder.GameObject.GetComponentsInChildren<UiText>(true))
        {
            text.WordWrap = false;
        }
    }

    public static UiIcon Icon(UiRect parent, string name, UiIconKind kind, Color color, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var rect = UiRect.Create(name, parent);
        var icon = rect.GameObject.AddComponent<UiIcon>();
        icon.Icon = kind;
        icon.Color = color;
        icon.RaycastTarget = false;
        var a = anchor ?? UiAnchor.Center;
        rect.Place(a, position, size);
        return icon;
    }

    /// <summary>
    /// A chunky button: a darker base with the coloured face raised on it, a label and an optional icon.
    /// It shrinks and darkens while held and answers the mouse and a touch alike.
    /// </summary>
    public static UiButton Button(UiRect parent, string name, string text, Color face, Color edge, Vector2 size, Vector2 position, Action onClick, UiIconKind? icon = null, float fontSize = 64f)
    {
        var baseImage = Image(parent, name, edge, 36f, raycast: true);
        baseImage.Rect.Place(UiAnchor.Center, position, size);
        var top = Image(baseImage.Rect, "Face", face, 34f);
        top.Rect.Stretch(0f, 12f, 0f, 0f);
        var shine = Image(top.Rect, "Shine", new Color(1f, 1f, 1f, 0.22f), 26f);
        shine.Rect.Stretch(14f, size.Y * 0.5f, 14f, 8f);
        var button = baseImage.GameObject.AddComponent<UiButton>();
        button.OnClick += () =>
        {
            The.gameUI?.ClickFeedback();
            onClick();
        };
        var textLeft = 24f;
        if (icon is { } kind)
        {
            var side = MathF.Min(size.Y * 0.55f, 110f);
            var iconX = string.IsNullOrEmpty(text) ? 0f : -size.X / 2f + side / 2f + 34f;
            Icon(top.Rect, "Icon", kind, Cream, new Vector2(side), new Vector2(iconX, 0f));
            textLeft = string.IsNullOrEmpty(text) ? 24f : side + 40f;
        }
        if (!string.IsNullOrEmpty(text))
        {
            var label = Label(top.Rect, "Label", text, fontSize);
            label.Rect.Stretch(textLeft, 6f, 24f, 6f);
        }
        return button;
    }

    /// <summary>A round button showing only an icon (settings, close).</summary>
    public static UiButton RoundButton(UiRect parent, string name, UiIconKind icon, Color face, Color edge, float diameter, Vector2 anchor, Vector2 position, Action onClick)
    {
        var b = Button(parent, name, "", face, edge, new Vector2(diameter), position, onClick, icon);
        b.Rect.Place(anchor, position, new Vector2(diameter));
        foreach (var image in b.GameObject.GetComponentsInChildren<UiImage>(true))
        {
            image.CornerRadius = diameter / 2f;
        }
        return b;
    }

    /// <summary>
    /// Gives a screen its "Open" (fade in, content pops from 90 %) and "Close" (fade out, content sinks) triggers.
    /// Both run on real time, so screens move while the game's time is stopped.
    /// </summary>
    public static Animator ScreenAnimations(MenuScreen screen, CanvasGroup group, UiRect? content)
    {
        var anim = screen.GameObject.GetComponent<Animator>() ?? screen.GameObject.AddComponent<Animator>();
        anim.Bind("Open", _ =>
        {
            group.Alpha = 0f;
            group.TweenFade(1f, 0.2f).SetUpdate(true).SetEase(Ease.OutQuad);
            if (content is not null)
            {
                content.Scale = new Vector2(0.9f);
                content.TweenScale(1f, 0.35f).SetUpdate(true).SetEase(Ease.OutBack);
            }
        });
        anim.Bind("Close", _ =>
        {
            group.TweenFade(0f, screen.closeDuration * 0.9f).SetUpdate(true).SetEase(Ease.InQuad);
            if (content is not null)
            {
                content.TweenScale(0.94f, screen.closeDuration).SetUpdate(true).SetEase(Ease.InQuad);
            }
        });
        screen.anim = anim;
        return anim;
    }

    /// <summary>The colour of a rarity: grey, blue, purple, gold.</summary>
    public static Color RarityColor(CarRarity rarity) => rarity switch
    {
        CarRarity.Rare => new Color(0.22f, 0.58f, 1f),
        CarRarity.Epic => new Color(0.68f, 0.34f, 0.95f),
        CarRarity.Legendary => new Color(1f, 0.72f, 0.12f),
        _ => new Color(0.6f, 0.66f, 0.72f),
    };
}
