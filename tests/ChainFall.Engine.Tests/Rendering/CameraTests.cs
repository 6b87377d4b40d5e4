/*
 * Checks how the camera maps between pixels and world points, how the main camera is chosen, and
 * how the screen and window focus report their state. The projection tests get a host and an aimed
 * camera from MakeCamera, then compare results with hand-worked values or map a point there and
 * back.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The host is made first, because the objects are created without naming a runtime and are
    /// expected to belong to this one.
    /// </summary>
    private static (HeadlessHost host, Camera cam) MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var host = new HeadlessHost();
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return (host, cam);
    }

    [Fact]
    public void HeadlessScreenIsPortrait540By960AndTheCameraFollowsItsAspect()
    {
        var (host, cam) = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        var screen = Screen.Of(host.Runtime);
        Assert.Equal((540, 960), (screen.Width, screen.Height));
        Assert.Equal(0.5625f, cam.Aspect, 5);
        Assert.Equal(new ScreenRect(0, 0, 540, 960), screen.SafeArea);
        screen.Resize(1000, 500);
        Assert.Equal(2f, cam.Aspect, 5);
        // An aspect set by hand replaces the screen's until ResetAspect, which returns to the
        // current 1000 / 500 and not to the ratio at the start.
        cam.Aspect = 0.7f;
        Assert.Equal(0.7f, cam.Aspect, 5);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect, 5);
    }

    [Theory]
    [InlineData(270f, 480f, 20f)]
    [InlineData(0f, 0f, 5f)]
    [InlineData(540f, 960f, 37f)]
    [InlineData(100f, 800f, 0.5f)]
    public void ScreenToWorldAndBackIsTheSamePoint(float x, float y, float depth)
    {
        var (_, cam) = MakeCamera(new Vector3(3, 10, 25), new Vector3(0, 0, 0), 40f);
        // The third component is the depth in front of the camera, so the way back must return it
        // along with the pixel. The cases cover the centre, two opposite corners and a very near
        // point.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void TheScreenCentreLooksAlongTheCameraAndTheTopEdgeIsHalfTheFieldOfViewUp()
    {
        var (_, cam) = MakeCamera(new Vector3(0, 0, 10), Vector3.Zero, 90f);
        Assert.Equal(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector3(270, 480, 10)), new Vec3Comparer(1e-4f));
        // 90° vertical: the top edge at depth 10 is 10 units up; the right edge 10 × aspect to the right.
        Assert.Equal(new Vector3(0, 10, 0), cam.ScreenToWorldPoint(new Vector3(270, 960, 10)), new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(5.625f, 0, 0), cam.ScreenToWorldPoint(new Vector3(540, 480, 10)), new Vec3Comparer(1e-4f));
        // Bottom-left origin: y grows upwards.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > 480f);
        // The camera stands at z = 10 and looks towards -z, so this point is 10 units behind it.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 20)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void ARayThroughAPixelPassesThroughThePointSeenThere()
    {
        var (_, cam) = MakeCamera(new Vector3(-2, 8, 12), new Vector3(1, 0, -3), 50f);
        var target = new Vector3(0.5f, 0.25f, -1f);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Measuring from the ray's own origin keeps the check valid wherever along the line the
        // ray starts. A dot product above 0.99999 allows about a quarter of a degree.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstAndForgetsDisabledOnes()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        Assert.Same(a, Camera.MainOf(host.Runtime));
        // The tag outranks creation order, and it takes effect although the camera already exists.
        b.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.MainOf(host.Runtime));
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        Assert.Same(a, Camera.MainOf(host.Runtime));
        a.Enabled = false;
        Assert.Null(Camera.MainOf(host.Runtime));
    }

    [Fact]
    public void WindowPointsFlipToScreenPoints()
    {
        var screen = new Screen(540, 960);
        // Only y flips, against the height: 960 - 10 = 950.
        Assert.Equal(new Vector2(10, 950), screen.FromWindowPoint(new Vector2(10, 10)));
        Assert.Equal(new Vector2(10, 10), screen.ToWindowPoint(new Vector2(10, 950)));
    }

    internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so a constant
        /// is the one hash that keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class WindowFocusTests
{
    [Fact]
    public void FocusChangesRaiseOnePauseOrResumeEach()
    {
        var host = new HeadlessHost();
        var focus = WindowFocus.Of(host.Runtime);
        var seen = new List<bool>();
        focus.PauseChanged += seen.Add;
        // Focus is already held at the start, so this report raises nothing, and neither does the
        // repeated loss below. The event carries true for a pause and false for a resume.
        focus.Report(true);
        focus.Report(false);
        focus.Report(false);
        focus.Report(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(focus.IsPaused);
    }
}
