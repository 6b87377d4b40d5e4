/*
 * Checks generated meshes by their geometry: size, winding, normals, rounding and vertex counts.
 * One theory runs the same checks over each entry of Shapes, and the facts cover what is
 * particular to rounded and bevelled boxes and to a mesh's index check. No host is needed, since
 * meshes are built and read directly.
 */
using System.Numerics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Engine.Tests.Rendering;

public class PrimitiveTests
{
    /// <summary>
    /// Each row holds a name for failure messages, the mesh and its expected size. Plane and quad
    /// are flat, with one side 0.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Primitives.Box(new Vector3(0.2f, 1f, 0.5f)), new Vector3(0.2f, 1f, 0.5f) },
        { "rounded box", Primitives.RoundedBox(new Vector3(0.2f, 1f, 0.5f), 0.05f, 3), new Vector3(0.2f, 1f, 0.5f) },
        { "bevelled box", Primitives.BevelledBox(new Vector3(0.5f, 1f, 0.2f), 0.05f), new Vector3(0.5f, 1f, 0.2f) },
        { "sphere", Primitives.Sphere(0.5f), Vector3.One },
        { "cylinder", Primitives.Cylinder(0.5f, 2f), new Vector3(1f, 2f, 1f) },
        { "plane", Primitives.Plane(4f, 2f, 3), new Vector3(4f, 0f, 2f) },
        { "quad", Primitives.Quad(1f, 2f), new Vector3(1f, 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesHaveTheirSizeAndFacesThatPointOutwards(string shape, Mesh mesh, Vector3 size)
    {
        Assert.Equal(size.X, mesh.Bounds.Size.X, 3);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 3);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        var centre = mesh.Bounds.Center;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.Vertices[t[i]]; var b = mesh.Vertices[t[i + 1]]; var c = mesh.Vertices[t[i + 2]];
            // The cross product points to the side from which a, b, c run anticlockwise, and its
            // length is twice the triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue; // degenerate slivers at rounded seams
            var mid = (a + b + c) / 3f;
            var normal = mesh.Normals[t[i]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape}: triangle {i / 3} winds against its normal");
            // Flat shapes are skipped because they have no inside. For the others, a face must
            // point away from the centre, with a small tolerance for rounding.
            if (size.Y > 0 && size.Z > 0) Assert.True(Vector3.Dot(face, mid - centre) > -1e-6f, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void RoundedBoxCornersAreRoundAndFacesFlat()
    {
        // Half the side less the radius is 1 - 0.5 = 0.5, the half size of the inner box. A vertex
        // at (1, 0.2, 0.2) clamps to (0.5, 0.2, 0.2), which is 0.5 away.
        var mesh = Primitives.RoundedBox(new Vector3(2, 2, 2), 0.5f, 4);
        // No vertex lies beyond a corner sphere of the radius around the inner box.
        foreach (var v in mesh.Vertices)
        {
            var core = Vector3.Clamp(v, new Vector3(-0.5f), new Vector3(0.5f));
            Assert.Equal(0.5f, Vector3.Distance(v, core), 3);
        }
        Assert.Contains(mesh.Normals, n => Vector3.Dot(n, Vector3.Normalize(Vector3.One)) > 0.99f);
    }

    [Fact]
    public void ABevelledBoxIsTwentyFourVerticesWithCutEdgesAndCorners()
    {
        // 24 vertices are four for each of six faces, so the edge strips and corner triangles must
        // share them. The triangles come to 12 + 24 + 8 = 44.
        var mesh = Primitives.BevelledBox(new Vector3(1, 2, 3), 0.1f);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(6 * 2 + 12 * 2 + 8, mesh.TriangleCount);
        Assert.NotNull(mesh.ShadowMesh);
    }

    [Fact]
    public void AMeshRefusesIndicesOutsideItsVertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first bad one. Vertices are set first
        // because the check runs when Triangles is assigned.
        var mesh = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        var e = Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Contains("bad", e.Message);
    }
}
