using Raylib_cs;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>Copies the colour and depth of one framebuffer into another of the same size, through the platform's GL library.</summary>
internal static unsafe class GlFramebufferCopy
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorAndDepth = 0x4000 | 0x0100;
    private const int Nearest = 0x2600;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Blit =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlLibrary.Export("glBlitFramebuffer");

    /// <summary>Whether the platform's GL library gave the entry point.</summary>
    public static bool Available => Blit != null;

    /// <summary>Copies every pixel's colour and depth; afterwards <paramref name="to"/> is the framebuffer drawn into.</summary>
    public static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        Blit(0, 0, width, height, 0, 0, width, height, ColorAndDepth, Nearest);
        Rlgl.EnableFramebuffer(to);
    }
}
