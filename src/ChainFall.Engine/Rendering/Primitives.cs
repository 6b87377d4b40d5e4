using System.Numerics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Meshes built in code, centred on the origin: box, rounded box, sphere, cylinder (along y), plane (in
/// x-z, facing +y) and quad (in x-y, facing +z). The unit shapes are shared; make your own for other sizes.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> UnitBoxMesh = new(() => Box(Vector3.One));
    private static readonly Lazy<Mesh> UnitSphereMesh = new(() => Sphere(0.5f));
    private static readonly Lazy<Mesh> UnitCylinderMesh = new(() => Cylinder(0.5f, 1f));
    private static readonly Lazy<Mesh> UnitPlaneMesh = new(() => Plane(1f, 1f));
    private static readonly Lazy<Mesh> UnitQuadMesh = new(() => Quad(1f, 1f));

    /// <summary>A 1 × 1 × 1 box.</summary>
    public static Mesh UnitBox => UnitBoxMesh.Value;
    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh UnitSphere => UnitSphereMesh.Value;
    /// <summary>A cylinder of diameter 1 and height 1.</summary>
    public static Mesh UnitCylinder => UnitCylinderMesh.Value;
    /// <summary>A 1 × 1 plane facing up.</summary>
    public static Mesh UnitPlane => UnitPlaneMesh.Value;
    /// <summary>A 1 × 1 quad facing +z.</summary>
    public static Mesh UnitQuad => UnitQuadMesh.Value;

    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 0);

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/> (clamped to half the
    /// smallest side), in <paramref name="segments"/> steps per quarter round.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "box sides must be positive");
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 0f) segments = 0;
        else segments = Math.Clamp(segments, 1, 12);
        var b = new MeshBuilder();
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, r, segments);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, r, segments);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, r, segments);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, r, segments);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, r, segments);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, r, segments);
        var mesh = b.Build(r > 0 ? "RoundedBox" : "Box");
        if (r > 0) mesh.ShadowMesh = Box(size);
        return mesh;
    }

    // One side of the box as a grid; points near the edges are pulled onto the rounding.
    private static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v, Vector3 h, float r, int segments)
    {
        float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
        var cu = EdgeCoordinates(hu, r, segments);
        var cv = EdgeCoordinates(hv, r, segments);
        var inner = h - new Vector3(r);
        int start = b.Positions.Count;
        for (int j = 0; j < cv.Length; j++)
            for (int i = 0; i < cu.Length; i++)
            {
                var p = n * hn + u * cu[i] + v * cv[j];
                var core = Vector3.Clamp(p, -inner, inner);
                var d = p - core;
                Vector3 normal = r > 0f && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                var pos = r > 0f ? core + normal * r : p;
                b.Add(pos, normal, new Vector2(cu[i] / hu * 0.5f + 0.5f, 1f - (cv[j] / hv * 0.5f + 0.5f)));
            }
        int row = cu.Length;
        for (int j = 0; j + 1 < cv.Length; j++)
            for (int i = 0; i + 1 < cu.Length; i++)
            {
                int a = start + j * row + i;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
    }

    // Grid coordinates along one side: dense at both rounded ends, one flat span between.
    private static float[] EdgeCoordinates(float half, float r, int segments)
    {
        if (segments == 0) return [-half, half];
        var c = new float[2 * segments + 2];
        for (int k = 0; k <= segments; k++)
        {
            float t = r * MathF.Tan((segments - k) / (float)segments * MathF.PI / 4f);
            c[k] = -half + r - t;
            c[segments + 1 + k] = half - r + r * MathF.Tan(k / (float)segments * MathF.PI / 4f);
        }
        return c;
    }

    /// <summary>A sphere of <paramref name="radius"/> with latitude rings and longitude slices.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24)
    {
        rings = Math.Clamp(rings, 3, 128);
        slices = Math.Clamp(slices, 3, 256);
        var b = new MeshBuilder();
        for (int y = 0; y <= rings; y++)
        {
            float theta = y / (float)rings * MathF.PI;
            for (int x = 0; x <= slices; x++)
            {
                float phi = x / (float)slices * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
                b.Add(n * radius, n, new Vector2(x / (float)slices, y / (float)rings));
            }
        }
        int row = slices + 1;
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < slices; x++)
            {
                int a = y * row + x;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        return b.Build("Sphere");
    }

    /// <summary>An upright cylinder with caps, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Clamp(segments, 3, 256);
        float hy = height * 0.5f;
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            b.Add(n * radius + new Vector3(0, -hy, 0), n, new Vector2(i / (float)segments, 1f));
            b.Add(n * radius + new Vector3(0, hy, 0), n, new Vector2(i / (float)segments, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        for (int side = 0; side < 2; side++)
        {
            float y = side == 0 ? hy : -hy;
            var n = side == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.Positions.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
                b.Add(d * radius + new Vector3(0, y, 0), n, new Vector2(d.X * 0.5f + 0.5f, d.Z * 0.5f + 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                if (side == 0) b.Triangle(centre, first + i, first + i + 1);
                else b.Triangle(centre, first + i + 1, first + i);
            }
        }
        return b.Build("Cylinder");
    }

    /// <summary>A flat rectangle in x-z facing +y, split into <paramref name="subdivisions"/> squares per side.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 1, 200);
        var b = new MeshBuilder();
        int row = subdivisions + 1;
        for (int j = 0; j <= subdivisions; j++)
            for (int i = 0; i <= subdivisions; i++)
            {
                float u = i / (float)subdivisions, v = j / (float)subdivisions;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int j = 0; j < subdivisions; j++)
            for (int i = 0; i < subdivisions; i++)
            {
                int a = j * row + i;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        return b.Build("Plane");
    }

    /// <summary>A rectangle in x-y facing +z (towards a camera that looks along −z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hh = height * 0.5f;
        int a = b.Add(new Vector3(-hw, -hh, 0), Vector3.UnitZ, new Vector2(0, 1));
        int c = b.Add(new Vector3(hw, -hh, 0), Vector3.UnitZ, new Vector2(1, 1));
        int d = b.Add(new Vector3(hw, hh, 0), Vector3.UnitZ, new Vector2(1, 0));
        int e = b.Add(new Vector3(-hw, hh, 0), Vector3.UnitZ, new Vector2(0, 0));
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }
}
