using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>
/// The road generator: builds the street ahead of the camera from pooled pieces and returns what
/// falls behind it. One per game scene, registered as <see cref="The.world"/>.
/// </summary>
public sealed partial class World : Component
{
    /// <summary>Every pooled entity made for this run.</summary>
    public readonly List<GameEntity> pooledObjects = [];

    /// <summary>Active cars on the street.</summary>
    public readonly List<Vehicle> vehicles = [];

    protected override void Awake() => The.world = this;

    protected override void OnDestroy()
    {
        if (The.world == this)
        {
            The.world = null;
        }
    }
}
