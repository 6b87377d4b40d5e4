/*
 * Tests reading PNG pictures into textures, and the texture's own pixel access. Good pictures,
 * from the test encoder and from samples of several PNG forms, are decoded and compared pixel by
 * pixel, with y counted from the bottom row. Bad ones, whether broken, oversized, cut short or not
 * regular files, must be refused with an InvalidDataException that names the picture and the
 * problem. Most cases decode bytes in memory; only the file-kind test goes through a path.
 */
using System.Buffers.Binary;
using ChainFall.Engine.Rendering;
using ChainFall.Testing;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void APictureTheEncoderWritesIsReadBackPixelForPixelWithItsTopRowFirst()
    {
        // Three by two: red, green, blue over white, grey, black.
        byte[] rgb = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 128, 128, 128, 0, 0, 0];

        var picture = Texture2D.DecodePng(PngEncoder.EncodeRgb(rgb, 3, 2), "chart");

        Assert.Equal((3, 2), (picture.Width, picture.Height));
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < 3; x++)
            {
                // Three bytes a pixel, rows packed without padding: row 1, x 0 gives i = 9, the
                // white pixel, which the picture holds at (0, 0).
                int i = (row * 3 + x) * 3;
                // The encoder's rows run top to bottom; the picture counts y from the bottom.
                Assert.Equal(Color.FromBytes(rgb[i], rgb[i + 1], rgb[i + 2], 255), picture.GetPixel(x, 1 - row));
            }
        // Three by three needs 27 bytes and the array holds 18, so the encoder must refuse it.
        Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(rgb, 3, 3));
    }

    [Fact]
    public void APngIsReadWithPixelZeroZeroAtTheBottomLeft()
    {
        var tex = Texture2D.DecodePng(TestPictures.Tiny(), "tiny.png");
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        Assert.Equal(Color.Red, tex.GetPixel(0, 1));                  // top-left
        Assert.Equal(new Color(0, 1, 0, 1), tex.GetPixel(1, 1));      // top-right: Sub filter
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));                 // bottom-left
        Assert.Equal(128 / 255f, tex.GetPixel(1, 0).A, 4);            // bottom-right
    }

    /// <summary>
    /// The same five by three drawing in different PNG forms, each with the label that names it in
    /// a failure.
    /// </summary>
    public static TheoryData<string, byte[]> FiveByThree() => new()
    {
        { "2-bit palette", DesignerPictures.Few },
        { "16-bit RGBA", DesignerPictures.Deep },
        { "interlaced palette", DesignerPictures.Laced },
        { "RGB with a colour key", DesignerPictures.Keyed },
    };

    [Theory]
    [MemberData(nameof(FiveByThree))]
    public void APictureInEveryFormADrawingToolWritesIsReadPixelForPixel(string form, byte[] png)
    {
        var tex = Texture2D.DecodePng(png, form);
        Assert.Equal((5, 3), (tex.Width, tex.Height));
        // The L: down the left edge and along the bottom row (y 0 here, the picture's last row).
        var red = new[] { (0, 2), (0, 1), (0, 0), (1, 0), (2, 0) };
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 3; y++)
            {
                // The pixel at the top right is blue, and all outside it and the L is transparent.
                var expected = red.Contains((x, y)) ? Color.Red : (x, y) == (4, 2) ? Color.Blue : Color.Clear;
                var actual = tex.GetPixel(x, y);
                // A transparent pixel is compared by alpha alone, because its hidden colour may
                // differ from form to form.
                Assert.True(expected.A == 0 ? actual.A == 0 : actual == expected, $"{form}: pixel ({x}, {y}) is {actual}, expected {expected}");
            }
    }

    /// <summary>
    /// Nine by nine is one more than the 8 × 8 tile of PNG interlacing, so the passes must also
    /// handle a partly filled tile.
    /// </summary>
    [Fact]
    public void OneBitGreyAndAnInterlacedSixteenBitPictureAreReadAsTheirPlainForms()
    {
        var mono = Texture2D.DecodePng(DesignerPictures.Mono, "mono.png");
        Assert.Equal([Color.Black, Color.White, Color.White, Color.Black],
            new[] { mono.GetPixel(0, 0), mono.GetPixel(1, 0), mono.GetPixel(0, 1), mono.GetPixel(1, 1) });

        var plain = Texture2D.DecodePng(DesignerPictures.Gradient, "plain9.png");
        var laced = Texture2D.DecodePng(DesignerPictures.GradientInterlaced, "laced9.png");
        // These two pixels pin the plain picture to known colours; without them, both decodes
        // could be wrong in the same way and still agree.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), plain.GetPixel(3, 5));
        Assert.Equal(Color.Red, plain.GetPixel(0, 8));
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 9; y++)
                Assert.Equal(plain.GetPixel(x, y), laced.GetPixel(x, y));
    }

    [Theory]
    [InlineData(3, 16, "bit depth 16 is not allowed with colour type 3")]
    [InlineData(2, 4, "bit depth 4 is not allowed with colour type 2")]
    [InlineData(5, 8, "colour type 5 is not a PNG colour type")]
    public void AHeaderWhoseKindPngDoesNotHaveIsRefusedSayingWhich(int colorType, int depth, string problem)
    {
        var png = DesignerPictures.Mono;
        // The signature takes 8 bytes, the chunk's length and type 8, and width and height 8, so
        // the bit depth is byte 24 and the colour type byte 25. The chunk's checksum is not
        // brought up to date, yet the message must still be about the kind.
        png[8 + 8 + 8] = (byte)depth;
        png[8 + 8 + 9] = (byte)colorType;
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(png, "odd.png"));
        Assert.Equal($"picture 'odd.png': {problem}", e.Message);
    }

    [Fact]
    public void APngWithoutAHeaderSaysSo()
    {
        // The eight signature bytes followed directly by an empty IEND chunk with its checksum:
        // well formed as chunks, but with no picture described.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(png, "headless.png"));
        Assert.Equal("picture 'headless.png': it has no header (IHDR chunk), so it holds no picture", e.Message);
    }

    /// <summary>
    /// In order: no signature; a header claiming 99 bytes; a header of 4 bytes; sides of 100000
    /// (0x000186A0); and two huge chunk lengths. The last, 0xFFFFFFFF, would be -1 in a signed int,
    /// so the message must show it as 4294967295.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not a PNG")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 99, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 0 }, "past the end")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 4, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 2, 0, 0, 0, 0 }, "header chunk holds 4 bytes")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0, 0, 0, 0, 0 }, "too large")]
    // A chunk length near 2^31 must not wrap round the reader's arithmetic.
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x7F, 0xFF, 0xFF, 0xF8, 0x49, 0x44, 0x41, 0x54, 0, 0, 0, 0 }, "a chunk of 2147483640 bytes at byte 8 runs past the end of the file")]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0xFF, 0xFF, 0xFF, 0x49, 0x44, 0x41, 0x54, 0, 0, 0, 0 }, "a chunk of 4294967295 bytes")]
    public void ABrokenPictureIsRefusedNamingTheFile(byte[] bytes, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(bytes, "level7.png"));
        Assert.Contains("level7.png", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The sides multiply to 67,125,249 pixels, just above 64 × 1024 × 1024 = 67,108,864, so the
    /// limit on the area is what refuses it.
    /// </summary>
    [Fact]
    public void APictureWithinTheSideLimitButLargerThanATextureHoldsIsRefusedBeforeItIsUnpacked()
    {
        // 8193 × 8193 is under 16384 on a side but over 64 Mpixel; its data is all there.
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(TestPictures.Blank(8193, 8193), "sky.png"));
        Assert.Equal("picture 'sky.png': 8193 × 8193 pixels is too large (a texture holds at most 64 Mpixel)", e.Message);
    }

    [Fact]
    public void AHeaderAskingForMorePixelsThanItsDataCanHoldIsRefusedBeforeTheyAreAllocated()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.DecodePng(TestPictures.Blank(8000, 1), "sky.png"));
        // This is the complaint about missing data, not the one about size, so the picture's
        // dimensions were accepted first.
        Assert.Equal("picture 'sky.png': image data is shorter than the picture", e.Message);
    }

    /// <summary>
    /// Damage may leave a picture that still decodes, so success counts as a pass, as does a
    /// refusal with the usual message. Any other exception, such as an index out of range, is a
    /// fault.
    /// </summary>
    [Fact]
    public void EveryCutAndEveryDamagedByteOfAPictureIsRefusedWithAMessageOrStillDecodes()
    {
        var good = TestPictures.Tiny();
        var faults = new List<string>();
        void Try(byte[] bytes, string what)
        {
            try { Texture2D.DecodePng(bytes, "damaged.png"); }
            catch (InvalidDataException e) when (e.Message.StartsWith("picture 'damaged.png': ", StringComparison.Ordinal)) { }
            catch (Exception e) { faults.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
        }
        // Cuts run from the empty file up to one byte short of the whole.
        for (int cut = 0; cut < good.Length; cut++) Try(good[..cut], $"cut at {cut}");
        // The values sit at the edges of a byte's range and on both sides of its top bit, and each
        // is tried at every position.
        foreach (byte value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF })
            for (int at = 0; at < good.Length; at++)
            {
                var bytes = (byte[])good.Clone();
                bytes[at] = value;
                Try(bytes, $"byte {at} set to 0x{value:X2}");
            }
        // Lengths near 2^31 wherever a chunk length could stand.
        for (int at = 0; at + 4 <= good.Length; at++)
        {
            var bytes = (byte[])good.Clone();
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(at), 0x7FFFFFF0);
            Try(bytes, $"0x7FFFFFF0 written at byte {at}");
        }
        // Faults are gathered and checked once at the end, so a single run reports all of them,
        // each with the damage that caused it.
        Assert.Empty(faults);
    }

    /// <summary>
    /// The file's kind has to be settled before reading: /dev/zero never ends, and opening a named
    /// pipe for reading normally waits for a writer. The missing file is simply never created in
    /// the new folder.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("missing.png", "does not exist")]
    [InlineData("pipe.png", "is a named pipe, not a regular file")]
    public void APictureFileThatIsNotARegularFileIsRefusedNamingIt(string name, string problem)
    {
        var folder = TempFolder.Make("chainfall-pictures-");
        try
        {
            var path = name.StartsWith('/') ? name : Path.Combine(folder, name);
            if (name == "pipe.png") NamedPipe.Create(path);
            var e = Assert.Throws<InvalidDataException>(() => Texture2D.LoadPng(path));
            Assert.Equal($"picture '{path}' {problem}", e.Message);
        }
        finally { TempFolder.Remove(folder); }
    }

    [Fact]
    public void SetPixelNeedsApplyToReachTheGpuAndClampsReads()
    {
        var tex = new Texture2D(4, 4);
        // The version marks what Apply has published: SetPixel must leave it alone, and Apply must
        // change it.
        int v = tex.Version;
        tex.SetPixel(3, 3, Color.Green);
        Assert.Equal(v, tex.Version);
        tex.Apply();
        Assert.NotEqual(v, tex.Version);
        // Reading (10, 10) from a 4 × 4 texture clamps to (3, 3), the pixel set above.
        Assert.Equal(Color.Green, tex.GetPixel(10, 10));
    }
}
