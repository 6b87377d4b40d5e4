/*
 * Pins down how TextLines splits text into null-terminated UTF-8 lines, using a measure that makes
 * a width equal to a character count.
 */
using System.Text;
using ChainFall.Engine.UI.Drawing;

namespace ChainFall.Engine.Tests.UI;

public class TextLinesTests
{
    // Every character is one unit wide: widths read as character counts.
    private static List<string> Break(string text, float width, bool wrap = true)
    {
        var lines = new TextLines();
        lines.Build(text, width, wrap, s => s.Length);
        var result = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            var bytes = lines.Line(i);
            Assert.Equal(0, bytes[^1]); // null-terminated for the native call
            result.Add(Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
            // The reported width must cover just the visible text, without the terminator or the
            // space dropped at a wrap. Comparing characters with units works because the measure
            // returns the string length.
            Assert.Equal(result[^1].Length, lines.Width(i));
        }
        return result;
    }

    /// <summary>
    /// In the first row "tap to replay" needs 13 units and wraps early, while "replay level" fills
    /// exactly 12 and stays whole. Empty text still yields one empty line.
    /// </summary>
    [Theory]
    [InlineData("tap to replay level 3", 12f, new[] { "tap to", "replay level", "3" })]
    [InlineData("tap to replay level 3", 100f, new[] { "tap to replay level 3" })]
    [InlineData("one\ntwo three", 100f, new[] { "one", "two three" })]
    [InlineData("crystals", 3f, new[] { "cry", "sta", "ls" })]
    [InlineData("", 10f, new[] { "" })]
    public void WordsWrapAtSpacesAndLongWordsBreakBetweenLetters(string text, float width, string[] expected) =>
        Assert.Equal(expected, Break(text, width));

    /// <summary>
    /// The width of 5 must be ignored here, and the carriage return before the line feed must not
    /// end up in the line.
    /// </summary>
    [Fact]
    public void WithoutWrappingOnlyLineFeedsBreak() =>
        Assert.Equal(new[] { "a long line that does not fit", "next" }, Break("a long line that does not fit\r\nnext", 5f, wrap: false));
}
