using System.Collections;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Routines;
using ChainFall.Engine.UI;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.UI.Controls;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Controllers;

/// <summary>
/// The row of stage dots: one per stage of the level, the current one highlighted, and a line from the
/// start of the row to just before the current dot. Dots are made from the template as a level needs
/// them and kept for later levels.
/// </summary>
public sealed class ProgressController : Component
{
    /// <summary>The line stops this many canvas units before the current dot's centre.</summary>
    public const float LineGap = 16f;
    /// <summary>How long the line waits for the row to get its width before it is placed anyway.</summary>
    public const float LayoutWait = 3f;
    public const float MinimumRowWidth = 0.01f;

    private RectTransform? progressLine;
    private GameObject? progressDot;
    private RectTransform? dotsRoot;
    private readonly List<ProgressDot> _dots = new();
    private LevelService? _levelService;
    private GameFlowService? _flowService;
    private Vector3 _activeDotPos;
    private readonly EventHandler<LevelEventArgs> _levelChanged;
    private readonly EventHandler<LevelEventArgs> _stageChanged;
    private Routine? _lineRoutine;

    public ProgressController()
    {
        _levelChanged = LevelChanged;
        _stageChanged = StageChanged;
    }

    /// <summary>The screen position (pixels, y up; z 0) of the current stage's dot: where the lost-stage marker goes.</summary>
    public Vector3 ActiveDotPos => _activeDotPos;

    public IReadOnlyList<ProgressDot> Dots => _dots;
    public RectTransform? ProgressLine => progressLine;
    public RectTransform? DotsRoot => dotsRoot;

    [Inject]
    public void Init(LevelService levelService, GameFlowService flowService)
    {
        _levelService = levelService;
        _flowService = flowService;
    }

    /// <summary>The scene's line, dot template (a live object, kept inactive) and row.</summary>
    public void Compose(RectTransform line, GameObject dotTemplate, RectTransform row)
    {
        progressLine = line;
        progressDot = dotTemplate;
        dotsRoot = row;
    }

    protected override void Awake()
    {
        progressDot?.SetActive(false);
        LevelChanged(this, new LevelEventArgs { IsFirst = true });
    }

    protected override void OnEnable()
    {
        if (_flowService is null) return;
        _flowService.OnLevelChange += _levelChanged;
        _flowService.OnStageChange += _stageChanged;
    }

    protected override void OnDisable()
    {
        if (_flowService is null) return;
        _flowService.OnLevelChange -= _levelChanged;
        _flowService.OnStageChange -= _stageChanged;
    }

    public void LevelChanged(object? sender, LevelEventArgs e) => Reset(_levelService?.StagesCount ?? 0, e.IsFirst);

    public void StageChanged(object? sender, LevelEventArgs e) => SetStage(_levelService?.CurrentStage ?? 0);

    /// <summary>Rebuilds the row for <paramref name="stageCount"/> stages, the first highlighted.</summary>
    public void Reset(int stageCount, bool first)
    {
        _ = first;
        StopRoutine(_lineRoutine);
        _lineRoutine = null;
        progressLine?.KillTweens();
        foreach (var dot in _dots)
        {
            dot.Unselect(false);
            dot.GameObject.SetActive(false);
        }
        for (int i = 0; i < stageCount; i++)
        {
            if (i < _dots.Count) _dots[i].GameObject.SetActive(true);
            else if (MakeDot() is { } dot) _dots.Add(dot);
        }
        if (progressLine is not null) progressLine.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        if (GameObject.ActiveInHierarchy) _lineRoutine = StartRoutine(LineRoutine(0));
        if (_dots.Count > 0) _dots[0].Select(false);
    }

    /// <summary>Highlights stage <paramref name="stageNumber"/> (from 0) and moves the line to it.</summary>
    public void SetStage(int stageNumber)
    {
        Runtime.Log.Write("Set stage");
        int i = 0;
        foreach (var dot in _dots)
        {
            if (!dot.GameObject.ActiveSelf) continue;
            if (i == stageNumber)
            {
                dot.Select(true);
                _activeDotPos = DotPosition(dot);
            }
            else dot.Unselect(true);
            i++;
        }
        MoveLine(stageNumber);
    }

    /// <summary>Stretches the line from the row's left edge to <see cref="LineGap"/> units before dot <paramref name="stageNumber"/>.</summary>
    public void MoveLine(int stageNumber)
    {
        if (progressLine is null || dotsRoot is null || stageNumber < 0 || stageNumber >= _dots.Count) return;
        // Dots just activated or made have not been placed yet: lay the row out before measuring it.
        UiSystem.For(Runtime).UpdateLayout();
        var dot = _dots[stageNumber];
        var dotRect = dot.GetComponent<RectTransform>();
        float x = dotRect?.AnchoredPosition.X ?? 0f;
        float w = RowWidth();
        // A row without width gives no length; the line stays as it is rather than becoming infinite.
        if (w >= MinimumRowWidth) progressLine.Transform.LocalScale = new Vector3(Math.Max(0f, (x - LineGap) / w), 1f, 1f);
        _activeDotPos = DotPosition(dot);
    }

    private IEnumerator LineRoutine(int stageNumber)
    {
        // A row rebuilt while its scene wakes is laid out in the next frame: measured now, its dots all stand at 0.
        yield return null;
        float waited = 0f;
        while (RowWidth() < MinimumRowWidth && waited < LayoutWait)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        MoveLine(stageNumber);
        _lineRoutine = null;
    }

    private float RowWidth()
    {
        if (dotsRoot is null) return 0f;
        var r = dotsRoot.LocalRect;
        return r.XMax - r.XMin;
    }

    private ProgressDot? MakeDot()
    {
        if (progressDot is null || dotsRoot is null) return null;
        var copy = GameObject.Instantiate(progressDot, dotsRoot.Transform);
        copy.SetActive(true);
        return copy.GetComponent<ProgressDot>();
    }

    private static Vector3 DotPosition(ProgressDot dot)
    {
        var rect = dot.GetComponent<RectTransform>();
        if (rect is null) return dot.Transform.Position;
        var p = rect.ScreenRect.Center;
        return new Vector3(p.X, p.Y, 0f);
    }
}
