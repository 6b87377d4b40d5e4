using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Integration;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Tests.Grid;
using ChainFall.Authoring;

namespace ChainFall.Game.Tests.Ball;

/// <summary>
/// A headless game scene for aiming: real physics, the stage host (indicator and trail from their
/// templates), a camera framed on a table at the origin as the game frames stage 0, the camera service
/// ticking, and balls made by the ball factory from the ball template. The pointer is driven like a finger.
/// </summary>
public sealed class AimFixture : IDisposable
{
    public const float BallSpeed = 12.5f;

    public AimFixture(IRemoteConfigService? remote = null)
    {
        Haptics = new RecordingHaptics();
        (Host, Stage) = StageHost.Headless(new RecordingFlow(() => Host!.Time.TimeSinceSceneLoad), Haptics, remote: remote);
        Flow = (RecordingFlow)Stage.Flow;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = StageFraming.CameraFieldOfView;
        cameraObject.Transform.Rotation = MathUtil.FromEuler(-StageFraming.CameraPitch, 0f, 0f);
        cameraObject.Transform.Position = StageFraming.Position(Vector3.Zero, cameraObject.Transform.Forward, Camera.Aspect);

        Scope = Stage.Scope.CreateChild(Host.Runtime.Scenes.CreateScene("Aim"), new ActionInstaller(b =>
        {
            b.BindInstance(Camera);
            b.Bind<CameraService>().AsSingle().WithHooks();
            b.BindFactory<ClickBall, ClickBall.Factory>().FromTemplate(BallTemplate.Create());
        }));
        CameraService = Scope.Resolve<CameraService>();
        Pointer = PointerInput.For(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    public StageHost Stage { get; }
    public RecordingFlow Flow { get; }
    public RecordingHaptics Haptics { get; }
    public Camera Camera { get; }
    public ContainerScope Scope { get; }
    public CameraService CameraService { get; }
    public PointerInput Pointer { get; }
    public DirectionIndicator Indicator => Stage.Indicator;

    /// <summary>A new ball from the factory, given the game's ball speed and handed to the indicator, after its first frame.</summary>
    public ClickBall CreateBall(Vector3? position = null)
    {
        var ball = Scope.Resolve<ClickBall.Factory>().Create();
        ball.ForceMultiplier = BallSpeed;
        if (position is { } p) ball.Transform.Position = p;
        Stage.Indicator.SetBall(ball);
        Host.Step();
        return ball;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses on the ball and drags by <paramref name="offset"/> pixels in <paramref name="steps"/> moves, one frame each, without releasing.</summary>
    public void Drag(ClickBall ball, Vector2 offset, int steps = 4)
    {
        var from = ScreenOf(ball.Transform.Position);
        Pointer.PointerDown(from);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.PointerMove(from + offset * (i / (float)steps));
            Host.Step();
        }
    }

    /// <summary>A whole pull-back shot: press on the ball, drag by <paramref name="offset"/> pixels, release there.</summary>
    public void Shoot(ClickBall ball, Vector2 offset)
    {
        Drag(ball, offset);
        Pointer.PointerUp(Pointer.Position);
    }

    /// <summary>Where the pointer's ray meets the horizontal plane at <paramref name="height"/>.</summary>
    public Vector3 OnPlane(Vector2 screen, float height)
    {
        var ray = Camera.ScreenPointToRay(screen);
        return ray.GetPoint((height - ray.Origin.Y) / ray.Direction.Y);
    }

    public void Dispose()
    {
        Scope.Dispose();
        Stage.Dispose();
    }
}
