/*
 * Gathers vertices in three parallel lists and triangles as indices into them, then copies it all
 * into a new Mesh.
 */
using System.Numerics;

namespace ChainFall.Engine.Rendering;

/// <summary>Collects vertices and triangles while a primitive is generated.</summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UV = new();
    public readonly List<int> Indices = new();

    /// <summary>
    /// Returns the new vertex's index, 0 for the first; growing the three lists together keeps
    /// their entries aligned.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UV.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Indices are not checked here; one out of range throws in Build.
    /// </summary>
    public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>Two triangles a-b-c and a-c-d of a quad given counter-clockwise.</summary>
    public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    public Mesh Build(string name)
    {
        // Vertices must be set before Triangles, whose setter checks each index against them.
        var mesh = new Mesh(name) { Vertices = Positions.ToArray() };
        mesh.Normals = Normals.ToArray();
        mesh.UV = UV.ToArray();
        mesh.Triangles = Indices.ToArray();
        return mesh;
    }
}
