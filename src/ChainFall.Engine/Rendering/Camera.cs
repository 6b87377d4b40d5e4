using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (−z). Its aspect follows the runtime's
/// <see cref="Screen"/> unless set. Screen points are pixels with the origin bottom-left (see
/// <see cref="Screen"/>); a screen point's z is the depth along the camera's forward axis in world units.
/// The conversions work without a window.
/// </summary>
public sealed class Camera : RenderComponent
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float? _aspect;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f)) throw new ArgumentOutOfRangeException(nameof(FieldOfView), value, $"field of view of camera '{Name}' must be 1 to 179 degrees");
            _fieldOfView = value;
        }
    }

    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width ÷ height: the screen's unless set; <see cref="ResetAspect"/> follows the screen again.</summary>
    public float Aspect
    {
        get => _aspect ?? Screen.Aspect;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Aspect), value, "aspect must be positive");
            _aspect = value;
        }
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Colour behind everything when the render settings have no sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; the main camera usually has the lowest.</summary>
    public int Depth { get; set; }

    public Screen Screen => Screen.Of(Runtime);
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The main camera of the calling thread's runtime.</summary>
    public static Camera? Main => GameRuntime.Current is { } rt ? MainOf(rt) : null;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? MainOf(GameRuntime runtime)
    {
        var cams = RenderWorld.Of(runtime).Cameras;
        Camera? first = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.CompareTag(MainCameraTag)) return c;
            if (first is null || c.Depth < first.Depth) first = c;
        }
        return first;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Runtime).Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);

    /// <summary>World to view space (the camera at the origin looking along −z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>A world point on the screen: pixels from the bottom-left, z the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(rot));
        float depth = -local.Z;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        // Points on the camera plane have no projection; keep them finite.
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * tanHalf * Aspect);
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX * 0.5f + 0.5f) * PixelWidth, (ndcY * 0.5f + 0.5f) * PixelHeight, depth);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        var local = dir * screen.Z; // dir has view-space z = −1
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through screen pixel (x, y); it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Vector3.Transform(ViewDirection(screen.X, screen.Y), Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at a viewport position (0..1 from the bottom-left) and depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>Half the size of the visible rectangle at a depth (width, height).</summary>
    public Vector2 FrustumHalfSizeAt(float depth)
    {
        float h = depth * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector2(h * Aspect, h);
    }

    // A view-space direction through the pixel, scaled so that its z is −1.
    private Vector3 ViewDirection(float x, float y)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float ndcX = x / PixelWidth * 2f - 1f;
        float ndcY = y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, -1f);
    }
}
