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
    /// headless. Reads every kind a drawing tool writes: grey, grey-alpha, RGB, RGBA and palette
    /// pictures at every bit depth PNG allows (1, 2, 4, 8 and 16), interlaced or not, with transparency
    /// from a palette's alpha or a colour key. Only a regular file of at most <see cref="MaxPngFileBytes"/> is read.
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
    /// are, a picture that cannot be made is an <see cref="InvalidDataException"/>. The header is
    /// checked (size, kind, the texture limit, whether the data can fill it) before any pixel is unpacked.
    /// </summary>
    public static Texture2D DecodePng(ReadOnlySpan<byte> png, string name = "picture")
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(PngSignature)) throw Bad(name, "not a PNG file");
        PngHeader? header = null;
        byte[]? palette = null, transparency = null;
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
                header = PngHeader.Read(data, name);
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)len;
        }
        if (header is not { } h) throw Bad(name, "it has no header (IHDR chunk), so it holds no picture");
        if (h.ColorType == 3 && palette is null) throw Bad(name, "palette picture without a palette");

        long rawLength = h.RawLength();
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

        var tex = new Texture2D(h.Width, h.Height, Path.GetFileNameWithoutExtension(name));
        var pixels = new PngPixels(h, palette, transparency, tex.WritableTopDown, name);
        int offset = 0;
        foreach (var pass in h.Passes())
        {
            int stride = h.Stride(pass.Width);
            var prev = new byte[stride];
            var cur = new byte[stride];
            for (int y = 0; y < pass.Height; y++)
            {
                Unfilter(raw[offset], raw.AsSpan(offset + 1, stride), prev, cur, h.FilterStep, name);
                offset += stride + 1;
                for (int x = 0; x < pass.Width; x++)
                    pixels.Put(cur, x, pass.Left + x * pass.StepX, pass.Top + y * pass.StepY);
                (prev, cur) = (cur, prev);
            }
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

    private static InvalidDataException Bad(string name, string problem) => BadPng(name, problem);

    internal static InvalidDataException BadPng(string name, string problem) => new($"picture '{name}': {problem}");
}
