using System.Numerics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Static batching: the street's many small static meshes (kerbs, windows, cracks, lamp posts) are
/// merged into a few large ones, one per material and layer, so that a chunk costs a handful of draws.
/// <para>
/// Rules: the merged meshes live in the root's local space on child objects of the root, so a pooled
/// chunk that is moved or hidden and shown again takes its batches with it and needs no rebuild.
/// Only static, enabled renderers that are shown within the root are merged: a hidden one stays on its
/// own and simply draws once shown. The root keeps watching what it merged and rebuilds at the end of a
/// frame in which one of its sources was hidden, destroyed, disabled, moved or given another mesh or
/// material, so a knocked-over prop never leaves its ghost in the batch. A root under another root keeps
/// its own batches: combining the outer root rebuilds the inner ones in place.
/// </para>
/// </summary>
public static class StaticBatcher
{
    /// <summary>
    /// Merges the static renderers under <paramref name="root"/> (rebuilding any earlier batches of it and
    /// of roots under it). <paramref name="include"/> can leave out more renderers (animated parts); it
    /// is kept for the root's later rebuilds.
    /// </summary>
    public static StaticBatchRoot Combine(GameObject root, Predicate<MeshRenderer>? include = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var state = root.GetComponent<StaticBatchRoot>() ?? root.AddComponent<StaticBatchRoot>();
        state.Include = include;
        Build(state, rebuildNested: true);
        return state;
    }

    /// <summary>Undoes <see cref="Combine"/> on this root: its batches go, its sources draw on their own again.</summary>
    public static void Uncombine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var state = root.GetComponent<StaticBatchRoot>();
        if (state is null)
        {
            return;
        }
        state.Release();
        state.DestroyComponent();
    }

    internal static void Build(StaticBatchRoot state, bool rebuildNested)
    {
        state.Release();
        var root = state.GameObject;
        var candidates = new List<MeshRenderer>();
        Gather(root.Transform, root.Transform, state, candidates, rebuildNested);

        // Groups keep the tree order of their first member so that a rebuild gives the same batches.
        var groups = new Dictionary<(Material, int, bool), List<MeshRenderer>>();
        var order = new List<(Material, int, bool)>();
        foreach (var r in candidates)
        {
            var key = (r.Material!, r.GameObject.Layer, r.CastShadow);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(r);
        }

        var toRoot = root.Transform.WorldToLocal;
        var builder = new MeshBuilder(1024);
        var part = new List<MeshRenderer>();
        foreach (var key in order)
        {
            var members = groups[key];
            var vertices = 0;
            part.Clear();
            foreach (var r in members)
            {
                var n = r.Mesh!.VertexCount;
                if (n > Mesh.MaxVertices)
                {
                    continue; // too big to merge with anything: it keeps drawing alone
                }
                if (vertices + n > Mesh.MaxVertices)
                {
                    Emit(state, key, part, builder, toRoot);
                    part.Clear();
                    vertices = 0;
                }
                part.Add(r);
                vertices += n;
            }
            Emit(state, key, part, builder, toRoot);
        }
    }

    private static void Gather(Transform t, Transform root, StaticBatchRoot state, List<MeshRenderer> into, bool rebuildNested)
    {
        foreach (var c in t.GameObject.Components)
        {
            if (c is MeshRenderer r && IsCandidate(r, state))
            {
                into.Add(r);
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroyed || !child.ActiveSelf)
            {
                continue;
            }
            var nested = child.GetComponent<StaticBatchRoot>();
            if (nested is not null)
            {
                if (rebuildNested)
                {
                    Build(nested, rebuildNested: true);
                }
                continue;
            }
            Gather(child.Transform, root, state, into, rebuildNested);
        }
    }

    private static bool IsCandidate(MeshRenderer r, StaticBatchRoot state) =>
        r.Static && r.Enabled && !r.IsDestroyed && !r.Batched && r.Mesh is { VertexCount: > 0 } && r.Material is not null
        && (state.Include is null || state.Include(r));

    private static void Emit(StaticBatchRoot state, (Material Material, int Layer, bool CastShadow) key, List<MeshRenderer> part, MeshBuilder builder, Matrix4x4 toRoot)
    {
        // Merging a single mesh saves no draw and costs a copy: it stays as it is.
        if (part.Count < 2)
        {
            return;
        }
        builder.Clear();
        foreach (var r in part)
        {
            builder.Append(r.Mesh!, r.Transform.LocalToWorld * toRoot);
        }
        var root = state.GameObject;
        var mesh = builder.ToMesh($"{root.Name} batch {key.Material.Name}");
        var holder = new GameObject(root.Scene, $"Static Batch {key.Material.Name}", root.Transform) { Layer = key.Layer };
        holder.AddComponent(new MeshRenderer { Mesh = mesh, Material = key.Material, CastShadow = key.CastShadow });
        state.Add(holder, mesh, part);
    }
}

/// <summary>
/// Added to a root by <see cref="StaticBatcher.Combine"/>: holds its batches and the renderers merged
/// into them, and rebuilds when one of those changes (see <see cref="StaticBatcher"/>).
/// </summary>
public sealed class StaticBatchRoot : Component
{
    private const long NotInRoot = long.MinValue;
    private readonly List<Source> _sources = [];
    private readonly List<GameObject> _holders = [];
    private readonly List<Mesh> _meshes = [];

    internal Predicate<MeshRenderer>? Include { get; set; }

    /// <summary>The merged meshes made for this root.</summary>
    public IReadOnlyList<Mesh> Meshes => _meshes;

    /// <summary>How many renderers were merged (and so are not drawn on their own).</summary>
    public int SourceCount => _sources.Count;

    /// <summary>True when a merged renderer changed since the last build; the root rebuilds at the end of the frame.</summary>
    public bool IsStale
    {
        get
        {
            foreach (var s in _sources)
            {
                var r = s.Renderer;
                if (r.IsDestroyed || !r.Enabled || !r.Static || r.Mesh != s.Mesh || r.Material != s.Material
                    || r.CastShadow != s.CastShadow || r.GameObject.Layer != s.Layer || s.Mesh.Version != s.MeshVersion
                    || PathSignature(r.Transform) != s.Path)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected override void LateUpdate()
    {
        if (_sources.Count > 0 && IsStale)
        {
            StaticBatcher.Build(this, rebuildNested: false);
        }
    }

    protected override void OnDestroy() => Release();

    internal void Add(GameObject holder, Mesh mesh, List<MeshRenderer> part)
    {
        _holders.Add(holder);
        _meshes.Add(mesh);
        foreach (var r in part)
        {
            r.MarkBatched(true);
            _sources.Add(new Source(r, r.Mesh!, r.Material!, r.CastShadow, r.GameObject.Layer, r.Mesh!.Version, PathSignature(r.Transform)));
        }
    }

    /// <summary>Drops the batches: their objects go, the renderer frees their meshes, the sources draw again.</summary>
    internal void Release()
    {
        foreach (var s in _sources)
        {
            s.Renderer.MarkBatched(false);
        }
        foreach (var h in _holders)
        {
            h.Destroy();
        }
        foreach (var m in _meshes)
        {
            App.Renderer.Release(m);
        }
        _sources.Clear();
        _holders.Clear();
        _meshes.Clear();
    }

    /// <summary>
    /// A fingerprint of the path from a source up to this root: it changes when an object on the way is
    /// moved, turned, scaled, reparented or hidden, but not when the root itself moves (cars and pooled
    /// chunks carry their batches along).
    /// </summary>
    private long PathSignature(Transform t)
    {
        var root = Transform;
        long sig = 17;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return sig;
            }
            if (!p.GameObject.ActiveSelf || p.GameObject.IsDestroyed)
            {
                return NotInRoot;
            }
            sig = Mix(sig, p.LocalPosition.X, p.LocalPosition.Y, p.LocalPosition.Z);
            sig = Mix(sig, p.LocalRotation.X, p.LocalRotation.Y, p.LocalRotation.Z);
            sig = Mix(sig, p.LocalRotation.W, p.LocalScale.X, p.LocalScale.Y);
            sig = Mix(sig, p.LocalScale.Z, p.ChildCount, p.GameObject.GetHashCode());
        }
        return NotInRoot;
    }

    private static long Mix(long sig, float a, float b, float c)
    {
        unchecked
        {
            sig = sig * 1_000_003 + BitConverter.SingleToInt32Bits(a);
            sig = sig * 1_000_003 + BitConverter.SingleToInt32Bits(b);
            return sig * 1_000_003 + BitConverter.SingleToInt32Bits(c);
        }
    }

    private readonly record struct Source(MeshRenderer Renderer, Mesh Mesh, Material Material, bool CastShadow, int Layer, int MeshVersion, long Path);
}
