using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    private const int ShadowMapSize = 2048;

    private RenderTexture2D _shadowTarget;
    private RlTexture _shadowDepth;
    private Matrix4x4 _lightViewProjection;

    // A framebuffer with only a depth texture: the casters' depth as the sun sees them.
    private void InitShadows()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) _runtime.Log.Write("renderer: the shadow framebuffer is incomplete; shadows are off");
        _shadowDepth = new RlTexture { Id = complete ? depth : 0, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 };
        _shadowTarget = new RenderTexture2D
        {
            Id = complete ? fbo : 0,
            Texture = new RlTexture { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = _shadowDepth,
        };
    }

    private void RenderShadowMap(Camera camera, Light sun)
    {
        if (_shadowTarget.Id == 0) return;
        var dir = Vector3.Normalize(sun.Transform.Forward);
        // Cover what the camera looks at: a sphere around the point where its view meets the ground.
        var pos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        float groundY = LowestCasterHeight();
        float distance = fwd.Y < -0.05f ? (pos.Y - groundY) / -fwd.Y : 30f;
        distance = Math.Clamp(distance, 5f, 200f);
        var focus = pos + fwd * distance;
        var half = camera.FrustumHalfSizeAt(distance);
        float radius = MathF.Max(half.X, half.Y) * 1.15f + 2f;

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float back = radius + 60f;
        var eye = focus - dir * back;
        var lightView = Raymath.MatrixLookAt(eye, focus, up);
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.5, back + radius + 40f);

        Raylib.BeginTextureMode(_shadowTarget);
        Rlgl.ClearScreenBuffers();
        Begin3D(lightView, proj);
        _lightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.CasterCount == 0) continue;
            if (b.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMeshInstanced(_gpu.Get(b.Mesh.ShadowMesh ?? b.Mesh), _depthMaterial, b.Casters, b.CasterCount);
            if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            _stats.DrawCalls++;
            _stats.ShadowDrawCalls++;
        }
        End3D();
        Raylib.EndTextureMode();
        _runtime.GetService<Hosting.WindowView>()?.Apply();
    }

    private float LowestCasterHeight()
    {
        float low = float.MaxValue;
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            // Packed matrices are transposed: the translation's y sits in M24.
            for (int k = 0; k < b.CasterCount; k++) low = MathF.Min(low, b.Casters[k].M24);
        }
        return low == float.MaxValue ? 0f : low;
    }

    private void DisposeShadows()
    {
        if (_shadowTarget.Id != 0) Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        if (_shadowDepth.Id != 0) Rlgl.UnloadTexture(_shadowDepth.Id);
    }
}
