using Raylib_cs;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// The fonts the UI draws with, loaded from the runtime's <see cref="UiFontFiles"/> at a few pixel
/// sizes and drawn at the nearest larger one with bilinear filtering, so a text that grows in a tween
/// does not load a font per frame. A missing bold face uses the regular one; when neither loads, the
/// built-in font, said once in the log. Window only.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    // Atlas sizes in pixels; a text is drawn from the smallest atlas at least as big as it.
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 80, 96, 128, 160 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(FontWeight, int), Font> _loaded = new();
    private readonly DebugLog _log;
    private readonly UiFontFiles _files;
    private bool _warned;

    public UiFonts(DebugLog log, UiFontFiles files)
    {
        _log = log;
        _files = files;
    }

    /// <summary>True when the font is the built-in bitmap font (spacing differs).</summary>
    public bool IsFallback(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>The font to draw <paramref name="pixelSize"/> pixels of the given weight.</summary>
    public Font Get(FontWeight weight, float pixelSize)
    {
        int size = Sizes[^1];
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) { size = Sizes[i]; break; }
        if (_loaded.TryGetValue((weight, size), out var font)) return font;
        font = Load(weight, size);
        _loaded[(weight, size)] = font;
        return font;
    }

    /// <summary>A font of a fixed, large size used to measure text for line breaking.</summary>
    public Font Measuring(FontWeight weight) => Get(weight, 64);

    private Font Load(FontWeight weight, int size)
    {
        var path = File.Exists(_files.Of(weight)) ? _files.Of(weight) : _files.Regular;
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
        }
        if (!_warned)
        {
            _warned = true;
            _log.Write(File.Exists(path)
                ? $"UI: the font '{path}' did not load; texts use the built-in font"
                : $"UI: the font '{path}' is missing; texts use the built-in font");
        }
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        uint defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _loaded.Values)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        _loaded.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        // Punctuation and signs a game's texts use: dashes, quotes, bullet, ellipsis, arrows, ticks.
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2713, 0x2715, 0x00D7, 0x25B6, 0x25BC });
        return list.ToArray();
    }
}
