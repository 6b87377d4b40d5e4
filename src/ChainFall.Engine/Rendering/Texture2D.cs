using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode { Point, Bilinear }

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// A picture kept on the CPU as RGBA bytes, read and written by pixel; the window uploads it to the GPU
/// lazily, the first time something draws with it and again after <see cref="Apply"/>. Pixel (0, 0) is
/// the bottom-left corner, as in screen points.
/// </summary>
public sealed partial class Texture2D
{
    /// <summary>The most pixels a texture holds (64 Mpixel, 256 MB of RGBA).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    private readonly byte[] _rgba;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width < 1 || height < 1 || (long)width * height > MaxPixels)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be 1 to 64 Mpixel, got {width} x {height}");
        Width = width;
        Height = height;
        Name = name;
        _rgba = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Counts <see cref="Apply"/> calls; the GPU copy is refreshed when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The window's GPU copy; the engine's renderer owns it.</summary>
    internal object? GpuHandle;

    /// <summary>The pixel at (x, y) from the bottom-left; coordinates outside the picture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Bilinear sample at u, v in 0..1 from the bottom-left.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(bottom, top, fy);
    }

    /// <summary>Sets a pixel (from the bottom-left); call <see cref="Apply"/> to show the change. Outside the picture nothing happens.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = Index(x, y);
        _rgba[i] = ToByte(color.R);
        _rgba[i + 1] = ToByte(color.G);
        _rgba[i + 2] = ToByte(color.B);
        _rgba[i + 3] = ToByte(color.A);
    }

    /// <summary>Marks the pixels as changed so the window uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>The pixels as RGBA bytes, top row first (the order the GPU and image files use).</summary>
    public ReadOnlySpan<byte> RawTopDown => _rgba;

    internal Span<byte> WritableTopDown => _rgba;

    /// <summary>The mean colour of the picture (reflection probes capture it from the sky).</summary>
    public Color AverageColor()
    {
        long r = 0, g = 0, b = 0, a = 0;
        int step = Math.Max(1, Width * Height / 4096) * 4;
        int n = 0;
        for (int i = 0; i < _rgba.Length; i += step) { r += _rgba[i]; g += _rgba[i + 1]; b += _rgba[i + 2]; a += _rgba[i + 3]; n++; }
        return new Color(r / 255f / n, g / 255f / n, b / 255f / n, a / 255f / n);
    }

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, color);
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture2D VerticalGradient(Color bottom, Color top, int height = 256, string name = "Gradient")
    {
        var t = new Texture2D(4, height, name);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, y / (float)(height - 1));
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A round soft spot, white with alpha falling to 0 at the edge (particles, glows).</summary>
    public static Texture2D SoftDot(int size = 64, float hardness = 0.2f)
    {
        var t = new Texture2D(size, size, "SoftDot");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return ((Height - 1 - y) * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture2D({Name}, {Width} x {Height})";
}
