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

    /// <summary>
    /// A box with its edges cut at 45° by <paramref name="bevel"/> (clamped below half the smallest
    /// side), in 24 vertices: each side keeps its own normal, so the cut faces between sides blend the
    /// two normals and shade like rounded edges. The cheap choice for shapes drawn by the thousand.
    /// </summary>
    public static Mesh BevelledBox(Vector3 size, float bevel)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "box sides must be positive");
        var h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var faces = new (Vector3 n, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var builder = new MeshBuilder();
        // Each cube corner collects the vertex every side has near it.
        var corners = new Dictionary<(int, int, int), List<int>>();
        ReadOnlySpan<(int su, int sv)> quad = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        foreach (var (n, u, v) in faces)
        {
            float hn = Vector3.Dot(Vector3.Abs(n), h), hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
            int first = builder.Positions.Count;
            foreach (var (su, sv) in quad)
            {
                var pos = n * hn + u * (su * (hu - b)) + v * (sv * (hv - b));
                int index = builder.Add(pos, n, new Vector2(su * 0.5f + 0.5f, 0.5f - sv * 0.5f));
                var dir = n + u * su + v * sv;
                var key = (Math.Sign(dir.X), Math.Sign(dir.Y), Math.Sign(dir.Z));
                if (!corners.TryGetValue(key, out var list)) corners[key] = list = new List<int>(3);
                list.Add(index);
            }
            builder.Quad(first, first + 1, first + 2, first + 3);
        }
        // Cut faces along the twelve edges: between two sides' vertices at the two corners they share.
        for (int a = 0; a < faces.Length; a++)
            for (int c = a + 1; c < faces.Length; c++)
            {
                if (MathF.Abs(Vector3.Dot(faces[a].n, faces[c].n)) > 0.5f) continue;
                int a1 = -1, a2 = -1, c1 = -1, c2 = -1;
                foreach (var list in corners.Values)
                {
                    int fromA = -1, fromC = -1;
                    foreach (int i in list)
                    {
                        if (i / 4 == a) fromA = i;
                        else if (i / 4 == c) fromC = i;
                    }
                    if (fromA < 0 || fromC < 0) continue;
                    if (a1 < 0) { a1 = fromA; c1 = fromC; } else { a2 = fromA; c2 = fromC; }
                }
                var outward = faces[a].n + faces[c].n;
                OutwardTriangle(builder, a1, c1, c2, outward);
                OutwardTriangle(builder, a1, c2, a2, outward);
            }
        foreach (var (key, list) in corners)
            OutwardTriangle(builder, list[0], list[1], list[2], new Vector3(key.Item1, key.Item2, key.Item3));
        var mesh = builder.Build("BevelledBox");
        if (b > 0) mesh.ShadowMesh = Box(size);
        return mesh;
    }

    private static void OutwardTriangle(MeshBuilder b, int i0, int i1, int i2, Vector3 outward)
    {
        var p = b.Positions;
        var face = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
        if (Vector3.Dot(face, outward) < 0f) (i1, i2) = (i2, i1);
        b.Triangle(i0, i1, i2);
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
