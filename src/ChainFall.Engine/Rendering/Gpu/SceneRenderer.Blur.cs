/*
 * Draws the scene into an off-screen target and blurs it onto the screen. What is drawn between
 * BeginSceneTarget and EndSceneTarget lands in _sceneTarget; DrawBlurred then bounces it between
 * that and _blurTarget, so the scene target is overwritten once there is more than one pass.
 * InitBlur must run before DrawBlurred, and EnsureTargets rebuilds both targets, along with the
 * held one, when the screen size changes.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    private RlShader _blurShader;
    private int _blurDirectionLoc;
    private RenderTexture2D _sceneTarget, _blurTarget;
    private int _targetW, _targetH;

    private void InitBlur()
    {
        _blurShader = Raylib.LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        _blurDirectionLoc = Raylib.GetShaderLocation(_blurShader, "direction");
    }

    private void EnsureTargets()
    {
        int w = _screen.Width, h = _screen.Height;
        if (w == _targetW && h == _targetH && _sceneTarget.Id != 0) return;
        DisposeTargets();
        _sceneTarget = Raylib.LoadRenderTexture(w, h);
        _blurTarget = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_blurTarget.Texture, TextureFilter.Bilinear);
        _targetW = w; _targetH = h;
        // The held copy must match the scene target's size, so it is remade here and its old
        // picture dropped.
        MakeHeldTarget(w, h);
    }

    private void BeginSceneTarget()
    {
        EnsureTargets();
        Raylib.BeginTextureMode(_sceneTarget);
    }

    // The graphics library points drawing at the whole window after an off-screen pass; the game draws in its view.
    private void EndSceneTarget()
    {
        Raylib.EndTextureMode();
        _runtime.GetService<Hosting.WindowView>()?.Apply();
    }

    // Ping-pongs the scene between the two targets, horizontal then vertical, and draws it on the screen.
    private void DrawBlurred(BlurEffect blur)
    {
        // Size 3 on a 540-pixel-wide screen gives a step of 0.75 pixels, and 1.5 at 1080, so the
        // blur covers the same share of the picture.
        float step = blur.Size * (_screen.Width / 540f) / 4f;
        int passes = Math.Clamp(blur.Iterations, 1, 8);
        var src = _sceneTarget; var dst = _blurTarget;
        Raylib.BeginShaderMode(_blurShader);
        // With two passes the loop runs three times: across into the blur target, down into the
        // scene target, across into the blur target. The last vertical draw goes straight to the
        // screen.
        for (int i = 0; i < passes * 2 - 1; i++)
        {
            var dir = (i % 2 == 0) ? new Vector2(step / _targetW, 0) : new Vector2(0, step / _targetH);
            Raylib.SetShaderValue(_blurShader, _blurDirectionLoc, dir, ShaderUniformDataType.Vec2);
            Raylib.BeginTextureMode(dst);
            DrawTarget(src);
            Raylib.EndTextureMode();
            _runtime.GetService<Hosting.WindowView>()?.Apply();
            (src, dst) = (dst, src);
        }
        Raylib.SetShaderValue(_blurShader, _blurDirectionLoc, new Vector2(0, step / _targetH), ShaderUniformDataType.Vec2);
        DrawTarget(src);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    // Render textures are stored upside down; a negative source height flips them back.
    private void DrawTarget(RenderTexture2D target)
    {
        var t = target.Texture;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, _screen.Width, _screen.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        _stats.DrawCalls++;
    }

    private void DisposeTargets()
    {
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        if (_blurTarget.Id != 0) Raylib.UnloadRenderTexture(_blurTarget);
        // Zero ids make the next EnsureTargets allocate again even at an unchanged size.
        _sceneTarget = default; _blurTarget = default;
    }

    private void DisposeBlur()
    {
        DisposeTargets();
        DisposeHeldTarget();
        Raylib.UnloadShader(_blurShader);
    }
}
