/*
 * Draws what has to be blended over the finished solid scene: fading or see-through meshes,
 * sprites, lines, trails and particles. While batches are collected, AddTransparent fills a reused
 * array; DrawTransparent then measures distances, sorts back to front and hands each item to the
 * method for its type. It needs Begin3D to have run for the same camera, since the distances and
 * the camera-facing ribbons and particles use the view vectors set there. Apart from meshes, which
 * go through the instanced lit path, shapes are queued as Rlgl quads, so the state changes here
 * are paired with flushes of the pending batch.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using ChainFall.Engine.Mathematics;
using Color = ChainFall.Engine.Mathematics.Color;

namespace ChainFall.Engine.Rendering.Gpu;

internal sealed unsafe partial class SceneRenderer
{
    private struct TransparentItem
    {
        public RenderComponent Target;
        public int Order;
        /// <summary>
        /// Depth along the view direction, not straight-line distance; it stays zero until
        /// DrawTransparent fills it in just before sorting.
        /// </summary>
        public float Distance;
    }

    // Lower sorting order first; within an order, farther first.
    private sealed class BackToFront : IComparer<TransparentItem>
    {
        public static readonly BackToFront Instance = new();
        /// <summary>
        /// The operands are swapped for distance to get descending order: (order 0, 5 away), (0, 9)
        /// and (1, 20) are drawn as 9, 5, 20.
        /// </summary>
        public int Compare(TransparentItem a, TransparentItem b) =>
            a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance);
    }

    // Insertion sort: the list is short and nearly sorted from frame to frame, and unlike Array.Sort
    // with a comparer it allocates nothing.
    private void SortBackToFront()
    {
        // Shifting stops at an equal item, so ties keep the order in which they were added and do
        // not swap places between frames.
        var cmp = BackToFront.Instance;
        for (int i = 1; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            int j = i - 1;
            while (j >= 0 && cmp.Compare(_transparent[j], item) > 0) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = item;
        }
    }

    /// <summary>
    /// Kept from frame to frame and doubled when full; entries from _transparentCount onward are
    /// leftovers and must not be read.
    /// </summary>
    private TransparentItem[] _transparent = new TransparentItem[64];
    /// <summary>
    /// Reset by CollectBatches, not by DrawTransparent.
    /// </summary>
    private int _transparentCount;
    /// <summary>
    /// The texture for particles whose material is missing or has no main texture.
    /// </summary>
    private Texture2D _softDot = null!;
    private RlShader _maskShader;
    private int _maskTextureLoc, _worldToMaskLoc, _maskCutoffLoc, _insideLoc;

    private void InitTransparent()
    {
        _softDot = Texture2D.SoftDot(64, 0.15f);
        _maskShader = Raylib.LoadShaderFromMemory(ShaderSources.MaskedSpriteVertex, ShaderSources.MaskedSpriteFragment);
        _maskTextureLoc = Raylib.GetShaderLocation(_maskShader, "maskTexture");
        _worldToMaskLoc = Raylib.GetShaderLocation(_maskShader, "worldToMask");
        _maskCutoffLoc = Raylib.GetShaderLocation(_maskShader, "maskCutoff");
        _insideLoc = Raylib.GetShaderLocation(_maskShader, "inside");
    }

    private void DisposeTransparent() => Raylib.UnloadShader(_maskShader);

    private void AddTransparent(RenderComponent target)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparentCount * 2);
        // Whatever is not a Renderer must be a ParticleSystem, or the cast throws; a new kind of
        // component needs its own branch here and a case in DrawTransparent.
        _transparent[_transparentCount++] = new TransparentItem
        {
            Target = target,
            Order = target is Renderer r ? r.SortingOrder : ((ParticleSystem)target).SortingOrder,
        };
    }

    private void DrawTransparent(Camera camera)
    {
        if (_transparentCount == 0) return;
        for (int i = 0; i < _transparentCount; i++)
        {
            ref var item = ref _transparent[i];
            var centre = item.Target is Renderer r ? r.Bounds.Center : item.Target.Transform.Position;
            // For a camera at the origin looking along +Z, a centre at (3, 0, 10) gets 10. Things
            // behind the camera get negative values and sort last within their order.
            item.Distance = Vector3.Dot(centre - _viewPosition, _viewForward);
        }
        SortBackToFront();

        // Flat quads must show from both sides. Depth writes are off so that blended things do not
        // cut holes in one another, while the depth test from Begin3D still hides them behind
        // solid ones.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++)
        {
            var target = _transparent[i].Target;
            switch (target)
            {
                case MeshRenderer mr: DrawTransparentMesh(mr); break;
                case SpriteRenderer sr: DrawSprite(sr); break;
                case LineRenderer lr: DrawLine(lr); break;
                case TrailRenderer tr: DrawTrail(tr); break;
                case ParticleSystem ps: DrawParticles(ps); break;
            }
            // Clears the reference so that the reused array does not keep a removed component
            // alive.
            _transparent[i].Target = null!;
        }
        // The last item's quads may still be queued; they must go out before blending, depth
        // writes and culling return to the values the next pass expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Opaque maps to Alpha as well, which is what a solid mesh needs while it fades out.
    /// </summary>
    private static Raylib_cs.BlendMode ToRaylib(BlendMode blend) =>
        blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;

    private void SetBlend(Material? material, BlendMode fallback)
    {
        // Quads queued by the previous item are drawn under their own blend mode first. A flush
        // also resets the batch's texture, so callers set theirs after this call.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(ToRaylib(material?.Blend ?? fallback));
    }

    private void DrawTransparentMesh(MeshRenderer mr)
    {
        // CollectBatches lets no mesh renderer through without a mesh and a material, which is why
        // both are taken as non-null here.
        var material = mr.SharedMaterial!;
        SetBlend(material, BlendMode.Transparent);
        _single[0] = Pack(mr);
        // A solid thing fading out shows only its front, as it did while it was solid.
        bool solid = material.Blend == BlendMode.Opaque && !material.DoubleSided;
        if (solid) Rlgl.EnableBackfaceCulling();
        // With cullingOff, DrawBatch leaves culling alone; otherwise a double-sided material would
        // switch it back on afterwards and the following quads would lose their back faces.
        DrawBatch(mr.Mesh!, material, _single, 1, cullingOff: true);
        if (solid) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
    }

    private void DrawSprite(SpriteRenderer sr)
    {
        if (sr.Sprite is null) return;
        var tint = sr.Color * sr.ResolveColor(ShaderProperties.Color, Color.White);
        if (tint.A <= 0.001f) return;
        SetBlend(sr.SharedMaterial, BlendMode.Transparent);
        // BeginMask returns false when no mask has a sprite. A sprite meant to show outside the
        // mask is then drawn whole.
        bool masked = sr.MaskInteraction != SpriteMaskInteraction.None && BeginMask(sr.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask);
        if (sr.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask && !masked) return; // no mask, nothing inside it

        var local = sr.LocalBounds;
        var m = sr.Transform.LocalToWorldMatrix;
        var min = local.Min; var max = local.Max;
        // The corners run bottom-left, bottom-right, top-right, top-left on the local z = 0 plane,
        // then go through the full matrix, so rotation and scale apply.
        var a = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        var b = Vector3.Transform(new Vector3(max.X, min.Y, 0), m);
        var c = Vector3.Transform(new Vector3(max.X, max.Y, 0), m);
        var d = Vector3.Transform(new Vector3(min.X, max.Y, 0), m);
        // Flipping swaps texture coordinates and leaves the corners where they are. V is 0 at the
        // top of the picture, so the lower corners take vBottom.
        float u0 = sr.FlipX ? 1 : 0, u1 = sr.FlipX ? 0 : 1, vTop = sr.FlipY ? 1 : 0, vBottom = sr.FlipY ? 0 : 1;

        Rlgl.SetTexture(_gpu.Get(sr.Sprite.Texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4f(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushed while the mask shader and its texture are bound, so that later items start from
        // the default shader.
        if (masked) { Rlgl.DrawRenderBatchActive(); Raylib.EndShaderMode(); }
        _stats.DrawCalls++;
    }

    // The first enabled mask clips; sprites use it through the masked-sprite shader.
    private bool BeginMask(bool inside)
    {
        // On true the mask shader is active and the caller must flush and end it; on false no
        // drawing state has been touched.
        SpriteMask? mask = null;
        for (int i = 0; i < _world.Masks.Count; i++) if (_world.Masks[i].Sprite is not null) { mask = _world.Masks[i]; break; }
        if (mask is null) return false;
        var sprite = mask.Sprite!;
        var size = sprite.Size;
        var min = new Vector2(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y);
        // Row-vector order: world to mask space, then the lower corner to the origin, then size to
        // 1. With size (2, 4) and pivot (0.5, 0.5), min is (-1, -2), so local (-1, -2) becomes (0,
        // 0) and (1, 2) becomes (1, 1).
        var toUv = mask.Transform.WorldToLocalMatrix * Matrix4x4.CreateTranslation(-min.X, -min.Y, 0) * Matrix4x4.CreateScale(1f / size.X, 1f / size.Y, 1f);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_maskShader);
        Raylib.SetShaderValueMatrix(_maskShader, _worldToMaskLoc, Matrix4x4.Transpose(toUv));
        // Bound after the flush above, because a flush forgets the extra textures of the batch.
        Raylib.SetShaderValueTexture(_maskShader, _maskTextureLoc, _gpu.Get(sprite.Texture));
        Raylib.SetShaderValue(_maskShader, _maskCutoffLoc, mask.AlphaCutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_maskShader, _insideLoc, inside ? 1 : 0, ShaderUniformDataType.Int);
        return true;
    }

    private void DrawLine(LineRenderer lr)
    {
        int n = lr.PositionCount;
        if (n < 2) return;
        var tint = lr.ResolveColor(ShaderProperties.Color, Color.White);
        SetBlend(lr.SharedMaterial, BlendMode.Transparent);
        Rlgl.SetTexture(_gpu.Get(lr.ResolveTexture(ShaderProperties.MainTex)).Id);
        Rlgl.Begin(DrawMode.Quads);
        // Four points make three segments, or four when looped, where the modulo joins point 3
        // back to point 0.
        int segments = lr.Loop ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            int i0 = s, i1 = (s + 1) % n;
            // Width and colour follow the segment index, not the length: three open points sit at
            // 0, 0.5 and 1 however far apart they are.
            float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
            RibbonQuad(lr.WorldPosition(i0), lr.WorldPosition(i1), Side(lr, i0, n), Side(lr, i1, n),
                lr.WidthAt(t0), lr.WidthAt(t1), lr.ColorAt(t0) * tint, lr.ColorAt(t1) * tint);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }

    // The direction across the ribbon at a point: perpendicular to the path and to the view.
    private Vector3 Side(LineRenderer lr, int i, int n)
    {
        // The tangent runs from the previous neighbour to the next, so both segments meeting at a
        // point get the same side and join without a gap. At the ends of an open line the point
        // stands in for its missing neighbour.
        var prev = lr.WorldPosition(i > 0 ? i - 1 : (lr.Loop ? n - 1 : i));
        var next = lr.WorldPosition(i < n - 1 ? i + 1 : (lr.Loop ? 0 : i));
        return SideOf(next - prev, lr.WorldPosition(i));
    }

    private Vector3 SideOf(Vector3 tangent, Vector3 at)
    {
        var toEye = _viewPosition - at;
        var side = Vector3.Cross(tangent, toEye);
        float len = side.Length();
        // The cross product vanishes when the points coincide or the path runs straight at the
        // eye; the camera's right then avoids dividing by zero.
        return len > 1e-6f ? side / len : _viewRight;
    }

    private static void RibbonQuad(Vector3 p0, Vector3 p1, Vector3 s0, Vector3 s1, float w0, float w1, Color c0, Color c1)
    {
        // Half the width goes to either side of the path, and the corners run around the quad. The
        // texture spans each segment once, u along it and v across. Must be called between
        // Begin(Quads) and End.
        var a = p0 - s0 * (w0 * 0.5f); var b = p0 + s0 * (w0 * 0.5f);
        var c = p1 + s1 * (w1 * 0.5f); var d = p1 - s1 * (w1 * 0.5f);
        Rlgl.Color4f(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4f(c0.R, c0.G, c0.B, c0.A); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4f(c1.R, c1.G, c1.B, c1.A); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Color4f(c1.R, c1.G, c1.B, c1.A); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawTrail(TrailRenderer tr)
    {
        int n = tr.PointCount;
        if (n < 2) return;
        var tint = tr.ResolveColor(ShaderProperties.Color, Color.White);
        if (tint.A <= 0.001f) return;
        float now = _runtime.Time.Time;
        SetBlend(tr.SharedMaterial, BlendMode.Transparent);
        Rlgl.SetTexture(_gpu.Get(tr.ResolveTexture(ShaderProperties.MainTex)).Id);
        Rlgl.Begin(DrawMode.Quads);
        // Index 0 is the oldest point; t runs from 0 at the object to 1 at the end of the trail's life.
        var prev = tr.GetPoint(0, out float prevTime);
        // Point 1 exists because trails with fewer than two points have returned already.
        var prevSide = SideOf(tr.GetPoint(1, out _) - prev, prev);
        for (int k = 1; k < n; k++)
        {
            var p = tr.GetPoint(k, out float time);
            var next = k + 1 < n ? tr.GetPoint(k + 1, out _) : p;
            var side = SideOf(next - tr.GetPoint(k - 1, out _), p);
            // Age as a share of the lifetime: with now = 10, a lifetime of 2 and a point laid at
            // 9.5, t is 0.25. The clamp holds points older than the lifetime at the end values.
            float t0 = Math.Clamp((now - prevTime) / tr.Lifetime, 0f, 1f);
            float t1 = Math.Clamp((now - time) / tr.Lifetime, 0f, 1f);
            RibbonQuad(prev, p, prevSide, side,
                MathUtil.Lerp(tr.StartWidth, tr.EndWidth, t0), MathUtil.Lerp(tr.StartWidth, tr.EndWidth, t1),
                Color.Lerp(tr.StartColor, tr.EndColor, t0) * tint, Color.Lerp(tr.StartColor, tr.EndColor, t1) * tint);
            // The next segment starts from this same point and side, which keeps the ribbon
            // unbroken.
            prev = p; prevTime = time; prevSide = side;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var material = ps.Material;
        // Additive applies just when there is no material; otherwise the material's own blend
        // decides.
        SetBlend(material, BlendMode.Additive);
        var tint = material?.Color ?? Color.White;
        var texture = material?.MainTexture ?? _softDot;
        bool local = !ps.SimulateInWorldSpace;
        var toWorld = ps.Transform.LocalToWorldMatrix;
        Rlgl.SetTexture(_gpu.Get(texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = ps.ColorOf(p) * tint;
            float h = ps.SizeOf(p) * 0.5f;
            // Local particles follow the system's transform, but only in position: its scale does
            // not change their size.
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Built from the camera's right and up, so the quad is parallel to the screen; a size
            // of 2 gives h = 1 and corners one unit out along both axes.
            var r = _viewRight * h; var u = _viewUp * h;
            var a = pos - r - u; var b = pos + r - u; var cc = pos + r + u; var d = pos - r + u;
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _stats.DrawCalls++;
    }
}
