using System.Buffers.Binary;
using System.IO.Compression;
using ChainFall.Engine.Storage;

namespace ChainFall.Engine.Rendering;

public sealed partial class Texture2D
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Largest width or height a PNG may have.</summary>
    public const int MaxPngSide = 16384;

    /// <summary>Largest PNG file read (a sky or a screenshot is a few megabytes at most).</summary>
    public const long MaxPngFileBytes = 64L * 1024 * 1024;

    private const long MaxDeflateRatio = 1032;

    /// <summary>
    /// Reads a PNG file into a texture without the graphics library, so the authoring tools work
    /// headless. Handles 8-bit grey, grey-alpha, RGB, RGBA and palette pictures, not interlaced.
    /// Only a regular file of at most <see cref="MaxPngFileBytes"/> is read.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// The file cannot be read or is not such a PNG; every problem with the picture is this exception,
    /// and the message names the file.
    /// </exception>
    public static Texture2D LoadPng(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxPngFileBytes); }
        catch (BoundedFileException e)
        {
            throw new InvalidDataException($"picture {e.Message}", e);
        }
        return DecodePng(bytes, path);
    }

    /// <summary>
    /// Decodes PNG bytes; <paramref name="name"/> names the picture in messages. Whatever the bytes
    /// are, a picture that cannot be made is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture2D DecodePng(ReadOnlySpan<byte> png, string name = "picture")
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(PngSignature)) throw Bad(name, "not a PNG file");
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 12 <= png.Length)
        {
            // Compared as longs: a length near 2^31 must not wrap round and pass.
            long len = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (len > png.Length - at - 12L) throw Bad(name, $"a chunk of {len} bytes at byte {at} runs past the end of the file");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw Bad(name, $"the header chunk holds {len} bytes, not 13");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8];
                colorType = data[9];
                if (depth != 8) throw Bad(name, $"bit depth {depth} is not supported (only 8)");
                if (data[12] != 0) throw Bad(name, "interlaced pictures are not supported");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)len;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw Bad(name, $"colour type {colorType} is not supported") };
        if (width < 1 || height < 1) throw Bad(name, "missing or empty header");
        // A damaged header must not ask for gigabytes; no graphics card takes a larger picture anyway.
        if (width > MaxPngSide || height > MaxPngSide)
            throw Bad(name, $"{width} × {height} pixels is too large (at most {MaxPngSide} on a side)");
        if ((long)width * height > MaxPixels)
            throw Bad(name, $"{width} × {height} pixels is too large (a texture holds at most {MaxPixels / (1024 * 1024)} Mpixel)");
        if (colorType == 3 && palette is null) throw Bad(name, "palette picture without a palette");

        int stride = width * channels;
        long rawLength = (stride + 1L) * height;
        // Deflate packs at most 1032 bytes into one: a header whose picture the data cannot fill is
        // refused before its pixels are allocated.
        if (idat.Length * MaxDeflateRatio < rawLength) throw Bad(name, "image data is shorter than the picture");
        var raw = new byte[rawLength];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                while (read < raw.Length) { int n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
            }
            catch (InvalidDataException e) { throw Bad(name, "corrupt image data: " + e.Message); }
            if (read < raw.Length) throw Bad(name, "image data is shorter than the picture");
        }

        var tex = new Texture2D(width, height, Path.GetFileNameWithoutExtension(name));
        var dst = tex.WritableTopDown;
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int rowAt = y * (stride + 1);
            Unfilter(raw[rowAt], raw.AsSpan(rowAt + 1, stride), prev, cur, channels, name);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (colorType)
                {
                    case 0: dst[o] = dst[o + 1] = dst[o + 2] = cur[s]; dst[o + 3] = 255; break;
                    case 4: dst[o] = dst[o + 1] = dst[o + 2] = cur[s]; dst[o + 3] = cur[s + 1]; break;
                    case 2: dst[o] = cur[s]; dst[o + 1] = cur[s + 1]; dst[o + 2] = cur[s + 2]; dst[o + 3] = 255; break;
                    case 6: dst[o] = cur[s]; dst[o + 1] = cur[s + 1]; dst[o + 2] = cur[s + 2]; dst[o + 3] = cur[s + 3]; break;
                    default:
                        int p = cur[s];
                        if (p * 3 + 2 >= palette!.Length) throw Bad(name, $"palette index {p} is out of range");
                        dst[o] = palette[p * 3]; dst[o + 1] = palette[p * 3 + 1]; dst[o + 2] = palette[p * 3 + 2];
                        dst[o + 3] = paletteAlpha is not null && p < paletteAlpha.Length ? paletteAlpha[p] : (byte)255;
                        break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        tex.Apply();
        return tex;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, byte[] prev, byte[] cur, int bpp, string name)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int v = filter switch
            {
                0 => src[i],
                1 => src[i] + a,
                2 => src[i] + b,
                3 => src[i] + ((a + b) >> 1),
                4 => src[i] + Paeth(a, b, c),
                _ => throw Bad(name, $"unknown row filter {filter}"),
            };
            cur[i] = (byte)v;
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static InvalidDataException Bad(string name, string problem) => new($"picture '{name}': {problem}");
}
