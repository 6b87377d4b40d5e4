using System.Numerics;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>
/// What the camera can see this frame, for culling instances by their bounding sphere. Instances arrive as packed (transposed) placements, their translation in the last column.
/// </summary>
internal sealed class ViewVolume
{
    private Vector3 _position, _forward, _right, _up;
    private float _near, _far, _tanX, _tanY, _secX, _secY;

    public void Set(Camera camera)
    {
        var t = camera.Transform;
        _position = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _near = camera.NearClipPlane;
        _far = camera.FarClipPlane;
        _tanY = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        _tanX = _tanY * camera.Aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    /// <summary>
    /// True when a mesh whose bounding sphere is (<paramref name="meshCenter"/>, <paramref name="meshRadius"/>)
    /// in its own space, placed by <paramref name="packed"/>, may show.
    /// </summary>
    public bool Sees(in Matrix4x4 packed, Vector3 meshCenter, float meshRadius)
    {
        var centre = WorldCenter(packed, meshCenter);
        float radius = meshRadius * MaxScale(packed);
        var d = centre - _position;
        float depth = Vector3.Dot(d, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right)), y = MathF.Abs(Vector3.Dot(d, _up));
        return x - depth * _tanX <= radius * _secX && y - depth * _tanY <= radius * _secY;
    }

    /// <summary>Where a point of the mesh's own space lands under a packed placement.</summary>
    public static Vector3 WorldCenter(in Matrix4x4 p, Vector3 c) => new(
        c.X * p.M11 + c.Y * p.M12 + c.Z * p.M13 + p.M14,
        c.X * p.M21 + c.Y * p.M22 + c.Z * p.M23 + p.M24,
        c.X * p.M31 + c.Y * p.M32 + c.Z * p.M33 + p.M34);

    /// <summary>The largest stretch of a packed placement along any of its axes.</summary>
    public static float MaxScale(in Matrix4x4 p)
    {
        float x = p.M11 * p.M11 + p.M21 * p.M21 + p.M31 * p.M31;
        float y = p.M12 * p.M12 + p.M22 * p.M22 + p.M32 * p.M32;
        float z = p.M13 * p.M13 + p.M23 * p.M23 + p.M33 * p.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
