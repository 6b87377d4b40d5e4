using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>Weight of a <see cref="Text"/>'s font.</summary>
public enum FontWeight { Regular, Bold }

/// <summary>
/// A text on a canvas, drawn with the system's sans-serif TrueType font (the graphics library's
/// built-in font when none is found) at its size in canvas units, aligned inside its rectangle and,
/// when <see cref="Wrap"/> is on, broken into lines at spaces to fit the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 32f;

    public Text() => RaycastTarget = false;

    /// <summary>The text; never null.</summary>
    public string Value { get => _value; set { value ??= ""; if (value != _value) { _value = value; Version++; } } }

    /// <summary>Font size in canvas units (the height of a line, before line spacing).</summary>
    public float FontSize { get => _fontSize; set { if (value > 0 && float.IsFinite(value) && value != _fontSize) { _fontSize = value; Version++; } } }

    public FontWeight Weight { get; set { if (field != value) { field = value; Version++; } } } = FontWeight.Regular;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the width; otherwise lines break only at line feeds.</summary>
    public bool Wrap { get; set { if (field != value) { field = value; Version++; } } } = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Colour of a drop shadow drawn under the glyphs (clear: none); it fades with the text.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow in canvas units, y up (so (0, −4) sits just below).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>Counts changes that need the lines to be broken again.</summary>
    internal int Version { get; private set; }
}
