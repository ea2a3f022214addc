/*
 * Flashes two lamp renderers in opposition by swapping their materials between a bright and a dim
 * version. Enabling restarts the cycle with red bright; after that a frame clock flips RedLit, and
 * each flip must be followed by Apply to reach the renderers. The four materials are created on
 * first use and shared by all instances, so changing one affects every light bar.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Street;

/// <summary>The police light bar's lamps while the siren is on: red and blue flash in turn.</summary>
public sealed class SirenLight : Component
{
    /// <summary>Seconds each lamp stays bright.</summary>
    public const float FlashSeconds = 0.18f;

    private static Material? _redOn;
    private static Material? _redOff;
    private static Material? _blueOn;
    private static Material? _blueOff;

    public MeshRenderer? red;
    public MeshRenderer? blue;

    private float _clock;

    /// <summary>True while the red lamp is the bright one.</summary>
    public bool RedLit { get; private set; } = true;

    internal static Material RedOn => _redOn ??= Lamp("siren red", CarMeshes.SirenRed, true);

    internal static Material RedOff => _redOff ??= Lamp("siren red dim", CarMeshes.SirenRed, false);

    internal static Material BlueOn => _blueOn ??= Lamp("siren blue", CarMeshes.SirenBlue, true);

    internal static Material BlueOff => _blueOff ??= Lamp("siren blue dim", CarMeshes.SirenBlue, false);

    protected override void OnEnable()
    {
        _clock = 0f;
        RedLit = true;
        Apply();
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock >= FlashSeconds)
        {
            // Subtracting keeps the overshoot, so the rhythm doesn't drift: 0.17 plus a 0.02 frame
            // gives 0.19, flips and leaves 0.01. A frame flips at most once.
            _clock -= FlashSeconds;
            RedLit = !RedLit;
            Apply();
        }
    }

    private void Apply()
    {
        // Either lamp may be missing; the other still flashes.
        if (red is not null)
        {
            red.Material = RedLit ? RedOn : RedOff;
        }
        if (blue is not null)
        {
            blue.Material = RedLit ? BlueOff : BlueOn;
        }
    }

    /// <summary>
    /// Alpha is set to 1 after the scaling, so dimming darkens only the colour.
    /// </summary>
    private static Material Lamp(string name, Color color, bool lit) => lit
        ? new Material(name, color) { Unlit = true, Emission = color * 0.6f }
        : new Material(name, (color * 0.6f) with { A = 1f });
}
