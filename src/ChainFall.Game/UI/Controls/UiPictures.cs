using System.Numerics;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.UI.Controls;

/// <summary>
/// The HUD's small pictures, painted in code once and shared: a faceted crystal and a shaded ball. Each
/// pixel is the mean of 4 × 4 samples, so edges stay smooth when the picture is scaled down.
/// </summary>
public static partial class UiPictures
{
    public const int Size = 128;
    private const int Samples = 4;

    private static readonly Lazy<Texture2D> _crystal = new(() => Paint("Crystal", CrystalAt));
    private static readonly Lazy<Texture2D> _ball = new(() => Paint("Ball", BallAt));

    /// <summary>A cut gem in cyan: a light table on top, darker facets below.</summary>
    public static Texture2D Crystal => _crystal.Value;

    /// <summary>A white ball lit from the upper left, with a soft rim.</summary>
    public static Texture2D Ball => _ball.Value;

    private static Texture2D Paint(string name, Func<Vector2, Color> shade)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            Color sum = default;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                // u and v in −1..1, v up (pixels count from the bottom row).
                float u = ((x + (sx + 0.5f) / Samples) / Size) * 2f - 1f;
                float v = ((y + (sy + 0.5f) / Samples) / Size) * 2f - 1f;
                var c = shade(new Vector2(u, v));
                sum += new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            float a = sum.A / (Samples * Samples);
            texture.SetPixel(x, y, a > 0f ? new Color(sum.R / sum.A, sum.G / sum.A, sum.B / sum.A, a) : Color.Clear);
        }
        texture.Apply();
        return texture;
    }

    // The gem's outline: a flat top, a girdle at its widest, a point at the bottom.
    private static readonly Vector2[] Outline =
    [
        new(-0.48f, 0.62f), new(0.48f, 0.62f), new(0.92f, 0.22f), new(0f, -0.9f), new(-0.92f, 0.22f),
    ];

    private static Color CrystalAt(Vector2 p)
    {
        if (!InsideConvex(p, Outline)) return Color.Clear;
        float edge = DistanceToOutline(p, Outline);
        Color face;
        if (p.Y > 0.22f) face = MathF.Abs(p.X) < 0.3f + (0.62f - p.Y) * 0.2f ? Color.FromHex("#C9FBFF") : Color.FromHex("#7FE7F5");
        else if (p.X < -0.12f + p.Y * 0.1f) face = Color.FromHex("#2FB3D6");
        else if (p.X > 0.12f - p.Y * 0.1f) face = Color.FromHex("#1E86B8");
        else face = Color.FromHex("#4CCBE6");
        // A darker rim where the gem meets the picture's edge, and a glint on the table.
        if (edge < 0.05f) face = Color.Lerp(face, Color.FromHex("#0E4F73"), 0.7f);
        if (Vector2.Distance(p, new Vector2(-0.2f, 0.45f)) < 0.09f) face = Color.Lerp(face, Color.White, 0.8f);
        return face;
    }

    private static Color BallAt(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.92f) return Color.Clear;
        var normal = new Vector3(p.X / 0.92f, p.Y / 0.92f, MathF.Sqrt(MathF.Max(0f, 1f - r * r / (0.92f * 0.92f))));
        var light = Vector3.Normalize(new Vector3(-0.5f, 0.6f, 0.65f));
        float diffuse = MathF.Max(0f, Vector3.Dot(normal, light));
        float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, normal), Vector3.UnitZ)), 24f);
        float k = 0.45f + 0.55f * diffuse;
        var c = new Color(0.93f * k + specular, 0.95f * k + specular, 1f * k + specular);
        if (r > 0.86f) c = Color.Lerp(c, Color.FromHex("#2A3550"), 0.6f);
        return new Color(MathF.Min(1f, c.R), MathF.Min(1f, c.G), MathF.Min(1f, c.B));
    }

    private static bool InsideConvex(Vector2 p, Vector2[] polygon)
    {
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // Clockwise outline: inside points lie to the right of every edge.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) > 0f) return false;
        }
        return true;
    }

    private static float DistanceToOutline(Vector2 p, Vector2[] polygon)
    {
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
