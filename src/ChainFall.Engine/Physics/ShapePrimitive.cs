using System.Numerics;

namespace ChainFall.Engine.Physics;

internal enum PrimitiveKind { Box, Sphere, Capsule }

/// <summary>
/// One convex piece of a collider in the frame of the collider's object, scale already applied.
/// Box: full <see cref="Size"/>. Sphere: <see cref="Radius"/>. Capsule: <see cref="Radius"/> and the length of
/// its straight middle, <see cref="Length"/>, along the piece's y axis.
/// </summary>
internal readonly record struct ShapePrimitive(PrimitiveKind Kind, Vector3 Center, Quaternion Rotation, Vector3 Size, float Radius, float Length)
{
    public Vector3 LocalExtents => Kind switch
    {
        PrimitiveKind.Box => Size * 0.5f,
        PrimitiveKind.Sphere => new Vector3(Radius),
        _ => new Vector3(Radius, Radius + Length * 0.5f, Radius),
    };

    /// <summary>Too small to collide with (an object scaled to nothing): left out of the world.</summary>
    public bool IsDegenerate => Kind switch
    {
        PrimitiveKind.Box => !(Size.X > 1e-6f && Size.Y > 1e-6f && Size.Z > 1e-6f),
        _ => !(Radius > 1e-6f),
    };
}
