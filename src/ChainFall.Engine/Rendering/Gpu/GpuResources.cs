/*
 * Uploads meshes and textures on first use and hands back the raylib structs to draw with. Each
 * upload is cached on the asset itself, in GpuHandle, and also listed here so that Dispose can
 * free it. Both Get methods first check that the cached copy carries this instance's context
 * number, then compare versions and rebuild the mesh or rewrite the pixels when they differ. A
 * copy with another number is replaced by a fresh upload. The window's graphics context must exist
 * before an instance is made.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>
/// GPU copies of meshes and textures, made the first time something draws with them and refreshed when
/// their version changes. Copies belong to one window's graphics context: a copy made for an earlier
/// window is made again, never used or freed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private static int _lastContext;

    private sealed class GpuMesh { public int Context; public int Version; public RlMesh Mesh; }
    private sealed class GpuTexture { public int Context; public int Version; public RlTexture Texture; public FilterMode Filter; public TextureWrapMode Wrap; }

    /// <summary>
    /// Each instance takes the next number, so handles left on assets by an earlier instance fail
    /// the Context test in Get.
    /// </summary>
    private readonly int _context = Interlocked.Increment(ref _lastContext);
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();

    public RlTexture White { get; }

    public GpuResources()
    {
        // Uploaded directly rather than through Get, so it is not in _textures and Dispose frees
        // it on its own.
        White = Upload(Texture2D.Solid(Color.White, 4, "White"));
    }

    public RlMesh Get(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && g.Context == _context)
        {
            if (g.Version == mesh.Version) return g.Mesh;
            Raylib.UnloadMesh(g.Mesh);
            // The list holds this same object, so replacing its mesh here also keeps Dispose
            // pointing at the current buffers.
            g.Mesh = Build(mesh);
            g.Version = mesh.Version;
            return g.Mesh;
        }
        var made = new GpuMesh { Context = _context, Version = mesh.Version, Mesh = Build(mesh) };
        mesh.GpuHandle = made;
        _meshes.Add(made);
        return made.Mesh;
    }

    public RlTexture Get(Texture2D? texture)
    {
        if (texture is null) return White;
        if (texture.GpuHandle is GpuTexture g && g.Context == _context)
        {
            if (g.Version != texture.Version)
            {
                // Rewrites the pixels inside the existing GPU texture, which keeps its id and
                // size, so a changed texture must keep its dimensions.
                fixed (byte* p = texture.RawTopDown) Raylib.UpdateTexture(g.Texture, p);
                g.Version = texture.Version;
            }
            // Sampling is compared apart from Version, so a new filter or wrap mode costs no pixel
            // upload.
            if (g.Filter != texture.FilterMode || g.Wrap != texture.WrapMode) ApplySampling(g, texture);
            return g.Texture;
        }
        var made = new GpuTexture { Context = _context, Version = texture.Version, Texture = Upload(texture) };
        ApplySampling(made, texture);
        texture.GpuHandle = made;
        _textures.Add(made);
        return made.Texture;
    }

    private static void ApplySampling(GpuTexture g, Texture2D t)
    {
        Raylib.SetTextureFilter(g.Texture, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(g.Texture, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        g.Filter = t.FilterMode;
        g.Wrap = t.WrapMode;
    }

    private static RlTexture Upload(Texture2D t)
    {
        uint id;
        fixed (byte* p = t.RawTopDown) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static RlMesh Build(Mesh source)
    {
        var verts = source.Vertices;
        var normals = source.Normals;
        var uv = source.UV;
        var tris = source.Triangles;
        // With no triangles, room for one is still made; the last loop sets its three indices to
        // 0, a triangle without area that draws nothing.
        var m = new RlMesh(verts.Length, Math.Max(1, tris.Length / 3));
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        for (int i = 0; i < verts.Length; i++)
        {
            v[i * 3] = verts[i].X; v[i * 3 + 1] = verts[i].Y; v[i * 3 + 2] = verts[i].Z;
            // A vertex beyond the end of the normals points straight up, and one without a UV gets
            // (0, 0).
            var nn = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            n[i * 3] = nn.X; n[i * 3 + 1] = nn.Y; n[i * 3 + 2] = nn.Z;
            var tt = i < uv.Length ? uv[i] : default;
            t[i * 2] = tt.X; t[i * 2 + 1] = tt.Y;
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        for (int i = tris.Length; i < idx.Length; i++) idx[i] = 0;
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var g in _meshes) if (g.Context == _context) Raylib.UnloadMesh(g.Mesh);
        foreach (var g in _textures) if (g.Context == _context) Raylib.UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
        Raylib.UnloadTexture(White);
    }
}
