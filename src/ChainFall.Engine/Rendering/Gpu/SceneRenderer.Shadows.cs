using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    // Fitted to the table, 1280 texels give about 0.017 units a texel, as fine as a map of 2048 spread
    // over everything the camera sees, at 40 % of the pixels to clear and fill.
    private const int ShadowMapSize = 1280;
    private const float ShadowSnap = 0.5f;
    // How far in front of the stored depth a surface counts as lit (world units, scaled up on surfaces
    // turned from the sun), against shadow acne on the lit faces.
    private const float ShadowBias = 0.07f;
    private float _shadowDepthRange = 1f;

    private RenderTexture2D _shadowTarget;
    private RlTexture _shadowDepth;
    private Matrix4x4 _lightViewProjection;
    // Whether the map compares in the sampler (one filtered fetch a fragment) rather than in four taps.
    private bool _shadowCompared;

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
        _shadowCompared = complete && GlTextureParameters.TryMakeShadowCompare(depth);
        if (complete && !_shadowCompared) _runtime.Log.Write("renderer: the GL library gives no glTexParameteri; shadows are filtered in four taps");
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
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The light's axes as the look-at matrix below makes them, with its eye at the world's origin.
        var back = -dir;
        var side = Vector3.Normalize(Vector3.Cross(up, back));
        var lift = Vector3.Cross(back, side);

        // What the camera looks at: a circle around the point where its view meets the ground.
        var pos = camera.Transform.Position;
        var fwd = camera.Transform.Forward;
        float groundY = LowestCasterHeight();
        float distance = fwd.Y < -0.05f ? (pos.Y - groundY) / -fwd.Y : 30f;
        distance = Math.Clamp(distance, 5f, 200f);
        var focus = pos + fwd * distance;
        var half = camera.FrustumHalfSizeAt(distance);
        float radius = MathF.Max(half.X, half.Y) * 1.15f + 2f;
        float fx = Vector3.Dot(focus, side), fy = Vector3.Dot(focus, lift);

        // The map covers the casters, as far as their shadows can fall within that circle: the table and
        // what stands on it get the map's texels, not the empty sky around them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.CasterCount == 0) continue;
            var bounds = (b.Mesh.ShadowMesh ?? b.Mesh).Bounds;
            for (int k = 0; k < b.CasterCount; k++)
            {
                ref readonly var p = ref b.Casters[k];
                var c = ViewVolume.WorldCenter(p, bounds.Center);
                var l = new Vector3(Vector3.Dot(c, side), Vector3.Dot(c, lift), Vector3.Dot(c, dir));
                var reach = new Vector3(Reach(p, side, bounds.Extents), Reach(p, lift, bounds.Extents), Reach(p, dir, bounds.Extents));
                min = Vector3.Min(min, l - reach);
                max = Vector3.Max(max, l + reach);
            }
        }
        float left = MathF.Max(min.X, fx - radius), right = MathF.Min(max.X, fx + radius);
        float bottom = MathF.Max(min.Y, fy - radius), top = MathF.Min(max.Y, fy + radius);
        if (left >= right || bottom >= top) { left = fx - radius; right = fx + radius; bottom = fy - radius; top = fy + radius; }
        // Whole steps keep the texel grid still while dominoes fall at the edge, so shadows do not crawl.
        left = Snap(left, floor: true); right = Snap(right, floor: false);
        bottom = Snap(bottom, floor: true); top = Snap(top, floor: false);
        // Receivers that cast nothing may lie beyond the farthest caster.
        float near = min.Z - 1f, far = max.Z + radius;
        _shadowDepthRange = far - near;

        var lightView = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        var proj = Raymath.MatrixOrtho(left, right, bottom, top, near, far);
        // A stage at rest (aiming, waiting) casts the same shadows frame after frame: the map is kept.
        if (ShadowMapHolds(lightView, proj)) { _stats.ShadowMapKept = true; return; }
        RememberShadowMap(lightView, proj);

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

    // How far a placed box of these half-sizes reaches along a direction, from its centre.
    private static float Reach(in Matrix4x4 p, Vector3 axis, Vector3 extents) =>
        MathF.Abs(axis.X * p.M11 + axis.Y * p.M21 + axis.Z * p.M31) * extents.X +
        MathF.Abs(axis.X * p.M12 + axis.Y * p.M22 + axis.Z * p.M32) * extents.Y +
        MathF.Abs(axis.X * p.M13 + axis.Y * p.M23 + axis.Z * p.M33) * extents.Z;

    private static float Snap(float v, bool floor) => floor ? MathF.Floor(v / ShadowSnap) * ShadowSnap : MathF.Ceiling(v / ShadowSnap) * ShadowSnap;

    // What the map in the shadow target was drawn from: the light's matrices and every caster, batch by batch.
    private readonly List<(Mesh Mesh, int Version, bool DoubleSided, int Count)> _drawnBatches = new();
    private Matrix4x4[] _drawnCasters = new Matrix4x4[64];
    private Matrix4x4 _drawnView, _drawnProjection;
    private bool _shadowMapDrawn;

    private bool ShadowMapHolds(in Matrix4x4 view, in Matrix4x4 projection)
    {
        if (!_shadowMapDrawn || view != _drawnView || projection != _drawnProjection) return false;
        int batch = 0, offset = 0;
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.CasterCount == 0) continue;
            if (batch == _drawnBatches.Count) return false;
            var drawn = _drawnBatches[batch++];
            var mesh = b.Mesh.ShadowMesh ?? b.Mesh;
            if (drawn.Mesh != mesh || drawn.Version != mesh.Version || drawn.DoubleSided != b.Material.DoubleSided || drawn.Count != b.CasterCount) return false;
            var now = MemoryMarshal.AsBytes(b.Casters.AsSpan(0, b.CasterCount));
            if (!now.SequenceEqual(MemoryMarshal.AsBytes(_drawnCasters.AsSpan(offset, b.CasterCount)))) return false;
            offset += b.CasterCount;
        }
        return batch == _drawnBatches.Count;
    }

    private void RememberShadowMap(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _drawnView = view;
        _drawnProjection = projection;
        _drawnBatches.Clear();
        int offset = 0;
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.CasterCount == 0) continue;
            var mesh = b.Mesh.ShadowMesh ?? b.Mesh;
            _drawnBatches.Add((mesh, mesh.Version, b.Material.DoubleSided, b.CasterCount));
            if (offset + b.CasterCount > _drawnCasters.Length) Array.Resize(ref _drawnCasters, Math.Max(_drawnCasters.Length * 2, offset + b.CasterCount));
            Array.Copy(b.Casters, 0, _drawnCasters, offset, b.CasterCount);
            offset += b.CasterCount;
        }
        _shadowMapDrawn = true;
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
