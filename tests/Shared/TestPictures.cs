using System.Buffers.Binary;
using System.IO.Compression;

namespace ChainFall.Testing;

/// <summary>PNG files made in the test, good and damaged, for the picture readers.</summary>
public static class TestPictures
{
    /// <summary>A 2 × 2 RGBA picture: top row red, green; bottom row blue, half-transparent white.</summary>
    public static byte[] Tiny()
    {
        // Row filter byte, then RGBA bytes. Sub adds the pixel to the left: (1,255,0,0) + red = green.
        var rows = new byte[] { 1, 255, 0, 0, 255, 1, 255, 0, 0, 0, 0, 0, 255, 255, 255, 255, 255, 128 };
        return Png(2, 2, zs => zs.Write(rows));
    }

    /// <summary>
    /// A <paramref name="side"/> × <paramref name="side"/> RGBA picture of zero rows, of which only
    /// <paramref name="rowsWithData"/> are in its data.
    /// </summary>
    public static byte[] Blank(int side, long rowsWithData) => Png(side, side, zs =>
    {
        var row = new byte[side * 4 + 1];
        for (long y = 0; y < rowsWithData; y++) zs.Write(row);
    });

    /// <summary><paramref name="png"/> with its second chunk's length (the one after the header) set near 2^31.</summary>
    public static byte[] WithHugeChunkLength(byte[] png)
    {
        var damaged = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(damaged.AsSpan(SecondChunkAt), 0x7FFFFFF0);
        return damaged;
    }

    /// <summary>Where the chunk after the 13-byte header chunk starts.</summary>
    public const int SecondChunkAt = 8 + 4 + 4 + 13 + 4;

    private static byte[] Png(int width, int height, Action<Stream> writeRows)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) writeRows(zs);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check CRCs
    }
}
