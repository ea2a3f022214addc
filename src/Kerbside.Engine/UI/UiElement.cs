using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.UI;

/// <summary>
/// A part of an interface object: it lives on an object with a <see cref="UiRect"/> (one is added when missing)
/// and belongs to the scene's <see cref="UiSystem"/>.
/// </summary>
public abstract class UiElement : Component
{
    public UiRect Rect { get; private set; } = null!;

    /// <summary>The interface of this object's scene.</summary>
    protected UiSystem Ui => Scene.GetModule<UiSystem>();

    protected override void Awake()
    {
        Rect = GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();
        Attach(Rect);
    }

    protected override void OnDestroy() => Detach(Rect);

    protected virtual void Attach(UiRect rect)
    {
    }

    protected virtual void Detach(UiRect rect)
    {
    }
}
