/*
 * Makes the showcase's look from code: a colour palette, sky and wood textures, a gem mesh and lit
 * materials. Sky, Gem and Lit build a new object on every call, so a caller that wants to share
 * one must keep the result.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid.Templates;

namespace ChainFall.Demos;

/// <summary>Colours, pictures and materials of the rendering showcase.</summary>
internal static class ShowcaseLook
{
    /// <summary>
    /// Callers index this modulo its length, so colours can be added freely, but an empty array
    /// would make them divide by zero.
    /// </summary>
    public static readonly Color[] DominoColors =
    {
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#00A699"),
        Color.FromHex("#3D8BFF"), Color.FromHex("#8E5CF7"), Color.FromHex("#7BD34A"),
    };

    /// <summary>A soft sky: a vertical gradient with a few pale cloud bands.</summary>
    public static Texture2D Sky(Color bottom, Color top, int seed)
    {
        const int w = 128, h = 256;
        var tex = new Texture2D(w, h, "Sky");
        var random = new Random(seed);
        var clouds = new (float x, float y, float rx, float ry)[9];
        // Each cloud is a wide, flat ellipse in the upper part: centre height 0.45 to 0.95,
        // half-width 0.15 to 0.4, half-height 0.02 to 0.05. The seed and the order of the draws
        // fix the picture.
        for (int i = 0; i < clouds.Length; i++)
            clouds[i] = ((float)random.NextDouble(), 0.45f + (float)random.NextDouble() * 0.5f, 0.15f + (float)random.NextDouble() * 0.25f, 0.02f + (float)random.NextDouble() * 0.03f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)(h - 1), u = x / (float)(w - 1);
                // The power brings the top colour in sooner: halfway up, the blend is already
                // about 0.57.
                var c = Color.Lerp(bottom, top, MathF.Pow(v, 0.8f));
                float cloud = 0f;
                foreach (var (cx, cy, rx, ry) in clouds)
                {
                    float dx = (u - cx) / rx, dy = (v - cy) / ry;
                    // 1 at a cloud's centre, falling to 0 at its rim. Taking the maximum keeps
                    // overlapping clouds from adding up.
                    cloud = MathF.Max(cloud, MathF.Max(0f, 1f - (dx * dx + dy * dy)));
                }
                // Squaring softens the edges: a cloud value of 0.5 adds about 14% white, and a
                // full 1 adds 55%.
                tex.SetPixel(x, y, Color.Lerp(c, Color.White, cloud * cloud * 0.55f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Light wood planks running along the table, with a fine grain and thin seams.</summary>
    public static Texture2D Wood() => SurfaceTextures.WoodPlanks(256, 512, 6,
        Color.FromHex("#F6DDB8"), Color.FromHex("#DDB27E"), Color.FromHex("#B88A5A"), seed: 7);

    /// <summary>A cut gem: a six-sided double pyramid with flat facets.</summary>
    public static Mesh Gem(float radius, float height)
    {
        const int sides = 6;
        var verts = new List<System.Numerics.Vector3>();
        var normals = new List<System.Numerics.Vector3>();
        var tris = new List<int>();
        var top = new System.Numerics.Vector3(0, height * 0.5f, 0);
        var bottom = new System.Numerics.Vector3(0, -height * 0.5f, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i / (float)sides * MathF.Tau, a1 = (i + 1) / (float)sides * MathF.Tau;
            var p0 = new System.Numerics.Vector3(MathF.Cos(a0) * radius, 0, -MathF.Sin(a0) * radius);
            var p1 = new System.Numerics.Vector3(MathF.Cos(a1) * radius, 0, -MathF.Sin(a1) * radius);
            Facet(p0, p1, top);
            // The base points are swapped so that the lower facet's normal also points outwards.
            Facet(p1, p0, bottom);
        }
        var mesh = new Mesh("Gem") { Vertices = verts.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.UV = new System.Numerics.Vector2[verts.Count];
        mesh.Triangles = tris.ToArray();
        return mesh;

        // Gives each facet three vertices of its own, 36 in all, because shared ones could not
        // hold a flat normal per facet. The index is taken before the vertex is added. A radius of
        // 0 would make the cross product zero and the normal NaN.
        void Facet(System.Numerics.Vector3 a, System.Numerics.Vector3 b, System.Numerics.Vector3 c)
        {
            var n = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(b - a, c - a));
            foreach (var p in new[] { a, b, c }) { tris.Add(verts.Count); verts.Add(p); normals.Add(n); }
        }
    }

    public static Material Lit(string name, Color color, float gloss) => new(Shader.Lit, name) { Color = color, Glossiness = gloss };
}
