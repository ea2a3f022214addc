using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>One recorded point of a <see cref="TrailMesh"/>, in world space.</summary>
public readonly record struct TrailPoint(Vector3 Position, Vector3 Normal, float Width, float TimeCreated);

/// <summary>
/// A ribbon that follows a moving point (a skid mark under a tyre). Points go into a ring buffer of
/// fixed capacity, the oldest giving way when it is full; each point fades over <see cref="Lifetime"/>.
/// <para>
/// The mesh is streamed (<see cref="Mesh.Dynamic"/>) and its points are in world space: draw it with a
/// renderer on an object at the world origin with no turn or scale. Its arrays are made once for the
/// full capacity and rewritten in place, so a frame allocates nothing; the unused tail collapses onto
/// the newest point as invisible zero-area triangles.
/// </para>
/// </summary>
public sealed class TrailMesh
{
    private readonly TrailPoint[] _points;
    private int _oldest;
    private int _count;
    private float _time;
    private bool _dirty = true;

    public TrailMesh(int capacity = 64, string name = "TrailMesh")
    {
        capacity = Math.Clamp(capacity, 2, Mesh.MaxVertices / 2);
        _points = new TrailPoint[capacity];
        var triangles = new int[(capacity - 1) * 6];
        for (var s = 0; s < capacity - 1; s++)
        {
            // Left edge at even vertices, right edge at odd ones; clockwise seen from the normal's side.
            var v = s * 2;
            triangles[s * 6] = v;
            triangles[s * 6 + 1] = v + 2;
            triangles[s * 6 + 2] = v + 1;
            triangles[s * 6 + 3] = v + 1;
            triangles[s * 6 + 4] = v + 2;
            triangles[s * 6 + 5] = v + 3;
        }
        Mesh = new Mesh(name)
        {
            Dynamic = true,
            Vertices = new Vector3[capacity * 2],
            Normals = new Vector3[capacity * 2],
            Uvs = new Vector2[capacity * 2],
            Colors = new Color[capacity * 2],
            Triangles = triangles,
        };
        Rebuild();
    }

    public Mesh Mesh { get; }

    public int Capacity => _points.Length;

    public int PointCount => _count;

    /// <summary>Width of points recorded from now on.</summary>
    public float Width { get; set; } = 0.25f;

    /// <summary>Colour of the ribbon; its alpha is where the fade starts.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Seconds a point lives, fading to transparent on the way; 0 keeps points until they are pushed out.</summary>
    public float Lifetime { get; set; }

    /// <summary>The least spacing of recorded points; closer moves only drag the newest one along.</summary>
    public float MinDistance { get; set; } = 0.1f;

    /// <summary>False after <see cref="StopFollowing"/>: the ribbon is left lying and only fades.</summary>
    public bool Following { get; private set; } = true;

    /// <summary>Stopped following and every point has faded: the trail can be dropped or reused.</summary>
    public bool IsFinished => !Following && _count == 0;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index) =>
        (uint)index < (uint)_count ? _points[(_oldest + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Seconds since point <paramref name="index"/> was recorded or last moved.</summary>
    public float Age(int index) => _time - GetPoint(index).TimeCreated;

    /// <summary>
    /// Where the followed point is now. The newest point moves there while it is still closer than
    /// <see cref="MinDistance"/> to the point before it; otherwise a new point is recorded. So points
    /// lie at least that far apart and the ribbon's end is always under the tyre. Ignored once the
    /// trail stopped following.
    /// </summary>
    public void AddPoint(Vector3 position, Vector3 normal)
    {
        if (!Following)
        {
            return;
        }
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var point = new TrailPoint(position, n, Width, _time);
        // The newest point is the head under the tyre: it is dragged along until it is MinDistance from
        // the point before it, and stays there once the next position comes in.
        if (_count >= 2 && Vector3.DistanceSquared(GetPoint(_count - 2).Position, GetPoint(_count - 1).Position) < MinDistance * MinDistance)
        {
            _points[(_oldest + _count - 1) % _points.Length] = point;
        }
        else if (_count == _points.Length)
        {
            _points[_oldest] = point;
            _oldest = (_oldest + 1) % _points.Length;
        }
        else
        {
            _points[(_oldest + _count) % _points.Length] = point;
            _count++;
        }
        _dirty = true;
    }

    /// <summary>Leaves the ribbon where it is; later points are ignored and the old ones fade.</summary>
    public void StopFollowing() => Following = false;

    /// <summary>Empties the trail and lets it follow again (a pooled skid mark being reused).</summary>
    public void Clear()
    {
        _count = 0;
        _oldest = 0;
        Following = true;
        _dirty = true;
    }

    /// <summary>Ages the points by <paramref name="deltaTime"/>, drops the expired ones and rewrites the mesh.</summary>
    public void Update(float deltaTime)
    {
        _time += MathF.Max(deltaTime, 0f);
        if (Lifetime > 0f)
        {
            var before = _count;
            while (_count > 0 && _time - _points[_oldest].TimeCreated > Lifetime)
            {
                _oldest = (_oldest + 1) % _points.Length;
                _count--;
            }
            // Fading changes every colour each frame.
            _dirty |= _count != before || (_count > 0 && deltaTime > 0f);
        }
        if (_dirty)
        {
            Rebuild();
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        var vertices = Mesh.Vertices;
        var normals = Mesh.Normals;
        var uvs = Mesh.Uvs;
        var colors = Mesh.Colors;
        var side = Vector3.UnitX;
        var along = 0f;
        var last = Vector3.Zero;
        var lastNormal = Vector3.UnitY;
        for (var i = 0; i < _count; i++)
        {
            var p = GetPoint(i);
            var prev = GetPoint(Math.Max(i - 1, 0)).Position;
            var next = GetPoint(Math.Min(i + 1, _count - 1)).Position;
            var across = Vector3.Cross(p.Normal, next - prev);
            if (across.LengthSquared() > 1e-12f)
            {
                side = Vector3.Normalize(across);
            }
            if (i > 0)
            {
                along += Vector3.Distance(prev, p.Position);
            }
            var fade = Lifetime > 0f ? Mathf.Clamp01(1f - (_time - p.TimeCreated) / Lifetime) : 1f;
            var color = Color.WithAlpha(Color.A * fade);
            var half = side * (p.Width * 0.5f);
            vertices[i * 2] = p.Position - half;
            vertices[i * 2 + 1] = p.Position + half;
            normals[i * 2] = normals[i * 2 + 1] = p.Normal;
            uvs[i * 2] = new Vector2(along, 0f);
            uvs[i * 2 + 1] = new Vector2(along, 1f);
            colors[i * 2] = colors[i * 2 + 1] = color;
            last = p.Position;
            lastNormal = p.Normal;
        }
        // A single point has no length to show; the unused tail folds onto the head.
        var from = _count >= 2 ? _count : 0;
        for (var i = from; i < _points.Length; i++)
        {
            vertices[i * 2] = vertices[i * 2 + 1] = last;
            normals[i * 2] = normals[i * 2 + 1] = lastNormal;
            uvs[i * 2] = uvs[i * 2 + 1] = new Vector2(along, 0f);
            colors[i * 2] = colors[i * 2 + 1] = Color.Clear;
        }
        Mesh.MarkChanged();
    }
}
