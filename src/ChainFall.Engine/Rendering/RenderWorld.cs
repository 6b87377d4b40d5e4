using ChainFall.Engine.Core;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// Everything a runtime has to draw: the enabled cameras, lights, renderers, particle systems and
/// reflection probes, kept current by the components as they are enabled and disabled. Headless it is
/// plain bookkeeping; the window's renderer walks it every frame.
/// </summary>
public sealed class RenderWorld
{
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<Renderer> Renderers { get; } = new();
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();
    public RenderList<ReflectionProbe> Probes { get; } = new();
    public RenderList<SpriteMask> Masks { get; } = new();

    /// <summary>The runtime's render world; made and registered on first use.</summary>
    public static RenderWorld Of(GameRuntime runtime)
    {
        var world = runtime.GetService<RenderWorld>();
        if (world is null) { world = new RenderWorld(); runtime.SetService(world); }
        return world;
    }
}
