/*
 * Checks BoundedFile, which reads a whole file under a byte cap and reports a refusal as a
 * BoundedFileException whose Kind and message say why. The tests set up files, folders, pipes and
 * links in a temporary folder, or use system paths under /proc and /dev. They cover files that are
 * too large, not regular, missing or not UTF-8, and compare both the kind and the exact wording.
 */
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage;

public class BoundedFileTests
{
    [Fact]
    public void ARegularFileIsReadWholeAsStrictUtf8WithoutItsByteOrderMark()
    {
        using var temp = new TempFolder();
        var path = temp.File("stage.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{\"name\": \"Großer Fall ✓\"}"u8]);
        Assert.Equal("{\"name\": \"Großer Fall ✓\"}", BoundedFile.ReadAllText(path, maxBytes: 1000));
        // The bytes come back with the mark still in front. The largest possible cap also shows
        // that a cap far above the file's size does no harm, by overflow or as a buffer size.
        Assert.Equal(File.ReadAllBytes(path), BoundedFile.ReadAllBytes(path, maxBytes: long.MaxValue));
    }

    [Fact]
    public void AFileAtTheCapIsReadAndOneByteMoreIsRefusedNamingItsSizeAndTheCap()
    {
        using var temp = new TempFolder();
        var path = temp.File("big.json");
        File.WriteAllBytes(path, new byte[100]);
        // The cap is inclusive: 100 bytes pass under a cap of 100, and 101 do not.
        Assert.Equal(100, BoundedFile.ReadAllBytes(path, maxBytes: 100).Length);
        File.WriteAllBytes(path, new byte[101]);
        var e = Assert.Throws<BoundedFileException>(() => BoundedFile.ReadAllBytes(path, maxBytes: 100));
        Assert.Equal(BoundedFileProblem.TooLarge, e.Kind);
        Assert.Equal($"'{path}' is 101 bytes, more than the 100 allowed", e.Message);
    }

    [Fact]
    public void AFileWhoseLengthReadsZeroIsStillReadWholeAndStillCapped()
    {
        // Files under /proc report no length but have content: the length seen at open is only a hint.
        var text = BoundedFile.ReadAllText("/proc/self/status", maxBytes: 1 << 20);
        Assert.StartsWith("Name:", text);
        var e = Assert.Throws<BoundedFileException>(() => BoundedFile.ReadAllBytes("/proc/self/status", maxBytes: 10));
        Assert.Equal(BoundedFileProblem.TooLarge, e.Kind);
        // With no length known beforehand the message cannot name a size, only that the cap was
        // passed.
        Assert.Equal("'/proc/self/status' holds more than the 10 bytes allowed", e.Message);
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a named pipe")]
    [InlineData("/dev/zero", "a device")]
    [InlineData("/dev/null", "a device")]
    [InlineData("link-to-zero", "a device")]
    public void AnythingButARegularFileIsRefusedBeforeItIsReadNamingThePath(string name, string kind)
    {
        using var temp = new TempFolder();
        // Names with a leading slash are system paths used as they are; the others are placed in
        // the temporary folder and made below.
        var path = name.StartsWith('/') ? name : temp.File(name);
        if (name == "folder") Directory.CreateDirectory(path);
        if (name == "pipe") NamedPipe.Create(path);
        if (name == "link-to-zero") File.CreateSymbolicLink(path, "/dev/zero");

        // Reading /dev/zero would never end, and opening a pipe can block until a writer comes, so
        // the kind must be settled first. The link is judged by its target but named by its own
        // path.
        var e = Assert.Throws<BoundedFileException>(() => BoundedFile.ReadAllText(path, maxBytes: 1 << 20));
        Assert.Equal(BoundedFileProblem.NotRegularFile, e.Kind);
        Assert.Equal($"'{path}' is {kind}, not a regular file", e.Message);
    }

    [Fact]
    public void AMissingFileOrAPathThroughAFileIsReportedMissing()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("plain"), "x");
        // Three causes give the same answer: no such file, a plain file used as a folder, and no
        // such folder.
        foreach (var path in new[] { temp.File("absent.json"), temp.File("plain/inside.json"), temp.File("nofolder/x.json") })
        {
            var e = Assert.Throws<BoundedFileException>(() => BoundedFile.ReadAllBytes(path, 100));
            Assert.Equal(BoundedFileProblem.Missing, e.Kind);
            Assert.Equal($"'{path}' does not exist", e.Message);
        }
    }

    public static TheoryData<byte[], string> NotUtf8 => new()
    {
        { [(byte)'a', (byte)'b', 0xFF, (byte)'c'], "0xFF at offset 2 (line 1, column 3)" },       // a byte that never appears in UTF-8
        { [(byte)'a', (byte)'b', (byte)'c', 0xE2, 0x82], "0xE2 at offset 3 (line 1, column 4)" }, // a sequence cut short at the end
        { [0xC0, 0xAF], "0xC0 at offset 0 (line 1, column 1)" },                                  // an overlong '/'
        { [(byte)'x', 0xED, 0xA0, 0x80], "0xED at offset 1 (line 1, column 2)" },                 // an encoded surrogate
        { [0xEF, 0xBB, 0xBF, (byte)'{', 0x80], "0x80 at offset 4 (line 1, column 5)" },           // offsets count the byte-order mark
        { "{\n  \"é\": 1,\n  "u8.ToArray().Concat(new byte[] { 0xC3, 0x28 }).ToArray(), "0xC3 at offset 15 (line 3, column 3)" },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void TextThatIsNotUtf8IsRefusedNamingTheFileAndWhereTheFirstBadByteIs(byte[] bytes, string where)
    {
        using var temp = new TempFolder();
        var path = temp.File("bad.json");
        File.WriteAllBytes(path, bytes);
        // The cap of 100 is above the length of every row, so size cannot be the reason for the
        // refusal.
        var e = Assert.Throws<BoundedFileException>(() => BoundedFile.ReadAllText(path, 100));
        Assert.Equal(BoundedFileProblem.NotUtf8, e.Kind);
        Assert.Equal($"'{path}' is not valid UTF-8 text: byte {where}", e.Message);
    }
}
