/*
 * Draws the background of a frame: a flat clear colour, then a full-screen quad that mixes the two
 * sky pictures. InitSky loads the shader and looks up its uniform locations once, DrawSky uses
 * them, and DisposeSky unloads the shader. The scene pass clears first, draws the solid things and
 * then calls DrawSky, so the depth they left behind decides where the sky shows. CoverRect works
 * out which part of a picture to sample, and ToRaylib converts engine colours for Raylib.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    private RlShader _skyShader;
    private int _skySecondLoc, _skyFadeLoc, _skyMainRectLoc, _skySecondRectLoc;

    private void InitSky()
    {
        _skyShader = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _skySecondLoc = Raylib.GetShaderLocation(_skyShader, "secondTexture");
        _skyFadeLoc = Raylib.GetShaderLocation(_skyShader, "fade");
        _skyMainRectLoc = Raylib.GetShaderLocation(_skyShader, "mainRect");
        _skySecondRectLoc = Raylib.GetShaderLocation(_skyShader, "secondRect");
    }

    private void DisposeSky() => Raylib.UnloadShader(_skyShader);

    private static void ClearToBackground(Camera camera) => Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));

    /// <summary>
    /// The sky material's two pictures, each scaled to cover the screen, cross-faded by "_Fade", on the far
    /// plane behind what is drawn already; without a sky the camera's colour shows.
    /// </summary>
    private void DrawSky()
    {
        var sky = _settings.Skybox;
        if (sky is null) return;
        var main = sky.GetTexture(ShaderProperties.MainTex);
        // Without a second picture the main one stands in, so the fade mixes it with itself and
        // changes nothing.
        var second = sky.GetTexture(ShaderProperties.SecondTex) ?? main;
        float fade = sky.GetFloat(ShaderProperties.Fade);
        int w = _screen.Width, h = _screen.Height;
        var tint = sky.Color;

        // Rlgl queues vertices and applies the depth state when they are flushed, so pending work
        // goes out before the state changes. The sky is tested against depth but writes none.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_skyShader);
        Raylib.SetShaderValue(_skyShader, _skyFadeLoc, fade, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_skyShader, _skyMainRectLoc, CoverRect(main, w, h), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_skyShader, _skySecondRectLoc, CoverRect(second, w, h), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueTexture(_skyShader, _skySecondLoc, _gpu.Get(second));
        var mainTex = _gpu.Get(main);
        Raylib.DrawTexturePro(mainTex, new Rectangle(0, 0, mainTex.Width, mainTex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, ToRaylib(tint));
        // Flushed here so that the quad is drawn with the sky shader, the second texture and the
        // depth settings still in force.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        _stats.DrawCalls++;
    }

    // The part of a picture (offset, size in 0..1) that fills the screen without stretching it.
    private static Vector4 CoverRect(Texture2D? picture, int screenW, int screenH)
    {
        // With no picture there is no aspect to fit, so the whole 0..1 range is used.
        if (picture is null) return new Vector4(0, 0, 1, 1);
        float pictureAspect = picture.Width / (float)picture.Height;
        float screenAspect = screenW / (float)screenH;
        if (pictureAspect > screenAspect)
        {
            // A wider picture loses its sides: 2000x1000 on a 1500x1000 screen gives part = 1.5 /
            // 2 = 0.75 and the result (0.125, 0, 0.75, 1).
            float part = screenAspect / pictureAspect;
            return new Vector4((1 - part) * 0.5f, 0, part, 1);
        }
        // A taller picture loses top and bottom: 1000x1000 on 2000x1000 gives rows = 0.5 and (0,
        // 0.25, 1, 0.5). Equal aspects give the full picture.
        float rows = pictureAspect / screenAspect;
        return new Vector4(0, (1 - rows) * 0.5f, 1, rows);
    }

    /// <summary>
    /// Clamped before the cast, because a byte would wrap: 1.2 gives 306, which becomes 255 and not
    /// 50.
    /// </summary>
    private static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));
}
