using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using System.Numerics;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Services;
using ChainFall.Authoring;
using ChainFall.Game.Levels;

namespace ChainFall.Editor;

/// <summary>
/// The stage editor's scene: the authoring scene with the stage on its table, a sun, the orbiting
/// camera, the editing session on the stage and its panel. Works headless as well as in the window.
/// </summary>
public static class EditScene
{
    private const float SunElevation = 50f;
    private const float SunHeading = 30f;

    /// <param name="json">The stage file's text; a missing file starts from an empty stage.</param>
    /// <exception cref="StageFileException">The text is not a stage file.</exception>
    public static EditSession Build(GameRuntime runtime, string json, string path, bool existsOnDisk, GridLayout gridLayout, CurveLayout curveLayout)
    {
        var scene = new AuthorScene(runtime);
        var grid = scene.OpenStage(json, "", "", path);
        if (grid.LoadWarnings.Count > 0)
            throw new StageFileException($"{string.Join("; ", grid.LoadWarnings)}; it does not load in full, and saving it here would lose what is missing");

        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.8f, 0.84f, 0.92f);
        settings.AmbientIntensity = 0.5f;
        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = MathUtil.FromEuler(-SunElevation, SunHeading, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.ShadowStrength = 0.6f;
        settings.Sun = sun;

        var camera = scene.Camera;
        var cameraObject = camera.GameObject;
        camera.FieldOfView = StageFraming.CameraFieldOfView;
        camera.BackgroundColor = Color.FromHex("#2B3442");
        var orbit = cameraObject.AddComponent<EditCamera>();

        var session = grid.GameObject.AddComponent<EditSession>();
        session.Setup(grid, scene.GridSettings.YOffset, camera, orbit, scene.Scope.Resolve<CameraService>(), path, existsOnDisk, gridLayout, curveLayout,
            scene.BaseTables());
        var panel = EditPanel.Build(session);
        FrameTable(camera, orbit, panel);
        return session;
    }

    // The whole table, rims and all, between the status bar and the buttons (canvas units scale with the screen's width).
    private static void FrameTable(Camera camera, EditCamera orbit, EditPanel panel)
    {
        float scale = camera.PixelWidth / panel.ReferenceWidth;
        float x = TableTemplate.Width / 2f + 0.3f, z = TableTemplate.Depth / 2f + 0.3f;
        Vector3[] corners = [new(-x, 0.3f, -z), new(x, 0.3f, -z), new(-x, 0.3f, z), new(x, 0.3f, z), new(-x, -0.4f, z), new(x, -0.4f, z)];
        orbit.Frame(camera, corners, EditPanel.TopBand * scale, EditPanel.BottomBand * scale, 4f * scale);
    }
}
