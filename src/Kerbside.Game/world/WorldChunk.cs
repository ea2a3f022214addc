using Kerbside.Engine.Core;
using Kerbside.Engine.Scenes;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

/// <summary>
/// A 10-unit slice of the street: pavements, buildings, street furniture and far scenery, carrying
/// the road piece placed with it. Pooled; prepared once per instance, so each instance keeps the
/// decoration it drew for the whole run.
/// </summary>
public sealed class WorldChunk : GameEntity
{
    /// <summary>Length of a chunk along the street.</summary>
    public const float Length = 10f;

    /// <summary>Decoration sets; one of them is placed on the instance when it is prepared.</summary>
    public List<DecorationTemplate> decorations = [];

    public ChunkType type;

    /// <summary>Far scenery on each side, hidden until the level is won.</summary>
    public GameObject? rightBackground;

    public GameObject? leftBackground;

    /// <summary>The road piece placed with the chunk.</summary>
    public RoadPiece? road;

    /// <summary>The decoration placed on this instance.</summary>
    public ChunkDecorations? decoration;

    /// <summary>The template this instance was made from.</summary>
    public ChunkTemplate? template;

    private List<Prop>? _props;

    public override void Create()
    {
        base.Create();
        The.world?.worldChunks.Add(this);
        StandPropsUp();
    }

    /// <summary>Props knocked over on an earlier pass of this instance stand again.</summary>
    private void StandPropsUp()
    {
        if (_props is null)
        {
            return;
        }
        foreach (var p in _props)
        {
            p.Restore();
        }
    }

    public override void Kill()
    {
        base.Kill();
        The.world?.worldChunks.Remove(this);
    }

    public override void Setup()
    {
        leftBackground?.SetActive(false);
        rightBackground?.SetActive(false);
        if (decorations.Count > 0)
        {
            var pick = decorations[Rng.Shared.Range(0, decorations.Count)];
            decoration = pick.Instantiate(this);
        }
        // Gathered now, when the pools are built, so that showing the chunk later allocates nothing.
        _props = GameObject.GetComponentsInChildren<Prop>(includeInactive: true);
        World.BatchChildren(GameObject);
    }

    /// <summary>
    /// Shows the far scenery on the player's side (a won level). It draws on its own: batching the whole
    /// street again for every chunk near the car (as this once did) made tens of megabytes of new batches
    /// at once and changed nothing on the screen.
    /// </summary>
    public void EnableBackground()
    {
        var playerRight = The.player is { } p && !p.IsDestroyed && p.Transform.Position.X > 0;
        (playerRight ? rightBackground : leftBackground)?.SetActive(true);
    }

    /// <summary>
    /// The chunk's road piece when <paramref name="target"/> stands inside its obstacle zone: strictly
    /// between the zone's ends along the street, on a kerb the zone covers. None otherwise.
    /// </summary>
    public static RoadPiece? RoadObstacleContains(WorldChunk chunk, Transform target)
    {
        var piece = chunk.road;
        if (piece is null || piece.IsDestroyed || (!piece.obstacleLeft && !piece.obstacleRight))
        {
            return null;
        }
        var p = target.Position;
        var z0 = piece.Transform.Position.Z;
        if (!(p.Z > z0 + piece.obstacleStart && p.Z < z0 + piece.obstacleEnd))
        {
            return null;
        }
        var sx = p.X * piece.MirrorSign;
        return (piece.obstacleLeft && sx < 0) || (piece.obstacleRight && sx > 0) ? piece : null;
    }

    /// <summary>False when the target stands in the obstacle zone of any active chunk's road piece.</summary>
    public static bool CanExistOnRoad(Transform target)
    {
        var world = The.world;
        if (world is null)
        {
            return true;
        }
        var chunks = world.worldChunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            if (RoadObstacleContains(chunks[i], target) is not null)
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>A chunk's decoration set: its details are shown or hidden at random when it is made.</summary>
public sealed class ChunkDecorations : Component
{
    public List<GameObject> toggleableGOs = [];

    protected override void Awake()
    {
        foreach (var go in toggleableGOs)
        {
            go.SetActive(Korvel.Math.Rand.Bool(0.5f));
        }
    }
}
