/*
 * Checks that the regular and bold font files and their licence lie beside the program, and that
 * they load as real fonts. A folder that does not exist must instead give the built-in font and a
 * log line naming the missing file.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.UI;
using ChainFall.Engine.UI.Drawing;
using ChainFall.Testing;
using Raylib_cs;

namespace ChainFall.Engine.Tests.UI;

/// <summary>The UI's texts come from the fonts shipped beside the program, not from whatever the system has installed.</summary>
[Collection(WindowCollection.Name)]
public class UiFontTests
{
    [Fact]
    public void TheShippedRegularAndBoldFacesAreTrueTypeFilesBesideTheProgram()
    {
        var files = UiFontFiles.BesideProgram();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf"), files.Of(FontWeight.Regular));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf"), files.Of(FontWeight.Bold));
        foreach (var path in new[] { files.Regular, files.Bold })
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, File.ReadAllBytes(path)[..4]);   // the TrueType signature
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "LICENSE")));
    }

    [WindowFact]
    public void TheShippedFontsLoadAndAMissingFileFallsBackToTheBuiltInFontNamingIt()
    {
        // Raylib keeps a font's glyphs in a texture, so loading needs an open window.
        NativeWindow.Open(320, 240, "ui font test", ConfigFlags.Msaa4xHint, log: null);
        try
        {
            var log = new DebugLog();
            // The block disposes these fonts before the second set is made; the log is shared by
            // both.
            using (var shipped = new UiFonts(log, UiFontFiles.BesideProgram()))
            {
                Assert.False(shipped.IsFallback(shipped.Get(FontWeight.Regular, 30)));
                Assert.False(shipped.IsFallback(shipped.Get(FontWeight.Bold, 30)));
            }

            var missing = UiFontFiles.InFolder(Path.Combine(AppContext.BaseDirectory, "no-fonts-here"));
            // Disposed on leaving the try block, before the window closes.
            using var fonts = new UiFonts(log, missing);
            Assert.True(fonts.IsFallback(fonts.Get(FontWeight.Bold, 30)));
            // Only the bold face was requested from this set, yet the expected line names the
            // regular file.
            Assert.Contains($"UI: the font '{missing.Regular}' is missing; texts use the built-in font", log.RecentLines());
        }
        finally { NativeWindow.Close(); }
    }
}
