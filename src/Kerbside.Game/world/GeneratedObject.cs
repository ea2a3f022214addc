using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// A loose object of the street (a dropped piece, a one-off effect): it removes itself when it stands in
/// an obstacle zone (if asked) and once it is 20 units behind the camera.
/// </summary>
public sealed class GeneratedObject : Component
{
    /// <summary>How far behind the camera a loose object may fall before it goes.</summary>
    public const float BehindCameraDistance = 20f;

    public bool destroyOnObstacles;

    public bool autoDestroy = true;

    protected override void Awake() => The.world?.generatedObjects.Add(this);

    protected override void Start()
    {
        if (destroyOnObstacles && !WorldChunk.CanExistOnRoad(Transform))
        {
            GameObject.Destroy();
        }
    }

    protected override void LateUpdate()
    {
        if (autoDestroy && The.camera is { } camera && Transform.Position.Z < camera.Transform.Position.Z - BehindCameraDistance)
        {
            GameObject.Destroy();
        }
    }

    protected override void OnDestroy() => The.world?.generatedObjects.Remove(this);
}

/// <summary>Removes its object after a time, of the game's clock or of real time.</summary>
public sealed class DestroyAfterTime : Component
{
    public float time = 1f;

    public bool useUnscaledTime;

    /// <summary>Seconds elapsed.</summary>
    public float t;

    protected override void Update()
    {
        t += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (t > time)
        {
            GameObject.Destroy();
        }
    }
}

/// <summary>Marks a pit: the parking sequence's downward ray stops a wheel's effects over one.</summary>
public sealed class DeathPit : Component
{
}

/// <summary>Turns its object about its local z without end: a full turn every <see cref="period"/> seconds.</summary>
public sealed class BeamsRotator : Component
{
    /// <summary>Seconds per turn; the sign of <see cref="degrees"/> gives the direction.</summary>
    public float period = 4f;

    public float degrees = -360f;

    private float _angle;

    protected override void Update()
    {
        if (period <= 0f)
        {
            return;
        }
        _angle = Engine.Core.Mathf.Wrap360(_angle + degrees * Time.DeltaTime / period);
        Transform.LocalRotation = Engine.Core.Mathf.Euler(0, 0, _angle);
    }
}
