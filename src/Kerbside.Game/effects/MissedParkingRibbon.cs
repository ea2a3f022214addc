using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// The taped-off spot a failed park left behind: a hatched band across the spot it should have taken. Its
/// template spans one street unit along z, so that a local scale of (1, 1, L) fits a spot of length L; the
/// ribbon's look fades in through <see cref="Alpha"/>.
/// </summary>
public sealed class MissedParkingRibbon : Component
{
    /// <summary>The ribbon's drawing; its material is the ribbon's own.</summary>
    public MeshRenderer? sprite;

    private float _alpha = 1f;

    /// <summary>Opacity of the ribbon, 0 to 1 (tween it from 0 as the ribbon appears).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (sprite?.Material is { } material)
            {
                material.Color = material.Color.WithAlpha(_alpha);
            }
        }
    }
}
