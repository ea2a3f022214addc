using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Core;

namespace Kerbside.Game.Street;

public sealed partial class World
{
    private int[] _fillerKeys = [];
    private int[] _fillerOrder = [];

    private void EnsureScratchCapacity()
    {
        if (_fillerKeys.Length < spaceFillersPool.Count)
        {
            _fillerKeys = new int[spaceFillersPool.Count];
            _fillerOrder = new int[spaceFillersPool.Count];
        }
    }

    /// <summary>
    /// The road piece of the first active chunk whose obstacle zone the stretch
    /// <paramref name="pos"/>.z ± <paramref name="scale"/>.Z touches on the kerb of <paramref name="pos"/>; none otherwise.
    /// </summary>
    public RoadPiece? TestObstacle(Vector3 pos, Vector3 scale)
    {
        var h = scale.Z;
        for (var i = 0; i < worldChunks.Count; i++)
        {
            var piece = worldChunks[i].road;
            if (piece is null || piece.IsDestroyed)
            {
                continue;
            }
            var z0 = piece.Transform.Position.Z;
            if (!(pos.Z + h > z0 + piece.obstacleStart && pos.Z - h < z0 + piece.obstacleEnd))
            {
                continue;
            }
            var sx = piece.MirrorSign * pos.X;
            if ((piece.obstacleLeft && sx < 0) || (piece.obstacleRight && sx > 0))
            {
                return piece;
            }
        }
        return null;
    }

    /// <summary>
    /// Where a kerb item of length <paramref name="size"/> wanted at <paramref name="pos"/> goes: past the
    /// obstacle zone it would touch, with the gap in front of the zone filled. The item's rear edge (half
    /// a spot behind its position) is put at the zone's end, so no part of it stands in the zone.
    /// </summary>
    public Vector3 AdjustPosForObstacle(Vector3 pos, float size, ParkDirection dir)
    {
        var piece = TestObstacle(pos, new Vector3(1, 1, size));
        if (piece is null)
        {
            return pos;
        }
        var z0 = piece.Transform.Position;
        if (pos.Z < z0.Z + piece.obstacleStart)
        {
            FillSpace(pos, new Vector3(z0.X, z0.Y, z0.Z + piece.obstacleStart), dir);
        }
        return pos with { Z = MathF.Max(pos.Z, z0.Z + piece.obstacleEnd + Var.parkingSpotSize * 0.5f) };
    }

    /// <summary>
    /// Fills the kerb from the rear edge of the would-be item up to <paramref name="end"/> (with half a unit
    /// of tolerance) with space fillers picked in a shuffled order; stops when no hidden filler fits the rest.
    /// </summary>
    public void FillSpace(Vector3 start, Vector3 end, ParkDirection dir)
    {
        var z = start.Z - Var.parkingSpotSize * 0.5f;
        var space = end.Z + 0.5f - z;
        var n = spaceFillersPool.Count;
        if (space <= smallestFiller || n == 0)
        {
            return;
        }
        EnsureScratchCapacity();
        while (space > smallestFiller)
        {
            for (var i = 0; i < n; i++)
            {
                _fillerKeys[i] = (int)r.NextUInt();
                _fillerOrder[i] = i;
            }
            Array.Sort(_fillerKeys, _fillerOrder, 0, n);
            IllegalParkingSpot? filler = null;
            for (var i = 0; i < n; i++)
            {
                var candidate = spaceFillersPool[_fillerOrder[i]];
                if (IsFree(candidate) && candidate.GetSize() < space)
                {
                    filler = candidate;
                    break;
                }
            }
            if (filler is null)
            {
                return;
            }
            var length = filler.GetSize();
            filler.Create(new Vector3(start.X, start.Y, z + length * 0.5f), Quaternion.Identity);
            if (dir == ParkDirection.Left)
            {
                filler.Transform.Rotation = Mathf.Euler(0, 180f, 0);
            }
            z += length;
            space -= length;
        }
    }
}
