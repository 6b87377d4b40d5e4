using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Input;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI.Drawing;
using ChainFall.Game.Ball;
using ChainFall.Game.Ball.Templates;
using ChainFall.Game.Services;

namespace ChainFall.Demos;

/// <summary>
/// The aiming demo on top of a stage demo: a camera service ticking every frame, a ball from the ball
/// template standing where the game puts it, the scheme's indicator colour, and a driver that hands out a
/// new ball whenever a shot has settled. A scripted drag takes the place of the mouse.
/// </summary>
public static class DemoAimScene
{
    internal static AimDemoDriver Build(StageScene scene, TextWriter output, Vector2? drag, bool fire)
    {
        var runtime = scene.Runtime;
        var camera = Camera.MainOf(runtime) ?? throw new InvalidOperationException("the stage demo made no camera");
        var cameras = new CameraService();
        cameras.Init(camera);
        runtime.Hook(FramePhase.Update, cameras.Tick);
        if (scene.Scheme is { } scheme) scene.Stage.Indicator.SetColor(scheme.IndicatorColor);

        var driver = new GameObject("Aim driver").AddComponent<AimDemoDriver>();
        driver.Setup(scene, cameras, camera, output);
        if (drag is { } offset)
        {
            // The script is the finger: the mouse would release the press at once.
            runtime.GetService<WindowUi>()?.Mouse.Dispose();
            driver.Script(offset, fire);
        }
        output.WriteLine("drag back from the ball and release to fire   R: set the stage up again");
        return driver;
    }
}

/// <summary>Keeps a ball waiting on the stage: a new one once a shot settled, and on R; plays a scripted drag.</summary>
public sealed class AimDemoDriver : Component
{
    // After the new ball's first second, when its trail is back.
    private const int ScriptStartFrame = 70;
    private const int ScriptDragFrames = 15;
    private const int ScriptReleaseDelay = 10;
    private const float OldBallLifetime = 3.5f;

    private readonly Template<ClickBall> _template = BallTemplate.Create();
    private StageScene? _scene;
    private CameraService? _cameras;
    private Camera? _camera;
    private TextWriter _output = TextWriter.Null;
    private ClickBall? _ball;
    private bool _wasCounting;
    private Vector2? _scriptOffset;
    private bool _scriptFires;
    private int _scriptFrame;
    private Vector2 _scriptFrom;

    public ClickBall? Ball => _ball;

    internal void Setup(StageScene scene, CameraService cameras, Camera camera, TextWriter output)
    {
        _scene = scene;
        _cameras = cameras;
        _camera = camera;
        _output = output;
        NewBall();
    }

    internal void Script(Vector2 offset, bool fire)
    {
        _scriptOffset = offset;
        _scriptFires = fire;
    }

    protected override void Update()
    {
        if (_scene is null) return;
        var grid = _scene.Driver.Grid;
        bool counting = grid?.IsCounting ?? false;
        if (_wasCounting && !counting) NewBall();
        _wasCounting = counting;
        if (Keyboard.Of(Runtime).WasPressed(Key.R)) NewBall();
        if (_scriptOffset is { } offset) PlayScript(offset);
    }

    private void NewBall()
    {
        if (_scene is null || _cameras is null || _camera is null) return;
        if (_ball is { IsDestroyed: false } old)
        {
            old.Hide();
            Tweens.Delay(Runtime, OldBallLifetime, () =>
            {
                old.KillAnim();
                GameObject.Destroy(old.GameObject);
            });
        }
        var stage = _scene.Stage;
        var ball = _template.Instantiate();
        ball.Init(stage.Indicator, _cameras, stage.RemoteSettings, _camera);
        ball.ForceMultiplier = stage.RemoteSettings.BallSpeed;
        ball.OnFired += (_, _) =>
        {
            _scene.Driver.Grid?.BallFired();
            _output.WriteLine("fired");
        };
        stage.Indicator.SetBall(ball);
        _ball = ball;
    }

    private void PlayScript(Vector2 offset)
    {
        var pointer = PointerInput.For(Runtime);
        int frame = _scriptFrame++;
        if (_ball is null || _camera is null) return;
        if (frame == ScriptStartFrame)
        {
            var s = _camera.WorldToScreenPoint(_ball.Transform.Position);
            _scriptFrom = new Vector2(s.X, s.Y);
            pointer.PointerDown(_scriptFrom);
        }
        else if (frame > ScriptStartFrame && frame <= ScriptStartFrame + ScriptDragFrames)
        {
            pointer.PointerMove(_scriptFrom + offset * ((frame - ScriptStartFrame) / (float)ScriptDragFrames));
        }
        else if (_scriptFires && frame == ScriptStartFrame + ScriptDragFrames + ScriptReleaseDelay)
        {
            pointer.PointerUp(pointer.Position);
            _scriptOffset = null;
        }
    }
}
