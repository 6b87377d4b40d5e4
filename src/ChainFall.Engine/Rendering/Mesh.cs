using System.Numerics;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Triangles built in code: positions, normals, texture coordinates and indices (three per triangle,
/// counter-clockwise seen from the front). Up to 65 535 vertices. The window uploads a mesh to the GPU
/// the first time it is drawn, and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            if (value.Length > MaxVertices) throw new ArgumentException($"mesh '{Name}' has {value.Length} vertices; at most {MaxVertices} are allowed");
            _vertices = value;
            MarkChanged();
        }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    public Vector2[] UV { get => _uv; set { _uv = value; Version++; } }
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];

    /// <summary>Vertex indices, three per triangle; set <see cref="Vertices"/> first.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}' has {value.Length} indices, not a multiple of 3");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)_vertices.Length) throw new ArgumentException($"mesh '{Name}' index {value[i]} at {i} is outside its {_vertices.Length} vertices");
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>
    /// A simpler stand-in drawn in the shadow pass, where fine detail does not show (a rounded box casts
    /// the shadow of a plain box); null draws this mesh itself.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Counts changes; the GPU copy is refreshed when it changes.</summary>
    public int Version { get; private set; }

    internal object? GpuHandle;

    /// <summary>Call after changing vertex data in place.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { min = Vector3.Min(min, _vertices[i]); max = Vector3.Max(max, _vertices[i]); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals averaged from the triangles around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
