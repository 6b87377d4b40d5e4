using ChainFall.Engine.Core;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Blurs what its camera draws (the 3D scene, not the UI drawn on top). <see cref="Size"/> is the blur
/// radius in pixels at a 540-pixel-wide screen; 0 or a disabled component draws sharp.
/// </summary>
public sealed class BlurEffect : Component
{
    public float Size { get; set; } = 3f;
    /// <summary>Blur passes; more passes spread further and smoother.</summary>
    public int Iterations { get; set; } = 2;

    /// <summary>Whether the blur changes the picture now.</summary>
    public bool IsVisible => IsActiveAndEnabled && Size > 0.01f && Iterations > 0;
}
