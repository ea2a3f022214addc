using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game;

/// <summary>Follows the player's car from behind and above; within a run it never moves backwards.</summary>
public sealed class GameCamera : Component
{
    public Vector3 offset = new(0, 7.5f, -9f);

    public float lookAhead = 7f;

    private float _z = float.NegativeInfinity;

    protected override void Awake() => The.camera = this;

    protected override void LateUpdate()
    {
        var target = The.player;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var z = MathF.Max(_z, target.Z);
        _z = z;
        Transform.Position = new Vector3(offset.X, offset.Y, z + offset.Z);
        Transform.LookAt(new Vector3(0, 0, z + lookAhead));
    }

    protected override void OnDestroy()
    {
        if (The.camera == this)
        {
            The.camera = null;
        }
    }
}
