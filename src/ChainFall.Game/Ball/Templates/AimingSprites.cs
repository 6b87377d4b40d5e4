using ChainFall.Engine;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Ball.Templates;

/// <summary>The pictures of the aiming set-up, drawn in code: a ring, soft dots, a rounded bar and a dotted line.</summary>
public static class AimingSprites
{
    /// <summary>A white ring with soft edges; <paramref name="thickness"/> is a share of the radius.</summary>
    public static Texture2D Ring(int size, float thickness, string name)
    {
        var texture = new Texture2D(size, size, name);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            float edge = MathF.Abs(d - (1f - thickness / 2f)) / (thickness / 2f);
            float a = Math.Clamp(1.5f - edge * 1.5f, 0f, 1f);
            texture.SetPixel(x, y, Color.White.WithAlpha(a));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A white disc with a soft rim.</summary>
    public static Texture2D Dot(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
            texture.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp((1f - d) * 6f, 0f, 1f)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A bar that is faint at its start and full at its end, with rounded sides.</summary>
    public static Texture2D Bar(int width, int height, string name)
    {
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            float across = MathF.Abs((y + 0.5f) / height * 2f - 1f);
            float along = (x + 0.5f) / width;
            float a = Math.Clamp((1f - across) * 4f, 0f, 1f) * (0.35f + 0.65f * along);
            texture.SetPixel(x, y, Color.White.WithAlpha(a));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A row of soft dots along u, soft across v: the predicted path's line.</summary>
    public static Texture2D DottedLine(int dots, int dotSize, string name)
    {
        var texture = new Texture2D(dots * dotSize, dotSize, name) { WrapMode = TextureWrapMode.Clamp };
        float r = dotSize / 2f;
        for (int y = 0; y < dotSize; y++)
        for (int x = 0; x < dots * dotSize; x++)
        {
            float cx = x % dotSize + 0.5f - r, cy = y + 0.5f - r;
            float d = MathF.Sqrt(cx * cx + cy * cy) / (r * 0.8f);
            texture.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp((1f - d) * 3f, 0f, 1f)));
        }
        texture.Apply();
        return texture;
    }
}
