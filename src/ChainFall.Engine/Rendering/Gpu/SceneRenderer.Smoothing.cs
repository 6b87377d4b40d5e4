/*
 * Copies the finished scene target to the screen through an edge-smoothing shader, using
 * DrawTarget and the target fields that the blur code shares.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    private RlShader _smoothShader;
    private int _smoothTexelLoc;

    private void InitSmoothing()
    {
        _smoothShader = Raylib.LoadShaderFromMemory(null, ShaderSources.SmoothFragment);
        _smoothTexelLoc = Raylib.GetShaderLocation(_smoothShader, "texel");
    }

    private void DisposeSmoothing() => Raylib.UnloadShader(_smoothShader);

    /// <summary>The scene picture on the screen, its stair-stepped edges smoothed along their direction.</summary>
    private void DrawSmoothed()
    {
        Raylib.BeginShaderMode(_smoothShader);
        // One texel in texture coordinates, 1/1280 for a target 1280 wide. EnsureTargets must have
        // set the size before this runs.
        Raylib.SetShaderValue(_smoothShader, _smoothTexelLoc, new Vector2(1f / _targetW, 1f / _targetH), ShaderUniformDataType.Vec2);
        DrawTarget(_sceneTarget);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }
}
