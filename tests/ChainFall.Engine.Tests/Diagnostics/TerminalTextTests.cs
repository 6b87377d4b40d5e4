/*
 * Checks that control characters and those that change text direction are turned into visible
 * escapes, while other Unicode text passes through. Escape also doubles backslashes, and Guard
 * leaves them alone. DebugLog is then checked to hand on only the guarded form.
 */
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Engine.Tests.Diagnostics;

public class TerminalTextTests
{
    [Theory]
    [InlineData("plain words, ünïcode and 漢字", "plain words, ünïcode and 漢字")]
    [InlineData("a\\b\tc\nd\re", @"a\\b\tc\nd\re")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", @"\u001b[2J\u001b]0;title\u0007")] // ESC sequences: clear screen, set title
    [InlineData("\u0000\u007f", @"\u0000\u007f")]
    [InlineData("\u009b31m\u0085", @"\u009b31m\u0085")] // C1: CSI, next line
    [InlineData("\u202egnp.exe \u202a\u202b\u202c\u202d", @"\u202egnp.exe \u202a\u202b\u202c\u202d")]
    [InlineData("\u2066\u2067\u2068\u2069\u200e\u200f\u061c", @"\u2066\u2067\u2068\u2069\u200e\u200f\u061c")]
    [InlineData("\u2028\u2029", @"\u2028\u2029")]
    public void TextFromOutsideIsEscapedTheOneWay(string text, string shown)
    {
        Assert.Equal(shown, TerminalText.Escape(text));
        // A whole line keeps its backslashes, so what was escaped already is not escaped twice.
        Assert.Equal(shown.Replace(@"\\", @"\"), TerminalText.Guard(text));
    }

    [Fact]
    public void ALogLineCarriesNoControlCharacterToItsOutputs()
    {
        var log = new DebugLog();
        var file = new StringWriter();
        log.AddWriter(file);
        string? raised = null;
        log.LineWritten += line => raised = line;

        // The unwanted characters arrive through both format arguments, so the finished line has
        // to be guarded, not just the format string. The same text must then reach the writer, the
        // LineWritten event and RecentLines.
        log.Write("remote config: {0} is {1}", "\u001b[31mkey", "one\nline\u202e");

        const string Shown = @"remote config: \u001b[31mkey is one\nline\u202e";
        Assert.Equal(Shown + Environment.NewLine, file.ToString());
        Assert.Equal(Shown, raised);
        Assert.Equal(new[] { Shown }, log.RecentLines());
    }
}
