namespace Kerbside.Engine.UI;

/// <summary>
/// Transparency and touch settings for an object and everything under it: alphas multiply down the tree, and a
/// group that is not interactable or does not block the pointer makes the whole subtree so.
/// </summary>
public sealed class CanvasGroup : UiElement
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below, 0 to 1. A fully transparent group still takes the pointer.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons below react to presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below can be hit by the pointer; when false, the pointer passes through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected override void Attach(UiRect rect)
    {
        if (rect.Group is not null && rect.Group != this && !rect.Group.IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' already has a canvas group");
        }
        rect.Group = this;
    }

    protected override void Detach(UiRect rect)
    {
        if (rect.Group == this)
        {
            rect.Group = null;
        }
    }
}
