/*
 * Checks the camera service on a camera in a headless host: the screen-shape flags, the shake, the
 * slide along X and the bottom safe area. Make builds the host, camera and service that each test
 * works on. The tests advance a shake by calling host.Step and then service.Tick, while the slide
 * needs host steps alone. Start is the position a finished or cancelled shake must give back
 * exactly.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Services;

namespace ChainFall.Game.Tests.Services;

public sealed class CameraServiceTests
{
    // A frame time that binary floats hold exactly, so a shake's budget runs out on a known tick.
    private const float Frame = 1f / 64f;
    /// <summary>
    /// X is 1 rather than 0 so that a slide to an absolute X differs from a slide by an offset: −24
    /// taken as an offset would end at −23.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 12f, 30f);

    private static (HeadlessHost host, Camera camera, CameraService service) Make(float? aspect = null)
    {
        var host = new HeadlessHost(Frame);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = Start;
        if (aspect is { } a) camera.Aspect = a;
        var service = new CameraService();
        service.Init(camera);
        return (host, camera, service);
    }

    [Theory]
    [InlineData(0.5625f, false, false)] // 9:16
    [InlineData(0.74f, false, false)]   // exactly 0.74 is not a tablet
    [InlineData(0.7401f, true, false)]
    [InlineData(0.75f, true, false)]    // 3:4
    [InlineData(1.7778f, true, false)]  // landscape
    [InlineData(0.5f, false, false)]    // exactly 0.5 is not extra tall
    [InlineData(0.4999f, false, true)]
    [InlineData(0.4618f, false, true)]  // 9:19.5
    public void TheScreenShapeIsReadFromTheCamerasAspect(float aspect, bool tablet, bool wide)
    {
        var (_, _, service) = Make(aspect);
        Assert.Equal((tablet, wide), (service.IsTablet, service.IsWide));
    }

    /// <summary>
    /// A tick costs frame time × decrease, and the expected count is of ticks after which the shake
    /// still runs. With 2.5 a tick costs 2.5 ÷ 64 ≈ 0.039, so 0.5 lasts 12.8 ticks: the 13th
    /// overruns it and the 14th restores the camera. A duration of zero or less starts no shake, so
    /// the loop is never entered.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 16)]   // the budget reaches exactly 0 on the 16th tick; the 17th puts the camera back
    [InlineData(0.5f, 2.5f, 13)] // a ball on the table: about 0.2 s
    [InlineData(0.5f, 1f, 32)]   // a bomb: half a second
    [InlineData(0f, 1f, 0)]
    [InlineData(-1f, 1f, 0)]
    public void AShakeMovesTheCameraWithinItsRadiusUntilItsBudgetIsUsedUpThenPutsItBack(float duration, float decrease, int shakenTicks)
    {
        var (host, camera, service) = Make();
        const float amount = 0.2f;
        service.Shake(amount, duration, decrease);

        int shaken = 0;
        // The cap turns a shake that never ends into a wrong count instead of a hang.
        while (service.IsShaking && shaken < 1000)
        {
            host.Step();
            service.Tick();
            if (!service.IsShaking) break;
            shaken++;
            Assert.InRange(Vector3.Distance(camera.Transform.Position, Start), 0f, amount);
        }

        Assert.Equal(shakenTicks, shaken);
        Assert.Equal(Start, camera.Transform.Position);
    }

    [Fact]
    public void ASecondShakeWhileOneRunsChangesNothingEvenIfStronger()
    {
        var (host, camera, service) = Make();
        service.Shake(0.01f, 0.5f, 2f);
        host.Step();
        service.Tick();
        service.Shake(5f, 10f, 1f);

        // One tick has already run. Sixteen shaken ticks and the restoring one make 17; had the
        // second shake taken over, its budget of 10 would last 640 ticks.
        int ticks = 1;
        for (; service.IsShaking; ticks++)
        {
            Assert.InRange(Vector3.Distance(camera.Transform.Position, Start), 0f, 0.01f);
            host.Step();
            service.Tick();
        }
        Assert.Equal(17, ticks);
        Assert.Equal(Start, camera.Transform.Position);
    }

    [Fact]
    public void ResettingWithoutAShakeLeavesTheCameraWhereItIs()
    {
        var (_, camera, service) = Make();
        // Moved away from Start, so a reset that wrote back an earlier position would show.
        camera.Transform.Position = new Vector3(4f, 5f, 6f);
        service.ResetShake();
        Assert.Equal(new Vector3(4f, 5f, 6f), camera.Transform.Position);
    }

    [Fact]
    public void MovingByXEndsTheShakeAndSlidesTheCameraForFiveSecondsEasedInAndOut()
    {
        var (host, camera, service) = Make();
        service.Shake(0.3f, 1f, 1f);
        host.Step();
        service.Tick();

        service.MoveCameraByX(-24f);
        Assert.False(service.IsShaking);
        Assert.Equal(Start, camera.Transform.Position);

        host.StepSeconds(2.5f);
        Assert.Equal(new Vector3(-11.5f, Start.Y, Start.Z), camera.Transform.Position); // half-way: 1 + (−24 − 1) ÷ 2
        Assert.False(service.CamMoved);
        // The extra frame carries the clock past the five-second end, where CamMoved turns true.
        host.StepSeconds(2.5f + Frame);
        Assert.Equal(new Vector3(-24f, Start.Y, Start.Z), camera.Transform.Position);
        Assert.True(service.CamMoved);
    }

    [Fact]
    public void TheBottomSafeAreaIsTheSafeRectanglesLowerEdgeAndIsLogged()
    {
        var (host, _, service) = Make();
        Screen.Of(host.Runtime).SafeArea = new ScreenRect(0f, 34f, 540f, 890f);
        Assert.Equal(34f, service.BottomSafeArea());
        // The list is searched for a whole equal line, so the trailing space counts.
        Assert.Contains("bottom safe area start from 34 ", host.Runtime.Log.RecentLines());
    }
}
