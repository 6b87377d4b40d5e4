using System.Numerics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>The outline an <see cref="Image"/> fills.</summary>
public enum ImageShape
{
    /// <summary>The rectangle, with corners rounded by <see cref="Image.CornerRadius"/>.</summary>
    Rectangle,
    /// <summary>The ellipse inscribed in the rectangle.</summary>
    Ellipse,
    /// <summary>A ring of <see cref="Image.RingThickness"/> inside the rectangle's inscribed circle.</summary>
    Ring,
}

/// <summary>How much of an <see cref="Image"/> is shown, by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>All of it.</summary>
    None,
    /// <summary>A part of its width, growing from the left (or from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>A part of its height, growing from the bottom (or from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
    /// <summary>A pie that starts at the top and sweeps clockwise (anticlockwise with <see cref="Image.FillClockwise"/> off).</summary>
    Radial360,
}

/// <summary>
/// A filled shape on a canvas: a coloured (optionally rounded) rectangle, an ellipse or a ring, which
/// can be partly filled horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Thickness of a ring, in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    /// <summary>Width of an outline drawn inside the edge, in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of the outline; its alpha is multiplied by the fade groups like the fill's.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>The shown part, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _fillAmount; }

    /// <summary>Horizontal and vertical fills grow from the right or the top instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>A radial fill sweeps clockwise from the top.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// A picture drawn stretched over the rectangle and tinted by the colour (the shape and corner
    /// radius then do not apply; the fill does), or null for a plain shape.
    /// </summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The shown part of the rectangle for horizontal and vertical fills (the whole one otherwise).</summary>
    public UiRect FilledRect(UiRect rect)
    {
        float f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillFromEnd
                ? new UiRect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height)
                : new UiRect(rect.X, rect.Y, rect.Width * f, rect.Height),
            FillMethod.Vertical => FillFromEnd
                ? new UiRect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f)
                : new UiRect(rect.X, rect.Y, rect.Width, rect.Height * f),
            _ => rect,
        };
    }

    /// <summary>
    /// Ellipses and rings catch the pointer inside their outline only; rectangles over the whole
    /// rectangle (fill does not change what a control catches).
    /// </summary>
    public override bool HitTest(Vector2 screenPoint, UiRect screenRect)
    {
        if (!screenRect.Contains(screenPoint)) return false;
        if (Shape == ImageShape.Rectangle || screenRect.Width <= 0 || screenRect.Height <= 0) return true;
        var d = (screenPoint - screenRect.Center) / (screenRect.Size * 0.5f);
        return d.LengthSquared() <= 1f;
    }
}
