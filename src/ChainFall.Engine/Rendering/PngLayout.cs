using System.Buffers.Binary;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A PNG's header, checked as it is read: size within the limits, a colour type and a bit depth that
/// PNG allows together, a known interlace. What it says fixes how many bytes the pixels take.
/// </summary>
internal readonly record struct PngHeader(int Width, int Height, int Depth, int ColorType, bool Interlaced)
{
    public static PngHeader Read(ReadOnlySpan<byte> data, string name)
    {
        int width = BinaryPrimitives.ReadInt32BigEndian(data);
        int height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        int depth = data[8], colorType = data[9], interlace = data[12];
        bool allowed = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => throw Texture2D.BadPng(name, $"colour type {colorType} is not a PNG colour type"),
        };
        if (!allowed) throw Texture2D.BadPng(name, $"bit depth {depth} is not allowed with colour type {colorType}");
        if (interlace > 1) throw Texture2D.BadPng(name, $"interlace method {interlace} is not a PNG interlace method");
        if (width < 1 || height < 1) throw Texture2D.BadPng(name, $"the header gives {width} × {height} pixels: an empty picture");
        // A damaged header must not ask for gigabytes; no graphics card takes a larger picture anyway.
        if (width > Texture2D.MaxPngSide || height > Texture2D.MaxPngSide)
            throw Texture2D.BadPng(name, $"{width} × {height} pixels is too large (at most {Texture2D.MaxPngSide} on a side)");
        if ((long)width * height > Texture2D.MaxPixels)
            throw Texture2D.BadPng(name, $"{width} × {height} pixels is too large (a texture holds at most {Texture2D.MaxPixels / (1024 * 1024)} Mpixel)");
        return new PngHeader(width, height, depth, colorType, interlace == 1);
    }

    public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    public int BitsPerPixel => Channels * Depth;

    /// <summary>The byte distance a row filter looks back: a whole pixel, or one byte below 8 bits a pixel.</summary>
    public int FilterStep => Math.Max(1, BitsPerPixel / 8);

    /// <summary>Bytes of one row of <paramref name="width"/> pixels, without its filter byte.</summary>
    public int Stride(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);

    /// <summary>Bytes the inflated data must hold: every row of every pass with its filter byte.</summary>
    public long RawLength()
    {
        long total = 0;
        foreach (var pass in Passes()) total += (Stride(pass.Width) + 1L) * pass.Height;
        return total;
    }

    /// <summary>The passes the rows come in: the whole picture, or Adam7's seven (those with no pixels left out).</summary>
    public IEnumerable<PngPass> Passes()
    {
        if (!Interlaced)
        {
            yield return new PngPass(0, 0, 1, 1, Width, Height);
            yield break;
        }
        foreach (var (left, top, stepX, stepY) in Adam7)
        {
            int w = (Width - left + stepX - 1) / stepX, h = (Height - top + stepY - 1) / stepY;
            if (w > 0 && h > 0) yield return new PngPass(left, top, stepX, stepY, w, h);
        }
    }

    private static readonly (int left, int top, int stepX, int stepY)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
}

/// <summary>One pass of a picture's rows: its first pixel, the steps between its pixels, and its size.</summary>
internal readonly record struct PngPass(int Left, int Top, int StepX, int StepY, int Width, int Height);

/// <summary>
/// Turns unfiltered rows into RGBA bytes: samples of any depth scaled to 8 bits (16-bit ones by their
/// high byte), palette indexes looked up, and a colour key (tRNS on a grey or RGB picture) compared
/// at the picture's own depth, so only the exact keyed colour turns transparent.
/// </summary>
internal readonly ref struct PngPixels
{
    private readonly PngHeader _header;
    private readonly byte[]? _palette;
    private readonly byte[]? _transparency;
    private readonly Span<byte> _rgba;
    private readonly string _name;
    private readonly int _keyR, _keyG, _keyB;
    private readonly bool _keyed;

    public PngPixels(PngHeader header, byte[]? palette, byte[]? transparency, Span<byte> rgba, string name)
    {
        _header = header;
        _palette = palette;
        _transparency = transparency;
        _rgba = rgba;
        _name = name;
        _keyR = _keyG = _keyB = -1;
        if (transparency is null) return;
        if (header.ColorType == 0 && transparency.Length >= 2)
        {
            _keyR = _keyG = _keyB = BinaryPrimitives.ReadUInt16BigEndian(transparency);
            _keyed = true;
        }
        else if (header.ColorType == 2 && transparency.Length >= 6)
        {
            _keyR = BinaryPrimitives.ReadUInt16BigEndian(transparency);
            _keyG = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2));
            _keyB = BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
            _keyed = true;
        }
    }

    /// <summary>Writes pixel <paramref name="x"/> of <paramref name="row"/> to the picture at (<paramref name="px"/>, <paramref name="py"/>), top row 0.</summary>
    public void Put(ReadOnlySpan<byte> row, int x, int px, int py)
    {
        var dst = _rgba.Slice((py * _header.Width + px) * 4, 4);
        switch (_header.ColorType)
        {
            case 0:
            {
                int v = Sample(row, x, 0);
                dst[0] = dst[1] = dst[2] = To8(v);
                dst[3] = _keyed && v == _keyR ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int r = Sample(row, x, 0), g = Sample(row, x, 1), b = Sample(row, x, 2);
                dst[0] = To8(r); dst[1] = To8(g); dst[2] = To8(b);
                dst[3] = _keyed && r == _keyR && g == _keyG && b == _keyB ? (byte)0 : (byte)255;
                break;
            }
            case 3:
            {
                int p = Sample(row, x, 0);
                if (p * 3 + 2 >= _palette!.Length) throw Texture2D.BadPng(_name, $"palette index {p} is out of range");
                dst[0] = _palette[p * 3]; dst[1] = _palette[p * 3 + 1]; dst[2] = _palette[p * 3 + 2];
                dst[3] = _transparency is not null && p < _transparency.Length ? _transparency[p] : (byte)255;
                break;
            }
            case 4:
                dst[0] = dst[1] = dst[2] = To8(Sample(row, x, 0));
                dst[3] = To8(Sample(row, x, 1));
                break;
            default:
                for (int c = 0; c < 4; c++) dst[c] = To8(Sample(row, x, c));
                break;
        }
    }

    // A sample at the picture's own depth: below 8 bits several share a byte, highest bits first.
    private int Sample(ReadOnlySpan<byte> row, int x, int channel)
    {
        int depth = _header.Depth;
        int index = x * _header.Channels + channel;
        if (depth == 8) return row[index];
        if (depth == 16) return (row[index * 2] << 8) | row[index * 2 + 1];
        int bit = index * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    // Palette indexes stay indexes; grey levels below 8 bits spread over 0..255; 16 bits keep the high byte.
    private byte To8(int sample) => _header.Depth switch
    {
        16 => (byte)(sample >> 8),
        8 => (byte)sample,
        _ => (byte)(sample * 255 / ((1 << _header.Depth) - 1)),
    };
}
