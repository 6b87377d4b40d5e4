using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Game.Levels;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Services;

/// <summary>
/// The first level's guide line: a soft white line on the table from the ball towards where the shot
/// should go. The tutorial panel hands it the points of each stage, authored for a stage standing at
/// the origin; the stages of a level stand side by side along −x, so stage k's points move by k
/// stage spacings of the first level.
/// </summary>
public sealed class TutorialService : Component
{
    public const float FadeTime = 0.2f;
    public const float LineWidth = 0.3f;

    private LineRenderer? _line;
    private Material? _lineMaterial;
    private LevelService? _levelService;
    private IReadOnlyList<Level> _levels = Array.Empty<Level>();
    private Vector3[] _shifted = new Vector3[8];

    public static Color ShowColor => new(1f, 1f, 1f, 0.8f);
    public static Color HideColor => new(1f, 1f, 1f, 0f);

    /// <summary>The line the points go to; the scene builder gives it.</summary>
    public LineRenderer? Line => _line;

    /// <summary>The level service of the game whose first level the line belongs to.</summary>
    public LevelService? Levels => _levelService;

    [Inject]
    public void Init(LevelService levelService, IReadOnlyList<Level> levels)
    {
        _levelService = levelService;
        _levels = levels;
    }

    /// <summary>Hands the service the line it drives (made by <see cref="Create"/>).</summary>
    public void Compose(LineRenderer line) => _line = line;

    protected override void Start()
    {
        _lineMaterial = _line?.SharedMaterial;
        if (_line is not null) _line.Enabled = false;
    }

    /// <summary>Loads the line with <paramref name="points"/>, moved to stage <paramref name="stage"/> of the first level.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points, int stage)
    {
        if (_line is null) return;
        float spacing = _levels.Count > 0 ? _levels[0].StagesSpacing : Level.DefaultStageSpacing;
        float offset = stage * spacing;
        if (_shifted.Length < points.Count) _shifted = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) _shifted[i] = points[i] - new Vector3(offset, 0f, 0f);
        _line.SetPositions(_shifted.AsSpan(0, points.Count));
    }

    public void Show()
    {
        if (_line is null) return;
        _line.Enabled = true;
        if (_lineMaterial is { } material)
        {
            Tweens.Kill(Runtime, material);
            material.ColorTo(Runtime, ShowColor, FadeTime);
        }
    }

    public void Hide()
    {
        if (_lineMaterial is not { } material) return;
        Tweens.Kill(Runtime, material);
        var line = _line;
        material.ColorTo(Runtime, HideColor, FadeTime).OnComplete(() => { if (line is not null) line.Enabled = false; });
    }

    /// <summary>The tutorial is over: the line goes for good and the service stops.</summary>
    public void Close()
    {
        if (_line is not null) _line.Enabled = false;
        Enabled = false;
    }

    /// <summary>The service's object for the game scene: the line starts off, and clear until shown.</summary>
    public static TutorialService Create(Scene scene)
    {
        var go = new GameObject(nameof(TutorialService), null, scene);
        var lineObject = new GameObject("TutorialLine", go.Transform, scene);
        var line = lineObject.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Sprite, "TutorialLine") { Color = HideColor };
        line.StartWidth = LineWidth;
        line.EndWidth = LineWidth * 0.5f;
        line.StartColor = Color.White;
        line.EndColor = new Color(1f, 1f, 1f, 0.35f);
        line.Enabled = false;
        var service = go.AddComponent<TutorialService>();
        service.Compose(line);
        return service;
    }
}
