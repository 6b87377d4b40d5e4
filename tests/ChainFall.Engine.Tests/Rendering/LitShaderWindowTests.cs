/*
 * Compiles both variants of the lit shader's fragment source against the same vertex source,
 * inside a small open window, and checks that each program has the uniforms the test looks up.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering.Gpu;
using ChainFall.Testing;
using Raylib_cs;

namespace ChainFall.Engine.Tests.Rendering;

/// <summary>The lit shader builds with either shadow filter: the window picks the four taps where the GL library cannot compare in the sampler.</summary>
[Collection(WindowCollection.Name)]
public class LitShaderWindowTests
{
    [WindowFact]
    public void TheLitShaderCompilesWithTheComparingSamplerAndWithTheFourTaps()
    {
        var runtime = new GameRuntime();
        using var window = new WindowHost(runtime, new WindowOptions { Width = 64, Height = 64, Resizable = false, FixedFrameTime = 1f / 60f });
        // The window comes first because loading a shader needs its GL context.
        window.Frame();
        Assert.True(GlTextureParameters.Available, "this platform's GL library should give glTexParameteri");
        foreach (bool compare in new[] { true, false })
        {
            var shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment(compare));
            try
            {
                Assert.True(shader.Id != 0 && Raylib.IsShaderValid(shader), $"the lit shader should compile (comparing sampler: {compare})");
                // A location of -1 means the linked program has no active uniform of that name, so
                // a variant that compiles without using its shadow map fails here.
                Assert.NotEqual(-1, Raylib.GetShaderLocation(shader, "shadowMap"));
                Assert.NotEqual(-1, Raylib.GetShaderLocation(shader, "specularPower"));
            }
            finally { Raylib.UnloadShader(shader); }
        }
    }
}
