using System.Numerics;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>
/// A renderer's placement and colours as one instance matrix, with what it was packed from: a renderer that
/// has not moved and whose colours have not changed since is not packed again (a stage at rest packs nothing).
/// </summary>
internal struct PackedInstance
{
    public Matrix4x4 Matrix;
    private bool _made;
    private int _pose, _overrides, _materialVersion;
    private Material? _material;
    private bool _receives;

    public readonly bool Holds(Renderer r) =>
        _made && _pose == r.Transform.PoseVersion && _overrides == r.OverrideVersion && ReferenceEquals(_material, r.SharedMaterial)
        && _materialVersion == (r.SharedMaterial?.Version ?? 0) && _receives == r.ReceiveShadows;

    public void Remember(Renderer r, in Matrix4x4 matrix)
    {
        Matrix = matrix;
        _made = true;
        _pose = r.Transform.PoseVersion;
        _overrides = r.OverrideVersion;
        _material = r.SharedMaterial;
        _materialVersion = r.SharedMaterial?.Version ?? 0;
        _receives = r.ReceiveShadows;
    }
}
