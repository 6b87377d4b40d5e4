using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with the object's transform. Opaque lit renderers that share a mesh and a
/// material are drawn in one instanced call, each with its own "_Color" and "_Emission" overrides.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds =>
        Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
