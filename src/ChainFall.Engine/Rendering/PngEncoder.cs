/*
 * Compresses the pixel rows into one zlib stream, then writes the signature and the header, data
 * and end chunks in the order PNG requires. One helper frames each chunk with its length and
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ChainFall.Engine.Rendering;

/// <summary>Writes plain 8-bit RGB pictures as PNG files, for charts and reports drawn without a window.</summary>
public static class PngEncoder
{
    /// <summary>The PNG bytes of <paramref name="rgb"/>: rows top to bottom, three bytes a pixel.</summary>
    public static byte[] EncodeRgb(byte[] rgb, int width, int height)
    {
        // A longer buffer passes; bytes beyond the last row are ignored.
        if (width <= 0 || height <= 0 || rgb.Length < width * height * 3)
            throw new ArgumentException($"a {width} × {height} picture needs {width * height * 3} bytes, got {rgb.Length}", nameof(rgb));
        using var raw = new MemoryStream();
        // Disposing the compressor before raw is read flushes its final block and checksum;
        // leaveOpen keeps raw readable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgb, y * width * 3, width * 3);
            }
        // Bytes 10 to 12 stay zero: deflate, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        // The checksum covers type and data but not the length, so an empty IEND still hashes four
        // bytes.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            // Bits are taken lowest first, hence the reversed polynomial and right shifts.
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
