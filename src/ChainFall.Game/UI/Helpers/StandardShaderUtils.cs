using ChainFall.Engine.Rendering;

namespace ChainFall.Game.UI.Helpers;

/// <summary>Switches a material between the four rendering modes of the standard shader.</summary>
public static class StandardShaderUtils
{
    /// <summary>The standard shader's rendering modes.</summary>
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        Transparent = 3,
    }

    // Blend factors in the engine's numbering: 0 zero, 1 one, 5 source alpha, 10 one minus source alpha.
    public const string SrcBlend = "_SrcBlend";
    public const string DstBlend = "_DstBlend";
    public const string ZWrite = "_ZWrite";
    public const string AlphaTest = "_ALPHATEST_ON";
    public const string AlphaBlend = "_ALPHABLEND_ON";
    public const string AlphaPremultiply = "_ALPHAPREMULTIPLY_ON";
    /// <summary>The draw order the mode asks for; −1 leaves it to the shader.</summary>
    public const string RenderQueue = "_RenderQueue";

    /// <summary>
    /// Sets the blend factors, depth writing, the three switches (1 on, 0 off) and the draw order of
    /// <paramref name="blendMode"/>, and the blend the renderer draws with; another value changes nothing.
    /// </summary>
    public static void ChangeRenderMode(Material standardShaderMaterial, BlendMode blendMode)
    {
        ArgumentNullException.ThrowIfNull(standardShaderMaterial);
        var m = standardShaderMaterial;
        switch (blendMode)
        {
            case BlendMode.Opaque: Set(m, 1, 0, 1, false, false, false, -1, Engine.Rendering.BlendMode.Opaque); break;
            case BlendMode.Cutout: Set(m, 1, 0, 1, true, false, false, 2450, Engine.Rendering.BlendMode.Opaque); break;
            case BlendMode.Fade: Set(m, 5, 10, 0, false, true, false, 3000, Engine.Rendering.BlendMode.Transparent); break;
            case BlendMode.Transparent: Set(m, 1, 10, 0, false, false, true, 3000, Engine.Rendering.BlendMode.Transparent); break;
        }
    }

    private static void Set(Material m, int src, int dst, int zWrite, bool test, bool blend, bool premultiply, int queue, Engine.Rendering.BlendMode drawn)
    {
        m.SetFloat(SrcBlend, src);
        m.SetFloat(DstBlend, dst);
        m.SetFloat(ZWrite, zWrite);
        m.SetFloat(AlphaTest, test ? 1f : 0f);
        m.SetFloat(AlphaBlend, blend ? 1f : 0f);
        m.SetFloat(AlphaPremultiply, premultiply ? 1f : 0f);
        m.SetFloat(RenderQueue, queue);
        m.Blend = drawn;
    }
}
