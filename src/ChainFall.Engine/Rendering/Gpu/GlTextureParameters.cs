using Raylib_cs;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>
/// The few texture parameters the graphics library does not pass on, set straight through the platform's GL
/// library on the render thread: a depth texture that compares in the sampler, so that one fetch gives a
/// filtered shadow test of the four texels around a point. Where the library or its entry point is missing,
/// <see cref="TryMakeShadowCompare"/> says so and the caller keeps its own filter.
/// </summary>
internal static unsafe class GlTextureParameters
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int Linear = 0x2601;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)GlLibrary.Export("glTexParameteri");

    /// <summary>Whether the platform's GL library gave the entry point.</summary>
    public static bool Available => TexParameteri != null;

    /// <summary>
    /// Makes a depth texture compare the reference depth in the sampler (lit where the reference is not beyond the
    /// stored depth) with bilinear weights: read it with a <c>sampler2DShadow</c>. False when it cannot be done.
    /// </summary>
    public static bool TryMakeShadowCompare(uint texture)
    {
        if (TexParameteri == null || texture == 0) return false;
        Rlgl.EnableTexture(texture);
        TexParameteri(Texture2D, TextureMinFilter, Linear);
        TexParameteri(Texture2D, TextureMagFilter, Linear);
        TexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        TexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
        return true;
    }
}
