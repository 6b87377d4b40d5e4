namespace ChainFall.Engine.Rendering;

/// <summary>What the window's renderer drew in the last frame; found on the runtime with GetService.</summary>
public sealed class RenderStats
{
    /// <summary>Draw calls issued, shadow pass included.</summary>
    public int DrawCalls { get; internal set; }
    /// <summary>Draw calls of the shadow pass alone (none when the shadow map was kept).</summary>
    public int ShadowDrawCalls { get; internal set; }
    /// <summary>True when nothing that casts moved since the shadow map was drawn, so it was used again.</summary>
    public bool ShadowMapKept { get; internal set; }
    /// <summary>
    /// True when nothing solid, no light and not the sky changed since the solid things were last drawn, so their
    /// picture was used again and only see-through things were drawn over it.
    /// </summary>
    public bool ScenePictureKept { get; internal set; }
    /// <summary>Mesh instances drawn in the colour pass (none of the solid ones when the scene picture was kept).</summary>
    public int Instances { get; internal set; }
    /// <summary>Frames drawn since the window opened.</summary>
    public int Frames { get; internal set; }

    /// <summary>Told as each stage of the scene pass ends (measurements only); null in play.</summary>
    internal IRenderProbe? Probe { get; set; }

    internal void BeginFrame()
    {
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        ShadowMapKept = false;
        ScenePictureKept = false;
        Instances = 0;
        Frames++;
    }
}

/// <summary>Hears the end of each stage of the scene pass: "collect", "shadows", "sky", "opaque", "transparent".</summary>
internal interface IRenderProbe
{
    void Mark(string stage);
}
