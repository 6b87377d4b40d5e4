using System.Numerics;
using ChainFall.Engine.Hosting;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>
/// Draws a runtime's render world with Raylib, once per frame in the Render phase: the shadow map from
/// the sun, the sky, opaque batches (instanced per mesh and material), then transparent things back to
/// front, and the blur of the camera if it has one. Only the window creates it.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly RenderWorld _world;
    private readonly RenderSettings _settings;
    private readonly Screen _screen;
    private readonly RenderStats _stats;
    private readonly GpuResources _gpu = new();

    private readonly RlShader _litShader;
    private readonly RlShader _depthShader;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private readonly LitLocations _lit;

    /// <summary>
    /// Kept between frames, so a mesh and material pair that comes back reuses its Batch and the
    /// arrays it has already grown. _activeBatches holds just the ones listed in the current frame.
    /// </summary>
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly ViewVolume _view = new();

    private Vector3 _viewPosition, _viewForward, _viewRight, _viewUp;
    // The environment's colour for this frame, which glossy materials show at grazing angles.
    private Vector3 _environment;
    // What the lit shader was given this frame, against which a held picture is checked.
    private (Vector3 Sun, Vector3 SunColor, Vector3 Ambient, Vector3 Environment, bool Shadows, float Strength, Matrix4x4 LightViewProjection) _lightNow;

    public SceneRenderer(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = RenderWorld.Of(runtime);
        _settings = RenderSettings.Of(runtime);
        _screen = Screen.Of(runtime);
        _stats = runtime.GetService<RenderStats>() ?? new RenderStats();
        runtime.SetService(_stats);

        InitShadows();
        _litShader = LoadInstanced(ShaderSources.LitVertex, ShaderSources.LitFragment(_shadowCompared));
        _depthShader = LoadInstanced(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _lit = new LitLocations(_litShader);
        _litShader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_litShader, "shadowMap");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _litShader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        InitTransparent();
        InitSky();
        InitBlur();
        InitSmoothing();
    }

    public RenderStats Stats => _stats;

    /// <summary>The GPU copies of meshes and textures; the UI overlay draws its textures from the same cache.</summary>
    internal GpuResources Gpu => _gpu;

    /// <summary>
    /// Both instanced shaders take their matrix from the attribute named instanceTransform, so a
    /// source passed here has to declare it under that name. A shader that fails the check throws,
    /// which stops the constructor.
    /// </summary>
    private static RlShader LoadInstanced(string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || !Raylib.IsShaderValid(shader)) throw new InvalidOperationException("a built-in shader did not compile; see the log for the driver's message");
        // Instance matrices arrive as a vertex attribute; Raylib finds it in the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    /// <summary>Draws the scene as the main camera sees it; nothing when there is no camera.</summary>
    public void DrawScene()
    {
        var camera = Camera.MainOf(_runtime);
        if (camera is null) return;
        var sun = _settings.FindSun(_world);
        _view.Set(camera);
        CollectBatches();
        _stats.Probe?.Mark("collect");
        bool shadows = sun is not null && sun.Shadows != LightShadows.None && sun.Intensity > 0f && AnyCaster();
        if (shadows) RenderShadowMap(camera, sun!);
        _stats.Probe?.Mark("shadows");

        var blur = camera.GetComponent<BlurEffect>();
        bool blurred = blur is not null && blur.IsVisible;
        // The scene is drawn into a plain picture and smoothed on its way to the screen: on the software
        // renderer the screen's four samples a pixel would double what the scene costs.
        BeginSceneTarget();

        SetLighting(sun, shadows);
        bool unchanged = SceneUnchanged(camera, shadowMapDrawn: shadows && !_stats.ShadowMapKept);
        if (unchanged && TryUseHeldPicture()) _stats.ScenePictureKept = true;
        else
        {
            ClearToBackground(camera);
            Begin3D(camera);
            DrawOpaque();
            End3D();
            _stats.Probe?.Mark("opaque");
            // The sky after the solid things, behind them: only the pixels they leave uncovered are shaded.
            DrawSky();
            _stats.Probe?.Mark("sky");
            SceneDrawn(camera, unchanged);
        }
        Begin3D(camera);
        DrawTransparent(camera);
        End3D();
        _stats.Probe?.Mark("transparent");

        EndSceneTarget();
        if (blurred) DrawBlurred(blur!);
        else DrawSmoothed();
        _stats.Probe?.Mark("present");
    }

    /// <summary>
    /// Leaves the camera's position and axes in fields for later steps; SetLighting sends
    /// _viewPosition to the shader, so DrawOpaque must run after this. Field of view, aspect and
    /// clip distances are the same values ViewVolume.Set uses, and the two must stay in step or
    /// culling would drop things that are on screen.
    /// </summary>
    private void Begin3D(Camera camera)
    {
        _viewPosition = camera.Transform.Position;
        _viewForward = camera.Transform.Forward;
        _viewUp = camera.Transform.Up;
        _viewRight = camera.Transform.Right;
        var view = Raymath.MatrixLookAt(_viewPosition, _viewPosition + _viewForward, _viewUp);
        var proj = Raymath.MatrixPerspective(camera.FieldOfView * MathUtil.Deg2Rad, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        Begin3D(view, proj);
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        // Flushes geometry Raylib has queued, which would otherwise be drawn with the new
        // matrices. The projection pushed below is popped by EndMode3D, so each Begin3D needs one
        // End3D.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private static void End3D() => Raylib.EndMode3D();

    // ---- opaque batches ----

    private readonly record struct BatchKey(Mesh Mesh, Material Material);

    /// <summary>
    /// Holds two separate instance lists for one mesh and material: what the camera sees, and what
    /// casts shadows. An instance may be in both, or in one alone. The counts mark the live part of
    /// each array; entries past them are left over from earlier frames.
    /// </summary>
    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh Mesh = mesh;
        public readonly Material Material = material;
        public Matrix4x4[] Instances = new Matrix4x4[16];
        public Matrix4x4[] Casters = new Matrix4x4[16];
        public int Count, CasterCount;
        public bool Listed;
        /// <summary>The mesh's bounding sphere in its own space, read when the batch is listed in a frame.</summary>
        public Vector3 MeshCenter;
        public float MeshRadius;

        public void Add(in Matrix4x4 packed)
        {
            // Doubles when full, so the 17th instance grows the array from 16 to 32 slots.
            if (Count == Instances.Length) Array.Resize(ref Instances, Count * 2);
            Instances[Count++] = packed;
        }

        public void AddCaster(in Matrix4x4 packed)
        {
            if (CasterCount == Casters.Length) Array.Resize(ref Casters, CasterCount * 2);
            Casters[CasterCount++] = packed;
        }
    }

    private void CollectBatches()
    {
        for (int i = 0; i < _activeBatches.Count; i++) { _activeBatches[i].Count = 0; _activeBatches[i].CasterCount = 0; _activeBatches[i].Listed = false; }
        _activeBatches.Clear();
        _transparentCount = 0;
        var renderers = _world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is MeshRenderer mr)
            {
                var mat = mr.SharedMaterial;
                if (mr.Mesh is null || mr.Mesh.VertexCount == 0 || mat is null || mat.Shader.Kind == ShaderKind.Sky) continue;
                if (mat.Blend != BlendMode.Opaque) { AddTransparent(r); continue; }
                var key = new BatchKey(mr.Mesh, mat);
                if (!_batches.TryGetValue(key, out var batch)) { batch = new Batch(mr.Mesh, mat); _batches[key] = batch; }
                if (!batch.Listed) List(batch);
                var packed = PackedOf(mr);
                // A solid thing fading out (its colour's alpha below 1) is drawn see-through with the
                // transparent things, behind-first, and keeps casting its shadow until it is switched off.
                float alpha = PackedAlpha(packed);
                if (mr.CastShadows) batch.AddCaster(packed);
                if (alpha >= 1f)
                {
                    // What the camera cannot see still casts its shadow into the view, but is not drawn.
                    if (_view.Sees(packed, batch.MeshCenter, batch.MeshRadius)) batch.Add(packed);
                    continue;
                }
                if (alpha > 0f) AddTransparent(r);
            }
            else AddTransparent(r);
        }
        for (int i = 0; i < _world.ParticleSystems.Count; i++)
            if (_world.ParticleSystems[i].ParticleCount > 0) AddTransparent(_world.ParticleSystems[i]);
    }

    /// <summary>
    /// Reads the bounds once per frame instead of once per renderer. The radius is the length of
    /// the extents, so extents of (0.5, 0.5, 0.5) give about 0.866; Sees then scales it by the
    /// placement's largest stretch.
    /// </summary>
    private void List(Batch batch)
    {
        batch.Listed = true;
        var bounds = batch.Mesh.Bounds;
        batch.MeshCenter = bounds.Center;
        batch.MeshRadius = bounds.Extents.Length();
        _activeBatches.Add(batch);
    }

    private bool AnyCaster()
    {
        for (int i = 0; i < _activeBatches.Count; i++) if (_activeBatches[i].CasterCount > 0) return true;
        return false;
    }

    /// <summary>What <see cref="Pack"/> gives for the renderer, packed again only when its pose or colours changed.</summary>
    private static Matrix4x4 PackedOf(Renderer r)
    {
        if (!r.Packed.Holds(r)) r.Packed.Remember(r, Pack(r));
        return r.Packed.Matrix;
    }

    /// <summary>The renderer's placement with its colour, emission and shadow flag in the spare row (see the shader).</summary>
    private static Matrix4x4 Pack(Renderer r)
    {
        // The placement's translation is in the fourth row here and its fourth column is spare.
        // The transpose at the end moves translation to M14, M24 and M34, where ViewVolume reads
        // it, and the packed colour to the fourth row; M44 stays put.
        var m = r.Transform.LocalToWorldMatrix;
        var c = r.ResolveColor(ShaderProperties.Color, Color.White);
        var e = r.ResolveColor(ShaderProperties.Emission, Color.Black);
        m.M14 = Channel(c.R, e.R);
        m.M24 = Channel(c.G, e.G);
        m.M34 = Channel(c.B, e.B);
        // Clamping alpha to 0..1 keeps the two cases apart: 0..1 receives shadows, 2..3 does not.
        // Opaque without shadows is 3, which PackedAlpha turns back into 1; the 1.5 threshold lies
        // between the ranges.
        m.M44 = Math.Clamp(c.A, 0f, 1f) + (r.ReceiveShadows ? 0f : 2f);
        return Matrix4x4.Transpose(m);
    }

    // The colour's alpha, from the last slot of a packed matrix (2 is added there for "receives no shadows").
    private static float PackedAlpha(in Matrix4x4 packed) => packed.M44 >= 1.5f ? packed.M44 - 2f : packed.M44;

    /// <summary>
    /// Whole part is the colour in 0..255, fraction is the emission. Colour 0.5 with emission 0.25
    /// gives 128 + 0.2495 = 128.2495, which the shader splits into 128 / 255 and 0.2495 / 0.998 =
    /// 0.25. The 0.998 keeps full emission below 1, so it cannot carry into the colour.
    /// </summary>
    private static float Channel(float color, float emission) =>
        MathF.Round(Math.Clamp(color, 0f, 1f) * 255f) + Math.Clamp(emission, 0f, 1f) * 0.998f;

    private void DrawOpaque()
    {
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            if (b.Count == 0) continue;
            DrawBatch(b.Mesh, b.Material, b.Instances, b.Count);
        }
    }

    private void DrawBatch(Mesh mesh, Material material, Matrix4x4[] instances, int count, bool cullingOff = false)
    {
        var gpuMesh = _gpu.Get(mesh);
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Get(material.MainTexture);
        float gloss = material.Glossiness;
        int unlit = material.Shader.Kind == ShaderKind.Lit ? 0 : 1;
        float power = MathF.Pow(2f, 10f * gloss + 1f);
        Raylib.SetShaderValue(_litShader, _lit.SpecularPower, power, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_litShader, _lit.SpecularScale, (power + 8f) / 25f * gloss * 0.5f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_litShader, _lit.RimColor, _environment * (gloss * 0.35f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.Unlit, unlit, ShaderUniformDataType.Int);
        bool toggle = material.DoubleSided && !cullingOff;
        if (toggle) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(gpuMesh, _litMaterial, instances, count);
        if (toggle) Rlgl.EnableBackfaceCulling();
        _stats.DrawCalls++;
        _stats.Instances += count;
    }

    private void SetLighting(Light? sun, bool shadows)
    {
        var dir = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, -0.4f)) : sun.Transform.Forward;
        var sunColor = sun is null ? Vector3.Zero : ToVector(sun.Color) * sun.Intensity;
        var amb = ToVector(_settings.AmbientColor) * _settings.AmbientIntensity;
        var ground = amb * 0.55f;
        _environment = ToVector(ActiveEnvironment());
        Raylib.SetShaderValue(_litShader, _lit.SunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.SkyAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.GroundAmbient, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.ViewPosition, _viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_litShader, _lit.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_litShader, _lit.ShadowStrength, sun?.ShadowStrength ?? 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_litShader, _lit.ShadowTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_litShader, _lit.ShadowBias, ShadowBias / _shadowDepthRange, ShaderUniformDataType.Float);
        if (shadows) Raylib.SetShaderValueMatrix(_litShader, _lit.LightViewProjection, _lightViewProjection);
        _lightNow = (dir, sunColor, amb, _environment, shadows, sun?.ShadowStrength ?? 0f, shadows ? _lightViewProjection : default);
        _litMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = shadows ? _shadowDepth : default;
    }

    // The last captured active probe lends its colour to reflections; otherwise the settings' colour.
    private Color ActiveEnvironment()
    {
        var probes = _world.Probes;
        // Walks from the end and passes over probes with no captured colour. An intensity of 0.25
        // moves the settings' colour a quarter of the way to the captured one.
        for (int i = probes.Count - 1; i >= 0; i--)
            if (probes[i].CapturedColor is { } c) return Color.Lerp(_settings.EnvironmentColor, c, Math.Clamp(probes[i].Intensity, 0f, 1f));
        return _settings.EnvironmentColor;
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    private sealed class LitLocations(RlShader s)
    {
        public readonly int SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = Raylib.GetShaderLocation(s, "sunColor");
        public readonly int SkyAmbient = Raylib.GetShaderLocation(s, "skyAmbient");
        public readonly int GroundAmbient = Raylib.GetShaderLocation(s, "groundAmbient");
        public readonly int ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
        public readonly int SpecularPower = Raylib.GetShaderLocation(s, "specularPower");
        public readonly int SpecularScale = Raylib.GetShaderLocation(s, "specularScale");
        public readonly int RimColor = Raylib.GetShaderLocation(s, "rimColor");
        public readonly int ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel");
        public readonly int ShadowBias = Raylib.GetShaderLocation(s, "shadowBias");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(s, "shadowsOn");
        public readonly int Unlit = Raylib.GetShaderLocation(s, "unlit");
        public readonly int LightViewProjection = Raylib.GetShaderLocation(s, "lightVP");
    }

    public void Dispose()
    {
        DisposeShadows();
        DisposeBlur();
        DisposeSmoothing();
        DisposeTransparent();
        DisposeSky();
        Raylib.UnloadShader(_litShader);
        Raylib.UnloadShader(_depthShader);
        // Frees just the map arrays that LoadMaterialDefault allocated. Raylib's UnloadMaterial
        // would also unload the shader and the textures in the maps, and the shaders are already
        // unloaded above.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _gpu.Dispose();
    }
}
