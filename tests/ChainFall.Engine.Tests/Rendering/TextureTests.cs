using System.Buffers.Binary;
using System.IO.Compression;
using ChainFall.Engine.Rendering;

namespace ChainFall.Engine.Tests.Rendering;

public class TextureTests
{
    // A 2 × 2 RGBA picture: top row red, green; bottom row blue, half-transparent white.
    private static byte[] TinyPng()
    {
        // Row filter byte, then RGBA bytes. Sub adds the pixel to the left: (1,255,0,0) + red = green.
        var rows = new byte[] { 1, 255, 0, 0, 255, 1, 255, 0, 0, 0, 0, 0, 255, 255, 255, 255, 255, 128 };
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 2);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 2);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(rows);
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

    [Fact]
    public void APngIsReadWithPixelZeroZeroAtTheBottomLeft()
    {
        var tex = Texture2D.DecodePng(TinyPng(), "tiny.png");
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(0, 1));                  // top-left
        Assert.Equal(new Color(0, 1, 0, 1), tex.GetPixel(1, 1));      // top-right: Sub filter
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));                 // bottom-left
        Assert.Equal(128 / 255f, tex.GetPixel(1, 0).A, 4);            // bottom-right
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a PNG")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 99, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 0 }, "past the end")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 4, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 2, 0, 0, 0, 0 }, "header chunk holds 4 bytes")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0, 0, 0, 0, 0 }, "too large")]
    public void ABrokenPictureIsRefusedNamingTheFile(byte[] bytes, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(bytes, "level7.png"));
        Assert.Contains("level7.png", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void SetPixelNeedsApplyToReachTheGpuAndClampsReads()
    {
        var tex = new Texture2D(4, 4);
        int v = tex.Version;
        tex.SetPixel(3, 3, Color.Green);
        Assert.Equal(v, tex.Version);
        tex.Apply();
        Assert.NotEqual(v, tex.Version);
        Assert.Equal(Color.Green, tex.GetPixel(10, 10));
    }
}
