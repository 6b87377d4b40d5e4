/*
 * Paints the showcase's textures pixel by pixel from seeded random numbers, so equal arguments
 * give equal pictures. Each painter fills the whole texture with SetPixel and calls Apply once,
 * after the last pixel.
 */
using ChainFall.Engine;
using ChainFall.Engine.Rendering;

namespace ChainFall.Demo;

/// <summary>Colours, pictures and materials of the rendering showcase.</summary>
internal static class ShowcaseLook
{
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
        // Wide, flat ellipses in 0..1 picture coordinates: centres at heights 0.45 to 0.95,
        // half-widths 0.15 to 0.4, half-heights 0.02 to 0.05. Reordering the draws changes the
        // picture a seed gives.
        for (int i = 0; i < clouds.Length; i++)
            clouds[i] = ((float)random.NextDouble(), 0.45f + (float)random.NextDouble() * 0.5f, 0.15f + (float)random.NextDouble() * 0.25f, 0.02f + (float)random.NextDouble() * 0.03f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)(h - 1), u = x / (float)(w - 1);
                // An exponent below 1 brings the top colour in sooner: v = 0.5 blends 0.57 of the
                // way.
                var c = Color.Lerp(bottom, top, MathF.Pow(v, 0.8f));
                float cloud = 0f;
                foreach (var (cx, cy, rx, ry) in clouds)
                {
                    float dx = (u - cx) / rx, dy = (v - cy) / ry;
                    // 1 at a cloud's centre, 0 from its rim outwards; taking the maximum keeps
                    // overlapping clouds from adding up.
                    cloud = MathF.Max(cloud, MathF.Max(0f, 1f - (dx * dx + dy * dy)));
                }
                // Squaring softens the rim: halfway out, cloud is 0.75 and the blend about 0.31
                // white.
                tex.SetPixel(x, y, Color.Lerp(c, Color.White, cloud * cloud * 0.55f));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Light wood: warm stripes along the table.</summary>
    public static Texture2D Wood()
    {
        const int w = 64, h = 256;
        var tex = new Texture2D(w, h, "Wood") { WrapMode = TextureWrapMode.Repeat };
        var random = new Random(7);
        var light = Color.FromHex("#F3D9B1");
        var dark = Color.FromHex("#E2BC8A");
        float phase = 0f;
        for (int x = 0; x < w; x++)
        {
            // Each column advances 0.2 to 0.5 radians, so stripes vary in width, averaging about
            // 18 columns.
            phase += 0.2f + (float)random.NextDouble() * 0.3f;
            float grain = 0.5f + 0.5f * MathF.Sin(phase);
            for (int y = 0; y < h; y++)
            {
                float wave = 0.5f + 0.5f * MathF.Sin(phase + y * 0.05f);
                // The weights sum to 0.8, so the darkest grain stops short of the dark colour.
                tex.SetPixel(x, y, Color.Lerp(light, dark, grain * 0.6f + wave * 0.2f));
            }
        }
        tex.Apply();
        return tex;
    }

    public static Material Lit(string name, Color color, float gloss) => new(Shader.Lit, name) { Color = color, Glossiness = gloss };
}
