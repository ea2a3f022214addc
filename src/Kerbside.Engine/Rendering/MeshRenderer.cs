using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Static meshes can be merged by the batcher; a batched renderer is not drawn on its own.</summary>
    public bool Static { get; set; }

    public bool CastShadow { get; set; } = true;

    /// <summary>Hidden by static batching: its geometry is in a combined mesh.</summary>
    public bool Batched { get; internal set; }

    public void MarkBatched(bool batched) => Batched = batched;
}
