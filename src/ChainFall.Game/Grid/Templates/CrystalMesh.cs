/*
 * Builds the gem's mesh around the origin from two rings of points and two tips. The girdle ring
 * lies at y = 0 and a smaller ring sits above it; each pass of the last loop joins one side's
 * points into four triangles through Facet. Facet appends to lists shared by the whole build,
 * which become the mesh's arrays at the end.
 */
using System.Numerics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>A cut gem: a ring of facets between a tall crown and a short pavilion, flat-shaded so each facet catches the light.</summary>
internal static class CrystalMesh
{
    public static Mesh Build(float girdleRadius, float crownHeight, float pavilionDepth, int sides)
    {
        var top = new Vector3(0f, crownHeight, 0f);
        var bottom = new Vector3(0f, -pavilionDepth, 0f);
        var ring = new Vector3[sides];
        var upper = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            ring[i] = new Vector3(MathF.Cos(a) * girdleRadius, 0f, MathF.Sin(a) * girdleRadius);
            // The upper ring is turned half a step, so each upper point sits over the middle of a
            // girdle edge: with 6 sides, girdle points fall at 0° and 60° and the upper one at
            // 30°.
            float b = a + MathF.PI / sides;
            upper[i] = new Vector3(MathF.Cos(b) * girdleRadius * 0.55f, crownHeight * 0.62f, MathF.Sin(b) * girdleRadius * 0.55f);
        }
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        // Gives each triangle three vertices of its own, since a shared vertex would need one
        // normal for several facets. The outward test relies on the origin lying inside the gem.
        void Facet(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // Keep every facet facing out of the gem.
            if (Vector3.Dot(n, (a + b + c) / 3f) < 0f) { (b, c) = (c, b); n = -n; }
            int start = positions.Count;
            positions.Add(a); positions.Add(b); positions.Add(c);
            normals.Add(n); normals.Add(n); normals.Add(n);
            uv.Add(new Vector2(0f, 0f)); uv.Add(new Vector2(1f, 0f)); uv.Add(new Vector2(0.5f, 1f));
            triangles.Add(start); triangles.Add(start + 1); triangles.Add(start + 2);
        }
        for (int i = 0; i < sides; i++)
        {
            // Wraps the last side back to point 0, closing the ring.
            int j = (i + 1) % sides;
            Facet(ring[i], ring[j], upper[i]);           // crown facets
            Facet(upper[i], ring[j], upper[j]);
            Facet(upper[i], upper[j], top);              // table point
            Facet(ring[i], bottom, ring[j]);             // pavilion
        }
        var mesh = new Mesh("Crystal")
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            UV = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
