using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Something an interface object draws (an image, a text, an icon). One graphic per object; it draws before the
/// object's children, so children lie on top.
/// </summary>
public abstract class UiGraphic : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>The pointer can hit this graphic (inside its rectangle), which makes it the interface under the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier a button puts on its graphic while pressed or disabled, apart from <see cref="Color"/> so that colour tweens still work.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary><see cref="Color"/> with the button tint applied.</summary>
    protected Color TintedColor => Color * Tint;

    /// <summary>Adds this graphic's drawing; the painter is set to this object's rectangle and transparency.</summary>
    protected internal abstract void Paint(UiDrawContext painter);

    protected override void Attach(UiRect rect) => rect.AttachGraphic(this);

    protected override void Detach(UiRect rect) => rect.DetachGraphic(this);
}
