using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Ball.Templates;

/// <summary>
/// The pictures of the aiming set-up, drawn in code: a ring, dots, a bar and a line. Each is
/// white inside a thin dark rim, so that tinted with the scheme's colour it still reads over a light table.
/// </summary>
public static class AimingSprites
{
    private static readonly Color Rim = new(0.12f, 0.1f, 0.08f);

    /// <summary>A ring; <paramref name="thickness"/> is a share of the radius.</summary>
    public static Texture2D Ring(int size, float thickness, string name) => Draw(size, size, name, (x, y) =>
    {
        float d = Radial(x, y, size);
        return MathF.Abs(d - (1f - thickness / 2f)) / (thickness / 2f);
    });

    /// <summary>A disc.</summary>
    public static Texture2D Dot(int size, string name) => Draw(size, size, name, (x, y) => Radial(x, y, size));

    /// <summary>A bar with rounded sides that is fainter at its start than at its end.</summary>
    public static Texture2D Bar(int width, int height, string name)
    {
        var texture = Draw(width, height, name, (_, y) => MathF.Abs((y + 0.5f) / height * 2f - 1f));
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            var c = texture.GetPixel(x, y);
            texture.SetPixel(x, y, c.WithAlpha(c.A * (0.45f + 0.55f * (x + 0.5f) / width)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// A line along u: a white core half its width between two broad dark edges, so the tinted path reads
    /// over light tables and over the tutorial's white guide line as well as over dark ones.
    /// </summary>
    public static Texture2D Line(int height, string name)
    {
        var texture = new Texture2D(4, height, name);
        for (int y = 0; y < height; y++)
        {
            float across = MathF.Abs((y + 0.5f) / height * 2f - 1f);
            var colour = Color.Lerp(Color.White, Rim, Math.Clamp((across - 0.45f) * 10f, 0f, 1f));
            var shown = colour.WithAlpha(across < 0.5f ? 1f : 0.85f * Math.Clamp((1f - across) * 8f, 0f, 1f));
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, shown);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A soft white band, brightest along its middle and fading to nothing at both sides: the trail's streak.</summary>
    public static Texture2D SoftBand(int height, string name)
    {
        var texture = new Texture2D(4, height, name);
        for (int y = 0; y < height; y++)
        {
            float across = MathF.Abs((y + 0.5f) / height * 2f - 1f);
            var colour = Color.White.WithAlpha(MathF.Pow(1f - across, 1.5f));
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, colour);
        }
        texture.Apply();
        return texture;
    }

    private static float Radial(int x, int y, int size)
    {
        float r = size / 2f;
        return MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
    }

    // distance: 0 at the middle of the shape, 1 at its outer edge. The outer fifth is the dark rim, and the
    // last few pixels fade out.
    private static Texture2D Draw(int width, int height, string name, Func<int, int, float> distance)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float d = distance(x, y);
            float alpha = Math.Clamp((1f - d) * 8f, 0f, 1f);
            var colour = Color.Lerp(Color.White, Rim, Math.Clamp((d - 0.62f) * 6f, 0f, 1f));
            texture.SetPixel(x, y, colour.WithAlpha(alpha));
        }
        texture.Apply();
        return texture;
    }
}
