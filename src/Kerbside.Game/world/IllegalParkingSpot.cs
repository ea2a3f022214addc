using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// A no-parking content standing in a kerb slot (a disabled bay, yellow lines, a construction site, a
/// green strip, bins...), or a space filler before a crossing. Pooled; drawn as one batch.
/// </summary>
public sealed class IllegalParkingSpot : GameEntity
{
    /// <summary>What kind of forbidden place it is; some car abilities allow parking in one kind.</summary>
    public IllegalParkingType type = IllegalParkingType.Generic;

    public ParkingSpotSize parkingSpotSize = ParkingSpotSize.Regular;

    /// <summary>Turned to face the kerb it stands on.</summary>
    public bool rotate = true;

    /// <summary>Parts whose length follows the level's spot length (built for the shortest spot).</summary>
    public List<Transform> toStretch = [];

    /// <summary>Weight in the random choice of contents.</summary>
    public int spawnWeight = 100;

    /// <summary>The template this instance was made from.</summary>
    public IllegalSpotTemplate? template;

    /// <summary>The length of a content of that class when a spot is <paramref name="spotLength"/> long.</summary>
    public static float SizeOf(ParkingSpotSize size, float spotLength) => size switch
    {
        ParkingSpotSize.ExtraSmall => spotLength / 3f,
        ParkingSpotSize.Small => spotLength * 0.5f,
        ParkingSpotSize.Large => spotLength * 2f,
        _ => spotLength,
    };

    /// <summary>Its length along the kerb, from the spot length of this run.</summary>
    public float GetSize() => SizeOf(parkingSpotSize, Var.parkingSpotSize);

    private List<Prop>? _props;

    public override void Create()
    {
        base.Create();
        // Cones and bicycles knocked over on an earlier pass stand again.
        if (_props is null)
        {
            return;
        }
        foreach (var p in _props)
        {
            p.Restore();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (The.world?.currentEnvironment?.palette is { } palette)
        {
            foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                r.Material = palette;
            }
        }
        // Painted parts are built for the shortest spot and stretched along the street to this level's.
        var stretch = Var.GetParkingSpotSize(-1) / Var.parkingSpotEndSize;
        foreach (var t in toStretch)
        {
            var s = t.LocalScale;
            t.LocalScale = s with { Z = s.Z * stretch };
        }
        _props = GameObject.GetComponentsInChildren<Prop>(includeInactive: true);
        World.BatchChildren(GameObject);
    }
}
