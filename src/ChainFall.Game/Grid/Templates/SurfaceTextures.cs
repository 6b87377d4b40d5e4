using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// Pictures for table surfaces, made in code: wooden planks and polished stone tiles. Each is made once
/// per look and shared by every table drawn with it.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>
    /// Wood planks running along the picture's height, each plank its own tone, with a wavy grain, thin
    /// dark seams between planks and, when <paramref name="joints"/> is above 0, staggered butt joints.
    /// </summary>
    public static Texture2D WoodPlanks(int width, int height, int planks, Color light, Color dark, Color seam, int seed, int joints = 0)
    {
        var tex = new Texture2D(width, height, "WoodPlanks");
        var random = new Random(seed);
        var tones = new float[planks];
        var offsets = new float[planks];
        for (int i = 0; i < planks; i++) tones[i] = (float)random.NextDouble();
        for (int i = 0; i < planks; i++) offsets[i] = (float)random.NextDouble();
        for (int x = 0; x < width; x++)
        {
            int plank = x * planks / width;
            float inPlank = x * planks / (float)width - plank;
            for (int y = 0; y < height; y++)
            {
                float grain = 0.5f + 0.5f * MathF.Sin(x * 0.9f + MathF.Sin(y * 0.021f + plank * 1.7f) * 3f);
                var c = Color.Lerp(light, dark, tones[plank] * 0.45f + grain * 0.25f);
                if (inPlank < 0.012f || inPlank > 0.988f) c = Color.Lerp(c, seam, 0.7f);
                if (joints > 0)
                {
                    // Planks of a floor end at different places: each plank's joints are shifted.
                    float along = y * joints / (float)height + offsets[plank];
                    float fromJoint = MathF.Abs(along - MathF.Round(along)) * height / joints;
                    if (fromJoint < 1f) c = Color.Lerp(c, seam, 0.35f);
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Square stone tiles, <paramref name="columns"/> by <paramref name="rows"/>, mottled and veined in
    /// shades between <paramref name="light"/> and <paramref name="dark"/>, with grout lines between them.
    /// </summary>
    public static Texture2D StoneTiles(int columns, int rows, int pixelsPerTile, Color light, Color dark, Color grout, int seed)
    {
        int width = columns * pixelsPerTile, height = rows * pixelsPerTile;
        var tex = new Texture2D(width, height, "StoneTiles");
        var random = new Random(seed);
        var tones = new float[columns * rows];
        for (int i = 0; i < tones.Length; i++) tones[i] = (float)random.NextDouble();
        var noise = new ValueNoise(seed);
        float groutWidth = MathF.Max(1f, pixelsPerTile / 40f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int tx = x / pixelsPerTile, ty = y / pixelsPerTile;
                float u = x / (float)pixelsPerTile, v = y / (float)pixelsPerTile;
                float mottle = noise.Fractal(u * 2.5f, v * 2.5f);
                // Veins: thin bright lines where a stretched noise crosses its middle.
                float vein = 1f - MathF.Min(1f, MathF.Abs(noise.Fractal(u * 1.3f + 7f, v * 0.6f) - 0.5f) * 28f);
                float t = tones[ty * columns + tx] * 0.35f + mottle * 0.55f;
                var c = Color.Lerp(light, dark, Math.Clamp(t, 0f, 1f));
                c = Color.Lerp(c, light, vein * 0.35f);
                float ex = MathF.Min(x - tx * pixelsPerTile, (tx + 1) * pixelsPerTile - 1 - x);
                float ey = MathF.Min(y - ty * pixelsPerTile, (ty + 1) * pixelsPerTile - 1 - y);
                float edge = MathF.Min(ex, ey);
                if (edge < groutWidth) c = grout;
                else if (edge < groutWidth + 1.5f) c = Color.Lerp(c, Color.White, 0.12f); // a polished lip on each tile
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    // Smooth value noise on a wrapped grid.
    private sealed class ValueNoise
    {
        private const int Size = 64;
        private readonly float[] _grid = new float[Size * Size];

        public ValueNoise(int seed)
        {
            var random = new Random(seed);
            for (int i = 0; i < _grid.Length; i++) _grid[i] = (float)random.NextDouble();
        }

        public float Fractal(float x, float y)
        {
            float sum = 0f, amplitude = 0.5f, norm = 0f;
            for (int i = 0; i < 4; i++)
            {
                sum += At(x, y) * amplitude;
                norm += amplitude;
                x *= 2.03f; y *= 2.03f; amplitude *= 0.5f;
            }
            return sum / norm;
        }

        private float At(float x, float y)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3f - 2f * fx);
            fy = fy * fy * (3f - 2f * fy);
            float a = Cell(x0, y0), b = Cell(x0 + 1, y0), c = Cell(x0, y0 + 1), d = Cell(x0 + 1, y0 + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float Cell(int x, int y) => _grid[(y & (Size - 1)) * Size + (x & (Size - 1))];
    }
}
