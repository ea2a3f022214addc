using System.Numerics;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Builds the game's low-poly meshes in code at start-up: cars, buildings, street furniture, painted
/// lines. Every primitive is flat-shaded (each face has its own vertices and one normal), is placed
/// through the current <see cref="Transform"/> and takes the current <see cref="Color"/> as its vertex
/// colour. Faces are wound clockwise seen from the front, the rule of <see cref="Mesh"/>; a transform
/// that mirrors (negative scale) is undone in the winding so that faces still point outward.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions;
    private readonly List<Vector3> _normals;
    private readonly List<Color> _colors;
    private readonly List<int> _indices;
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    public MeshBuilder(int vertexCapacity = 256)
    {
        vertexCapacity = Math.Max(vertexCapacity, 4);
        _positions = new List<Vector3>(vertexCapacity);
        _normals = new List<Vector3>(vertexCapacity);
        _colors = new List<Color>(vertexCapacity);
        _indices = new List<int>(vertexCapacity * 3 / 2);
    }

    /// <summary>Where the next primitives go: builder space to mesh space.</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0f;
            _normalMatrix = NormalMatrix(value);
        }
    }

    /// <summary>Vertex colour of the next primitives (multiplied with the material colour when drawn).</summary>
    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public ReadOnlySpan<Vector3> Positions => CollectionsMarshal.AsSpan(_positions);

    public ReadOnlySpan<Vector3> Normals => CollectionsMarshal.AsSpan(_normals);

    public ReadOnlySpan<Color> Colors => CollectionsMarshal.AsSpan(_colors);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    /// <summary>Places the next primitives in a frame inside the current one, until <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix4x4 local)
    {
        _stack.Push(_transform);
        Transform = local * _transform;
    }

    public void PushTransform(Vector3 position, Quaternion rotation, Vector3 scale) =>
        PushTransform(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void PushTransform(Vector3 position, Quaternion rotation) => PushTransform(position, rotation, Vector3.One);

    public void PushTranslation(Vector3 position) => PushTransform(Matrix4x4.CreateTranslation(position));

    public void PopTransform()
    {
        if (_stack.Count == 0)
        {
            throw new InvalidOperationException("PopTransform without a matching PushTransform");
        }
        Transform = _stack.Pop();
    }

    /// <summary>Empties the builder for the next mesh; transform and colour go back to identity and white.</summary>
    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _indices.Clear();
        _stack.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }

    /// <summary>Adds one vertex, placed by the current transform. Returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        _normals.Add(SafeNormalize(Vector3.TransformNormal(normal, _normalMatrix), Vector3.UnitY));
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of vertex indices, clockwise seen from the front in builder space.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var n = _positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) names a vertex beyond the {n} added");
        }
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>
    /// Adds a mesh placed by <paramref name="matrix"/> and then by the current transform. Its own vertex
    /// colours are kept (white when it has none); the builder's colour does not tint it.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 matrix)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var full = matrix * _transform;
        var normalMatrix = NormalMatrix(full);
        var mirrored = full.GetDeterminant() < 0f;
        var vertices = mesh.Vertices;
        var hasNormals = mesh.Normals.Length == vertices.Length;
        var hasColors = mesh.Colors.Length == vertices.Length;
        var baseIndex = _positions.Count;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], full));
            _normals.Add(hasNormals ? SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix), Vector3.UnitY) : Vector3.Zero);
            _colors.Add(hasColors ? mesh.Colors[i] : Color.White);
        }
        var tris = mesh.Triangles;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i] + baseIndex, b = tris[i + 1] + baseIndex, c = tris[i + 2] + baseIndex;
            _indices.Add(a);
            _indices.Add(mirrored ? c : b);
            _indices.Add(mirrored ? b : c);
            if (!hasNormals)
            {
                // A mesh without normals gets its faces' normals, so it is still lit.
                var face = SafeNormalize(Vector3.Cross(_positions[_indices[^2]] - _positions[a], _positions[_indices[^1]] - _positions[a]), Vector3.UnitY);
                _normals[a] = _normals[b] = _normals[c] = face;
            }
        }
        if (!hasNormals)
        {
            for (var i = baseIndex; i < _normals.Count; i++)
            {
                if (_normals[i] == Vector3.Zero)
                {
                    _normals[i] = Vector3.UnitY;
                }
            }
        }
    }

    /// <summary>A new mesh of everything added so far.</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    /// <summary>Replaces the contents of an existing mesh (a rebuilt one keeps its identity) and marks it changed.</summary>
    public void WriteTo(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Vertices = [.. _positions];
        mesh.Normals = [.. _normals];
        mesh.Colors = [.. _colors];
        mesh.Triangles = [.. _indices];
        mesh.MarkChanged();
    }

    private static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        // Normals follow the inverse transpose, so that non-uniform scale keeps them perpendicular.
        m.M41 = m.M42 = m.M43 = 0f;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}
