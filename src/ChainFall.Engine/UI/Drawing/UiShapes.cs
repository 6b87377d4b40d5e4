using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// Rounded rectangles, circles, rings and their outlines drawn as one quad each whose shader works out, pixel by
/// pixel, how far the shape's edge is and covers the pixel by that much. Their edges are smooth on a window
/// without multisampling (which costs a software renderer a quarter of its frame), and exactly round at any size.
/// </summary>
internal sealed class UiShapes : IDisposable
{
    private const string Fragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform vec2 halfSize;
uniform float radius;
uniform float band;
uniform vec2 sweep;
out vec4 finalColor;
float roundedBox(vec2 p, vec2 b, float r) {
    vec2 q = abs(p) - b + r;
    return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
}
void main() {
    vec2 p = fragTexCoord;
    float d = roundedBox(p, halfSize, radius);
    // An outline or a ring: the band of that width inside the edge.
    if (band > 0.0) d = abs(d + band * 0.5) - band * 0.5;
    float cover = clamp(0.5 - d / max(fwidth(d), 1e-4), 0.0, 1.0);
    // A part of a turn, in degrees clockwise on the screen from +x, as the 2D calls measure it.
    if (sweep.y - sweep.x < 360.0) {
        float a = mod(degrees(atan(p.y, p.x)) - sweep.x, 360.0);
        if (a > sweep.y - sweep.x) cover = 0.0;
    }
    finalColor = vec4(fragColor.rgb, fragColor.a * cover);
}
";

    private readonly Shader _shader;
    private readonly int _halfSize, _radius, _band, _sweep;

    public UiShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        _halfSize = Raylib.GetShaderLocation(_shader, "halfSize");
        _radius = Raylib.GetShaderLocation(_shader, "radius");
        _band = Raylib.GetShaderLocation(_shader, "band");
        _sweep = Raylib.GetShaderLocation(_shader, "sweep");
    }

    /// <summary>Whether the shader compiled; without it the caller draws with the plain 2D calls.</summary>
    public bool IsReady => _shader.Id != 0 && Raylib.IsShaderValid(_shader);

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels; with <paramref name="outline"/> above 0 only a band that wide inside its edge.</summary>
    public void RoundedRect(Rectangle r, float radius, float outline, RlColor color) =>
        Draw(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), new Vector2(r.Width * 0.5f, r.Height * 0.5f),
            MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f), outline, -720f, 720f, color);

    /// <summary>A disc, or with <paramref name="inner"/> above 0 a ring, over the turn from <paramref name="startDeg"/> to <paramref name="endDeg"/>.</summary>
    public void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, RlColor color) =>
        Draw(centre, new Vector2(outer), outer, inner > 0f ? outer - inner : 0f, startDeg, endDeg, color);

    private void Draw(Vector2 centre, Vector2 half, float radius, float band, float startDeg, float endDeg, RlColor color)
    {
        if (half.X <= 0f || half.Y <= 0f || color.A == 0) return;
        // What was batched before is drawn with its own settings; this quad then goes alone with these.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _halfSize, half, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _radius, radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _band, band, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _sweep, new Vector2(startDeg, endDeg), ShaderUniformDataType.Vec2);
        // Two pixels beyond the edge leave room for the edge's soft pixel at any angle.
        var reach = half + new Vector2(2f);
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(centre, -reach.X, -reach.Y);
        Corner(centre, -reach.X, reach.Y);
        Corner(centre, reach.X, reach.Y);
        Corner(centre, reach.X, -reach.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static void Corner(Vector2 centre, float x, float y)
    {
        Rlgl.TexCoord2f(x, y);
        Rlgl.Vertex2f(centre.X + x, centre.Y + y);
    }

    public void Dispose()
    {
        if (_shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
