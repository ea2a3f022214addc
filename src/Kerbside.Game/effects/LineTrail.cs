using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;

namespace Kerbside.Game.Effects;

/// <summary>
/// A ribbon that follows two marker points (<see cref="_base"/> and <see cref="_tip"/>, across a tyre for a
/// skid mark): as its object moves it records their positions, smooths the path with a Catmull–Rom spline
/// and fades each point out over <see cref="_lifeTime"/>.
/// <para>
/// Points are recorded sparingly: a move of at most <see cref="_minVertexDistance"/> only drags the newest
/// point along, and on a straight line (turning by at most <see cref="_maxAngle"/>) the newest point is
/// moved until <see cref="_maxVertexDistance"/> is covered. The ribbon's mesh lives on its own object
/// "Trail" at the world origin. Every buffer is made once for <see cref="maxPoints"/> points and rewritten
/// in place, so a frame allocates nothing; the oldest points give way when it is full. A pooled trail
/// starts empty each time it is shown again.
/// </para>
/// </summary>
public sealed class LineTrail : Component
{
    /// <summary>One recorded (or smoothed) point of the ribbon, in world space.</summary>
    public struct Point
    {
        /// <summary>Game time when recorded.</summary>
        public float timeCreated;

        public Vector3 basePosition;

        public Vector3 tipPosition;

        /// <summary>Emission stopped after this point.</summary>
        public bool lineBreak;
    }

    /// <summary>When above 0, emission stops after this many seconds; 0 means no limit.</summary>
    public float _emitTime;

    public Material? _material;

    /// <summary>Seconds a point lives; the ribbon fades over it.</summary>
    public float _lifeTime = 1f;

    /// <summary>Colour over a point's life, evenly spaced; empty means white fading to transparent.</summary>
    public Color[] _colors = [];

    /// <summary>Ribbon extension over a point's life: size s reaches s / 2 of the marker distance beyond each marker.</summary>
    public float[] _sizes = [];

    public float _minVertexDistance = 0.1f;

    public float _maxVertexDistance = 10f;

    /// <summary>Degrees.</summary>
    public float _maxAngle = 3f;

    /// <summary>Once it has stopped emitting and every point has expired, the trail and its object go.</summary>
    public bool _autoDestruct;

    /// <summary>Samples per segment of the smoothing spline.</summary>
    public int subdivisions = 4;

    public Transform? _base;

    public Transform? _tip;

    /// <summary>Recorded points kept at most (set before the first frame); the oldest give way beyond it.</summary>
    public int maxPoints = 128;

    private bool _emit = true;
    private bool _lastFrameEmit = true;
    private bool _authoredEmit = true;
    private float _authoredEmitTime;
    private Vector3 _lastPosition;
    private Point[] _points = [];
    private int _pointStart;
    private int _pointCount;
    private Point[] _smoothedPoints = [];
    private int _smoothStart;
    private int _smoothCount;
    private Vector3[] _sampleBases = [];
    private Vector3[] _sampleTips = [];
    private GameObject? _o;
    private Mesh? _trailMesh;
    private bool _meshCleared;
    private bool _started;

    /// <summary>New points are being recorded.</summary>
    public bool Emit
    {
        get => _emit;
        set => _emit = value;
    }

    public int PointCount => _pointCount;

    public int SmoothedPointCount => _smoothCount;

    /// <summary>Recorded point <paramref name="index"/>, 0 being the oldest.</summary>
    public Point GetPoint(int index) =>
        (uint)index < (uint)_pointCount ? _points[(_pointStart + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Smoothed point <paramref name="index"/> (the mesh is built from these), 0 being the oldest.</summary>
    public Point GetSmoothedPoint(int index) =>
        (uint)index < (uint)_smoothCount ? _smoothedPoints[(_smoothStart + index) % _smoothedPoints.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The ribbon's mesh (world space), made on the first frame.</summary>
    public Mesh? TrailMesh => _trailMesh;

    /// <summary>The object that draws the ribbon, made on the first frame.</summary>
    public GameObject? TrailObject => _o;

    protected override void Start()
    {
        _started = true;
        _authoredEmit = _emit;
        _authoredEmitTime = _emitTime;
        subdivisions = Math.Max(0, subdivisions);
        var points = Math.Max(4, maxPoints);
        var perPoint = subdivisions + 1;
        // The mesh has two vertices per smoothed point and must stay one drawable piece.
        points = Math.Min(points, (Mesh.MaxVertices / 2 - 1) / perPoint);
        _points = new Point[points];
        _smoothedPoints = new Point[points * perPoint + 1];
        var samples = 1 + 3 * perPoint;
        _sampleBases = new Vector3[samples];
        _sampleTips = new Vector3[samples];
        _lastPosition = Transform.Position;

        _o = new GameObject(Scene, "Trail");
        var renderer = _o.AddComponent<MeshRenderer>();
        renderer.CastShadow = false;
        renderer.Material = _material;
        var capacity = _smoothedPoints.Length;
        _trailMesh = new Mesh(Name + "TrailMesh")
        {
            Dynamic = true,
            Vertices = new Vector3[capacity * 2],
            Normals = new Vector3[capacity * 2],
            Colors = new Color[capacity * 2],
            Triangles = new int[(capacity - 1) * 6],
        };
        // The ribbon lies on the road and is lit from above.
        Array.Fill(_trailMesh.Normals, Vector3.UnitY);
        renderer.Mesh = _trailMesh;
        _o.SetActive(GameObject.ActiveInHierarchy);
        ClearMesh();
    }

    protected override void OnEnable()
    {
        if (!_started)
        {
            return;
        }
        // Shown again from a pool: an empty ribbon that starts where the object now is.
        _pointCount = 0;
        _pointStart = 0;
        _smoothCount = 0;
        _smoothStart = 0;
        _emit = _authoredEmit;
        _emitTime = _authoredEmitTime;
        _lastFrameEmit = true;
        _lastPosition = Transform.Position;
        ClearMesh();
        if (_o is { IsDestroyed: false })
        {
            _o.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (_o is { IsDestroyed: false })
        {
            _o.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        _o?.Destroy();
        _o = null;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_emit && _emitTime != 0f)
        {
            _emitTime -= dt;
            if (_emitTime == 0f)
            {
                _emitTime = -1f;
            }
            if (_emitTime < 0f)
            {
                _emit = false;
            }
        }
        if (!_emit && _pointCount == 0 && _autoDestruct)
        {
            _o?.Destroy();
            _o = null;
            if (GetComponent<GameEffect>() is { } effect)
            {
                effect.Kill();
            }
            else
            {
                GameObject.Destroy();
            }
            return;
        }
        if (EffectCamera.Find(Scene) is null)
        {
            return;
        }
        var now = (float)Time.Time;
        if (_emit)
        {
            Record(now);
        }
        if (!_emit && _lastFrameEmit && _pointCount > 0)
        {
            Newest(_points, _pointStart, _pointCount).lineBreak = true;
        }
        _lastFrameEmit = _emit;
        Expire(now);
        BuildMesh(now);
    }

    private void Record(float now)
    {
        var position = Transform.Position;
        var basePosition = (_base ?? Transform).Position;
        var tipPosition = (_tip ?? Transform).Position;
        var d = Vector3.Distance(_lastPosition, position);
        if (d <= _minVertexDistance || (_pointCount >= 3 && LastTurnDegrees() <= _maxAngle && d <= _maxVertexDistance))
        {
            if (_pointCount > 0)
            {
                ref var p = ref Newest(_points, _pointStart, _pointCount);
                p.basePosition = basePosition;
                p.tipPosition = tipPosition;
            }
            if (_smoothCount > 0)
            {
                ref var s = ref Newest(_smoothedPoints, _smoothStart, _smoothCount);
                s.basePosition = basePosition;
                s.tipPosition = tipPosition;
            }
            return;
        }
        var point = new Point { timeCreated = now, basePosition = basePosition, tipPosition = tipPosition };
        Push(_points, ref _pointStart, ref _pointCount, point);
        _lastPosition = position;
        var copies = _pointCount == 1 ? 1 : subdivisions + 1;
        for (var i = 0; i < copies; i++)
        {
            Push(_smoothedPoints, ref _smoothStart, ref _smoothCount, point);
        }
        if (_pointCount >= 4)
        {
            Smooth();
        }
    }

    /// <summary>The turn between the last two tip segments, in degrees (0 when either has no length).</summary>
    private float LastTurnDegrees()
    {
        var t3 = GetPoint(_pointCount - 3).tipPosition;
        var t2 = GetPoint(_pointCount - 2).tipPosition;
        var t1 = GetPoint(_pointCount - 1).tipPosition;
        var a = t2 - t3;
        var b = t1 - t2;
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>Lays the smoothed points of the last four recorded points on a spline through their tips and one through their bases.</summary>
    private void Smooth()
    {
        var perSegment = subdivisions + 1;
        var n = 1 + 3 * perSegment;
        var first = _pointCount - 4;
        Sample(first, tips: true, _sampleTips);
        Sample(first, tips: false, _sampleBases);
        var fromTime = GetPoint(first).timeCreated;
        var toTime = GetPoint(_pointCount - 1).timeCreated;
        var m = Math.Min(n, _smoothCount);
        for (var q = 0; q < m; q++)
        {
            var i = n - m + q;
            ref var s = ref _smoothedPoints[(_smoothStart + _smoothCount - m + q) % _smoothedPoints.Length];
            s.basePosition = _sampleBases[i];
            s.tipPosition = _sampleTips[i];
            s.timeCreated = Mathf.Lerp(fromTime, toTime, i / (float)n);
        }
    }

    private void Sample(int first, bool tips, Vector3[] into)
    {
        var perSegment = subdivisions + 1;
        var p0 = At(first, tips);
        var p1 = At(first + 1, tips);
        var p2 = At(first + 2, tips);
        var p3 = At(first + 3, tips);
        into[0] = p0;
        var k = 1;
        // the end segments use the end points as their outer neighbours
        Segment(p0, p0, p1, p2, into, ref k, perSegment);
        Segment(p0, p1, p2, p3, into, ref k, perSegment);
        Segment(p1, p2, p3, p3, into, ref k, perSegment);
    }

    private Vector3 At(int index, bool tips)
    {
        var p = GetPoint(index);
        return tips ? p.tipPosition : p.basePosition;
    }

    private static void Segment(Vector3 before, Vector3 from, Vector3 to, Vector3 after, Vector3[] into, ref int k, int samples)
    {
        for (var j = 1; j <= samples; j++)
        {
            into[k++] = j == samples ? to : CatmullRom(before, from, to, after, j / (float)samples);
        }
    }

    /// <summary>The uniform Catmull–Rom spline from <paramref name="p1"/> (t = 0) to <paramref name="p2"/> (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // Points are recorded in time order and smoothed times are spread between recorded ones, so the
    // oldest are always at the front: expiring is dropping from there.
    private void Expire(float now)
    {
        while (_pointCount > 0 && now - _points[_pointStart].timeCreated > _lifeTime)
        {
            _pointStart = (_pointStart + 1) % _points.Length;
            _pointCount--;
        }
        while (_smoothCount > 0 && now - _smoothedPoints[_smoothStart].timeCreated > _lifeTime)
        {
            _smoothStart = (_smoothStart + 1) % _smoothedPoints.Length;
            _smoothCount--;
        }
    }

    private void BuildMesh(float now)
    {
        var mesh = _trailMesh;
        if (mesh is null)
        {
            return;
        }
        var n = _smoothCount;
        if (n < 2)
        {
            if (!_meshCleared)
            {
                ClearMesh();
            }
            return;
        }
        _meshCleared = false;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        for (var i = 0; i < n; i++)
        {
            var p = GetSmoothedPoint(i);
            var a = _lifeTime > 0f ? (now - p.timeCreated) / _lifeTime : 1f;
            var color = _colors.Length > 0 ? Sample(_colors, a) : Color.Lerp(Color.White, Color.Clear, a);
            var size = _sizes.Length > 0 ? Sample(_sizes, a) : 0f;
            var v = p.tipPosition - p.basePosition;
            vertices[2 * i] = p.basePosition - v * (size * 0.5f);
            vertices[2 * i + 1] = p.tipPosition + v * (size * 0.5f);
            colors[2 * i] = colors[2 * i + 1] = color;
            if (i > 0)
            {
                WriteQuad(triangles, vertices, i);
            }
        }
        var rest = vertices[2 * n - 1];
        for (var i = n; i < vertices.Length / 2; i++)
        {
            vertices[2 * i] = vertices[2 * i + 1] = rest;
            colors[2 * i] = colors[2 * i + 1] = Color.Clear;
        }
        Array.Clear(triangles, 6 * (n - 1), triangles.Length - 6 * (n - 1));
        mesh.MarkChanged();
    }

    /// <summary>
    /// The two triangles between smoothed points i − 1 and i. A skid mark is seen from above, and the car turns
    /// round during a drift, which puts the base marker on either side of the path: each quad is wound to face up.
    /// </summary>
    private static void WriteQuad(int[] triangles, Vector3[] vertices, int i)
    {
        var t = 6 * (i - 1);
        int a = 2 * i - 2, b = 2 * i - 1, c = 2 * i, d = 2 * i + 1;
        var up = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).Y >= 0f;
        triangles[t] = a;
        triangles[t + 1] = up ? b : c;
        triangles[t + 2] = up ? c : b;
        triangles[t + 3] = d;
        triangles[t + 4] = up ? c : b;
        triangles[t + 5] = up ? b : c;
    }

    private void ClearMesh()
    {
        _meshCleared = true;
        if (_trailMesh is not { } mesh)
        {
            return;
        }
        var rest = Transform.Position;
        Array.Fill(mesh.Vertices, rest);
        Array.Fill(mesh.Colors, Color.Clear);
        Array.Clear(mesh.Triangles);
        mesh.MarkChanged();
    }

    /// <summary>The value of an evenly spaced key list at a share of a point's life.</summary>
    internal static Color Sample(Color[] keys, float a)
    {
        KeyPair(keys.Length, a, out var lo, out var hi, out var f);
        return Color.Lerp(keys[lo], keys[hi], f);
    }

    internal static float Sample(float[] keys, float a)
    {
        KeyPair(keys.Length, a, out var lo, out var hi, out var f);
        return Mathf.Lerp(keys[lo], keys[hi], f);
    }

    private static void KeyPair(int count, float a, out int lo, out int hi, out float f)
    {
        var c = a * (count - 1);
        var l = (int)MathF.Floor(c);
        var h = Math.Max(Math.Min((int)MathF.Ceiling(c), count - 1), 1);
        f = Mathf.InverseLerp(l, h, c);
        lo = Math.Clamp(l, 0, count - 1);
        hi = Math.Clamp(h, 0, count - 1);
    }

    private static ref Point Newest(Point[] ring, int start, int count) => ref ring[(start + count - 1) % ring.Length];

    private static void Push(Point[] ring, ref int start, ref int count, Point point)
    {
        if (count == ring.Length)
        {
            start = (start + 1) % ring.Length;
            count--;
        }
        ring[(start + count) % ring.Length] = point;
        count++;
    }
}
