using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit (<see cref="CanvasScaler.ConstantScale"/>).</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the screen size relative to <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a canvas so that a layout made for a reference resolution fits other screens. The scale
/// follows the width, the height, or (by <see cref="MatchWidthOrHeight"/>) a logarithmic blend of the two.
/// </summary>
public sealed class CanvasScaler : Component
{
    private System.Numerics.Vector2 _reference = new(540, 960);
    private float _match;

    public CanvasScaleMode Mode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the layout was made for; default 540 × 960.</summary>
    public System.Numerics.Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value, "the reference resolution must be positive");
            _reference = value;
        }
    }

    /// <summary>0 follows the width, 1 follows the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale { get; set; } = 1f;

    /// <summary>The scale for a screen of the given metrics.</summary>
    public float ComputeScaleFactor(IScreenMetrics screen)
    {
        if (Mode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
        if (screen.Width <= 0 || screen.Height <= 0) return 1f;
        // Blending in log space makes a screen twice as wide and half as tall come out even at 0.5.
        float logW = MathF.Log2(screen.Width / _reference.X);
        float logH = MathF.Log2(screen.Height / _reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }
}
