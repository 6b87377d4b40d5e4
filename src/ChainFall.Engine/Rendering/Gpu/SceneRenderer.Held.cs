using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    // The solid things and the sky as last drawn, colour and depth: while none of what they are drawn from
    // changed (a stage at rest, a player aiming), the frame starts from this copy and draws only what is
    // see-through over it.
    private RenderTexture2D _heldTarget;
    private bool _pictureHeld, _sceneRemembered;

    private readonly List<(Mesh Mesh, int MeshVersion, Material Material, int MaterialVersion, bool DoubleSided, Texture2D? Texture, int TextureVersion, FilterMode? Filter, int Count)> _heldBatches = new();
    private Matrix4x4[] _heldInstances = new Matrix4x4[64];
    private (Matrix4x4 View, Matrix4x4 Projection, Color Background, int Width, int Height) _heldView;
    private (Vector3 Sun, Vector3 SunColor, Vector3 Ambient, Vector3 Environment, bool Shadows, float Strength, Matrix4x4 LightViewProjection) _heldLight;
    private (Material? Sky, int SkyVersion, Texture2D? Main, int MainVersion, Texture2D? Second, int SecondVersion) _heldSky;

    private void MakeHeldTarget(int width, int height)
    {
        _pictureHeld = false;
        _sceneRemembered = false;
        if (_heldTarget.Id != 0) Raylib.UnloadRenderTexture(_heldTarget);
        _heldTarget = GlFramebufferCopy.Available ? Raylib.LoadRenderTexture(width, height) : default;
    }

    private void DisposeHeldTarget()
    {
        if (_heldTarget.Id != 0) Raylib.UnloadRenderTexture(_heldTarget);
        _heldTarget = default;
    }

    /// <summary>
    /// Whether nothing the solid things and the sky are drawn from changed since the last frame that drew them.
    /// </summary>
    private bool SceneUnchanged(Camera camera, bool shadowMapDrawn) => _sceneRemembered && !shadowMapDrawn && PictureHolds(camera);

    /// <summary>Puts the held picture, colour and depth, into the scene target; false when there is none.</summary>
    private bool TryUseHeldPicture()
    {
        if (!_pictureHeld) return false;
        GlFramebufferCopy.Copy(_heldTarget.Id, _sceneTarget.Id, _targetW, _targetH);
        return true;
    }

    /// <summary>
    /// After the solid things and the sky are drawn: the second such frame in a row with nothing changed keeps its
    /// picture; any other remembers only what it was drawn from, so a scene in motion pays for no copy.
    /// </summary>
    private void SceneDrawn(Camera camera, bool unchanged)
    {
        if (unchanged)
        {
            if (_heldTarget.Id == 0) return;
            GlFramebufferCopy.Copy(_sceneTarget.Id, _heldTarget.Id, _targetW, _targetH);
            Rlgl.EnableFramebuffer(_sceneTarget.Id);
            _pictureHeld = true;
            return;
        }
        _pictureHeld = false;
        RememberScene(camera);
    }

    private void RememberScene(Camera camera)
    {
        _heldView = ViewNow(camera);
        _heldLight = _lightNow;
        _heldSky = SkyNow();
        _heldBatches.Clear();
        int offset = 0;
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            var texture = b.Material.MainTexture;
            _heldBatches.Add((b.Mesh, b.Mesh.Version, b.Material, b.Material.Version, b.Material.DoubleSided, texture, texture?.Version ?? 0, texture?.FilterMode, b.Count));
            if (offset + b.Count > _heldInstances.Length) Array.Resize(ref _heldInstances, Math.Max(_heldInstances.Length * 2, offset + b.Count));
            Array.Copy(b.Instances, 0, _heldInstances, offset, b.Count);
            offset += b.Count;
        }
        _sceneRemembered = true;
    }

    private bool PictureHolds(Camera camera)
    {
        if (ViewNow(camera) != _heldView || _lightNow != _heldLight || SkyNow() != _heldSky) return false;
        if (_activeBatches.Count != _heldBatches.Count) return false;
        int offset = 0;
        for (int i = 0; i < _activeBatches.Count; i++)
        {
            var b = _activeBatches[i];
            var held = _heldBatches[i];
            var texture = b.Material.MainTexture;
            if (held != (b.Mesh, b.Mesh.Version, b.Material, b.Material.Version, b.Material.DoubleSided, texture, texture?.Version ?? 0, texture?.FilterMode, b.Count)) return false;
            var now = MemoryMarshal.AsBytes(b.Instances.AsSpan(0, b.Count));
            if (!now.SequenceEqual(MemoryMarshal.AsBytes(_heldInstances.AsSpan(offset, b.Count)))) return false;
            offset += b.Count;
        }
        return true;
    }

    private (Matrix4x4, Matrix4x4, Color, int, int) ViewNow(Camera camera)
    {
        var t = camera.Transform;
        var view = Raymath.MatrixLookAt(t.Position, t.Position + t.Forward, t.Up);
        var proj = Raymath.MatrixPerspective(camera.FieldOfView * Mathematics.MathUtil.Deg2Rad, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        return (view, proj, camera.BackgroundColor, _targetW, _targetH);
    }

    private (Material?, int, Texture2D?, int, Texture2D?, int) SkyNow()
    {
        var sky = _settings.Skybox;
        var main = sky?.GetTexture(ShaderProperties.MainTex);
        var second = sky?.GetTexture(ShaderProperties.SecondTex);
        return (sky, sky?.Version ?? 0, main, main?.Version ?? 0, second, second?.Version ?? 0);
    }
}
