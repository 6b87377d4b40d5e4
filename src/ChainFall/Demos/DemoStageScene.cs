using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Haptics;
using ChainFall.Authoring;

namespace ChainFall.Demos;

/// <summary>
/// The stage demo's scene: one stage file on its table under a scheme's sky and light, the camera framed
/// on the table as the level service frames stage 0, and a driver that knocks the first domino over on
/// Space (or after a set time) and resets the stage on R.
/// </summary>
public static class DemoStageScene
{
    private const float SunElevation = 42f;
    private const float SunHeading = 30f;
    private const float AmbientIntensity = 0.48f;
    private const float ShadowStrength = 0.82f;

    /// <param name="makeStage">Makes the stage scene around the demo's flow; by default a stage of its own.</param>
    public static DemoStageDriver Build(GameRuntime runtime, string json, string source, Scheme? scheme, TextWriter output, float pushAt,
        Func<GameFlowService, StageHost>? makeStage = null)
    {
        var flow = new DemoFlow(output);
        // Pulses go to the debug log on a desktop (see them with --log).
        var stage = makeStage?.Invoke(flow) ?? new StageHost(runtime, flow, haptics: new DesktopHaptics(runtime.Log));
        var grid = stage.LoadStage(json, scheme?.TablePostfix ?? "", scheme?.ObstaclesPostfix ?? "", source);
        foreach (var warning in grid.LoadWarnings) output.WriteLine($"warning: {warning}");

        var settings = RenderSettings.Of(runtime);
        var skyPicture = LoadSky(scheme, output);
        if (skyPicture is not null)
        {
            var sky = new Material(Shader.Sky, "Sky");
            sky.SetTexture(ShaderProperties.MainTex, skyPicture);
            sky.SetFloat(ShaderProperties.Fade, 0f);
            settings.Skybox = sky;
        }
        LightStage(settings, scheme, skyPicture);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = StageFraming.CameraFieldOfView;
        cameraObject.Transform.Rotation = MathUtil.FromEuler(-StageFraming.CameraPitch, 0f, 0f);
        var table = grid.Table is { } t ? t.Transform.Position : grid.Transform.Position;
        cameraObject.Transform.Position = StageFraming.Position(table, cameraObject.Transform.Forward, camera.Aspect);

        var driver = new GameObject("Demo driver").AddComponent<DemoStageDriver>();
        driver.Setup(grid, output, pushAt);
        output.WriteLine($"{source}: {grid.Cells.Count} dominoes, {grid.Obstacles.Count} obstacles, {grid.Crystals.Count} crystals, {grid.TryCount} tries");
        output.WriteLine("Space: knock the first domino over   R: set the stage up again");
        return driver;
    }

    // A sky that cannot be read leaves the camera's plain background; the stage still plays.
    private static Texture2D? LoadSky(Scheme? scheme, TextWriter output)
    {
        if (scheme is null || scheme.Background.Length == 0) return null;
        try { return Texture2D.LoadPng(scheme.Background); }
        catch (InvalidDataException e)
        {
            output.WriteLine($"warning: scheme '{scheme.Name}': {e.Message}");
            return null;
        }
    }

    /// <summary>Sun angle and shadows that read well from the framing distance; the sky lends its colour to the ambient light and reflections.</summary>
    private static void LightStage(RenderSettings settings, Scheme? scheme, Texture2D? skyPicture)
    {
        var skyColor = skyPicture?.AverageColor() ?? new Color(0.72f, 0.8f, 0.92f);
        // A sky's own colour is too saturated to light by; half white keeps the table's colours true.
        settings.AmbientColor = Color.Lerp(skyColor, Color.White, 0.45f);
        settings.AmbientIntensity = AmbientIntensity;
        settings.EnvironmentColor = Color.Lerp(skyColor, Color.White, 0.3f);

        var sunObject = new GameObject("Sun");
        // Low enough that a domino one unit tall throws a shadow about its own height long, off to the side.
        sunObject.Transform.Rotation = MathUtil.FromEuler(-SunElevation, SunHeading, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = scheme?.LightColor ?? new Color(1f, 0.95f, 0.86f);
        sun.Intensity = scheme?.LightIntense ?? 1f;
        sun.ShadowStrength = ShadowStrength;
        settings.Sun = sun;
    }

    /// <summary>Says each outcome the stage reports.</summary>
    private sealed class DemoFlow(TextWriter output) : GameFlowService
    {
        public override void StageWin() => output.WriteLine("stage won");
        public override void NextTry() => output.WriteLine("the shot settled: next try");
        public override void StageLoose() => output.WriteLine("the shot settled: stage lost");
    }
}

/// <summary>Knocks the stage's first domino over towards the second, and sets the stage up again.</summary>
public sealed class DemoStageDriver : Component
{
    private const float PushSpeed = 2f;
    private GameGrid? _grid;
    private TextWriter _output = TextWriter.Null;
    private float _pushAt = -1f;
    private float _since;

    public GameGrid? Grid => _grid;

    internal void Setup(GameGrid grid, TextWriter output, float pushAt)
    {
        _grid = grid;
        _output = output;
        _pushAt = pushAt;
    }

    protected override void Update()
    {
        if (_grid is null) return;
        var keys = Keyboard.Of(Runtime);
        _since += Time.DeltaTime;
        if (keys.WasPressed(Key.Space) || (_pushAt >= 0f && _since >= _pushAt))
        {
            _pushAt = -1f;
            Knock();
        }
        if (keys.WasPressed(Key.R)) SetUpAgain();
    }

    /// <summary>Fires "a ball": the stage counts the shot, and the first domino tips towards the next one.</summary>
    public void Knock()
    {
        if (_grid is null || _grid.Cells.Count == 0) return;
        _grid.BallFired();
        var first = _grid.Cells[0];
        var towards = _grid.Cells.Count > 1
            ? Vector3.Normalize(_grid.Cells[1].Transform.Position - first.Transform.Position)
            : first.Transform.Forward;
        if (first.Rigidbody is { } body)
            body.AddForceAtPosition(towards * PushSpeed * body.Mass, first.Transform.Position + first.Transform.Up * 0.45f, ForceMode.Impulse);
        _output.WriteLine("knock");
    }

    public void SetUpAgain()
    {
        if (_grid is null) return;
        _grid.Reset();
        _grid.StartPlaying();
        _output.WriteLine("stage set up again");
    }
}
