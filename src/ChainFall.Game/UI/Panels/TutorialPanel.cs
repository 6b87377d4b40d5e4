using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Ball;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>
/// The first level's lesson: a hand over the ball shows the pull-back, over and over, and a guide line
/// on the table shows where to shoot. The hand goes as soon as the player starts to aim and comes back
/// with the next ball or the next stage; the panel closes itself, and the line goes for good, when the
/// level changes. The pointer passes through the panel to the ball.
/// </summary>
public sealed class TutorialPanel : Panel
{
    public const float HandPress = 0.9f;
    public const float HandFadeTime = 0.5f;

    private Image? handImage;
    private RectTransform? handTransform;
    private GameObject? caption;
    private List<float> moveDistance = new();
    private List<float> moveDuration = new();
    private List<Vector3> moveDirection = new();
    private List<Vector3> points0 = new(), points1 = new(), points2 = new(), points3 = new(), points4 = new();
    private List<List<Vector3>> trajectories = new();
    private Sequence _handAnimation;
    private Vector2 _handStartPoint;
    private Vector3 _handScale = Vector3.One;
    private DirectionIndicator? _indicator;
    private ClickBall? _ball;
    private Camera? _camera;
    private GameFlowService? _flowService;
    private TutorialService? _tutService;
    private LevelService? _levelService;
    private readonly EventHandler<EventArgs> _hideOnAim;
    private readonly EventHandler<LevelEventArgs> _hide, _show, _showNextTry, _close;
    private readonly Action<int, int> _screenResized;
    private Screen? _screen;

    public TutorialPanel()
    {
        _hideOnAim = (_, _) => HideHand();
        _hide = (_, _) => HideHand();
        _show = (_, _) => Show();
        _showNextTry = (_, _) => ShowNextTry();
        _close = (_, _) => Close();
        _screenResized = (_, _) => FollowTheBall();
    }

    public Image? HandImage => handImage;
    public RectTransform? HandTransform => handTransform;
    public Vector2 HandStartPoint => _handStartPoint;
    public bool IsHandAnimating => _handAnimation.IsActive;
    public ClickBall? CurrentBall => _ball;
    public IReadOnlyList<IReadOnlyList<Vector3>> Trajectories => trajectories;

    [Inject]
    public void Init(DirectionIndicator indicator, Camera camera, GameFlowService flowService, LevelService levelService, TutorialService tutService)
    {
        _indicator = indicator;
        _camera = camera;
        _flowService = flowService;
        _levelService = levelService;
        _tutService = tutService;
        trajectories = new List<List<Vector3>> { points0, points1, points2, points3, points4 };
    }

    /// <summary>The hand, its caption, and the authored lesson: per stage the hand's move and the guide line's points (stages 0 to 4).</summary>
    public void Compose(Image hand, GameObject? handCaption, TutorialData data)
    {
        handImage = hand;
        handTransform = hand.Rect;
        caption = handCaption;
        moveDistance = data.MoveDistance.ToList();
        moveDuration = data.MoveDuration.ToList();
        moveDirection = data.MoveDirection.ToList();
        points0 = data.Points[0].ToList();
        points1 = data.Points[1].ToList();
        points2 = data.Points[2].ToList();
        points3 = data.Points[3].ToList();
        points4 = data.Points[4].ToList();
        trajectories = new List<List<Vector3>> { points0, points1, points2, points3, points4 };
    }

    protected override void OnOpen()
    {
        if (_indicator is null || handTransform is null) return;
        _ball = _indicator.Ball;
        PlaceHandOverBall();
        _indicator.OnShow += _hideOnAim;
        _screen = Screen.Of(Runtime);
        _screen.Resized += _screenResized;
        _handScale = handTransform.Transform.LocalScale;
        EnableImage();
        Replay();
        _tutService?.SetPoints(trajectories[0], 0);
        _tutService?.Show();
        if (_flowService is { } flow)
        {
            flow.OnStageChanging += _hide;
            flow.OnStageChange += _show;
            flow.OnNextTry += _showNextTry;
            flow.OnLevelChange += _close;
        }
    }

    protected override void OnClosing()
    {
        if (_indicator is not null) _indicator.OnShow -= _hideOnAim;
        if (_screen is not null) _screen.Resized -= _screenResized;
        _screen = null;
    }

    // The window was resized or went full screen: the ball is somewhere else on the screen now, and a
    // hand still showing the pull-back starts again over it.
    private void FollowTheBall()
    {
        if (!_handAnimation.IsActive) return;
        PlaceHandOverBall();
        handTransform!.Transform.LocalScale = _handScale;
        Replay();
    }

    /// <summary>The loop of the hand for <paramref name="stageNumber"/>: press, pull back, fade, start again. Returned paused.</summary>
    public Sequence HandAnimation(int stageNumber)
    {
        var rect = handTransform!;
        var image = handImage!;
        var start = rect.Position;
        var direction = At(moveDirection, stageNumber);
        float distance = At(moveDistance, stageNumber) * CanvasScale();
        var target = new Vector2(start.X + direction.X * distance, start.Y + direction.Y * distance);
        var scale = rect.Transform.LocalScale;
        var press = scale * HandPress;
        rect.Transform.LocalScale = press;
        float duration = At(moveDuration, stageNumber);
        return Tweens.Sequence(Runtime)
            .Append(rect.MoveTo(target, duration).SetEase(Ease.InOutCubic))
            .Join(rect.Transform.ScaleTo(scale, duration).SetEase(Ease.InOutCubic))
            .Append(image.ColorTo(Color.White.WithAlpha(0f), HandFadeTime))
            .AppendCallback(() =>
            {
                rect.Position = start;
                rect.Transform.LocalScale = press;
            })
            .Append(image.ColorTo(Color.White, HandFadeTime))
            .SetLoops(-1)
            .SetTarget(this)
            .Pause();
    }

    public void EnableImage()
    {
        if (handImage is not null) handImage.Enabled = true;
        caption?.SetActive(true);
    }

    /// <summary>
    /// Aiming began, or a stage is about to change: the hand goes; the guide line stays. (Not the panel's
    /// own <see cref="Panel.Hide"/>, which makes the whole panel invisible.)
    /// </summary>
    public void HideHand()
    {
        StopHand();
        if (handImage is not null) handImage.Enabled = false;
        caption?.SetActive(false);
    }

    /// <summary>A new stage: the hand comes back over its ball and the guide line moves to it.</summary>
    public void Show()
    {
        if (_indicator is null || handTransform is null) return;
        _ball = _indicator.Ball;
        PlaceHandOverBall();
        handTransform.Transform.LocalScale = _handScale;
        Replay();
        EnableImage();
        _tutService?.SetPoints(At(trajectories, Stage), Stage);
    }

    /// <summary>Another ball for the same stage: the hand starts again where it was over the first ball.</summary>
    public void ShowNextTry()
    {
        if (handTransform is null) return;
        handTransform.Position = _handStartPoint;
        handTransform.Transform.LocalScale = _handScale;
        Replay();
        EnableImage();
        _tutService?.SetPoints(At(trajectories, Stage), Stage);
    }

    /// <summary>The level changed: the lesson is over.</summary>
    public void Close()
    {
        if (_flowService is { } flow)
        {
            flow.OnStageChanging -= _hide;
            flow.OnStageChange -= _show;
            flow.OnNextTry -= _showNextTry;
            flow.OnLevelChange -= _close;
        }
        _tutService?.Close();
        StopHand();
        Close(0f);
    }

    /// <summary>Fades the guide line out; nothing in the game calls it.</summary>
    public void HideTrajectory() => _tutService?.Hide();

    private void Replay()
    {
        StopHand();
        if (handImage is not null) handImage.Color = Color.White;
        _handAnimation = HandAnimation(Stage);
        _handAnimation.Play();
    }

    private void StopHand()
    {
        if (_handAnimation.IsActive) _handAnimation.Kill();
        _handAnimation = default;
    }

    private void PlaceHandOverBall()
    {
        if (handTransform is null || _indicator?.BallTransform is not { } ball || _camera is null) return;
        var screen = _camera.WorldToScreenPoint(ball.Position);
        _handStartPoint = new Vector2(screen.X, screen.Y);
        handTransform.Position = _handStartPoint;
    }

    // The authored moves are in canvas units; the hand moves in screen pixels.
    private float CanvasScale() => handTransform?.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    private int Stage => _levelService?.CurrentStage ?? 0;

    // The lesson is authored for the first level's stages; a longer level repeats the last stage's lesson.
    private static T At<T>(IReadOnlyList<T> list, int index) => list[Math.Clamp(index, 0, list.Count - 1)];
}

/// <summary>The authored lesson of the tutorial: per stage the hand's move and the guide line (stages 0 to 4).</summary>
public sealed record TutorialData(IReadOnlyList<float> MoveDistance, IReadOnlyList<float> MoveDuration, IReadOnlyList<Vector3> MoveDirection,
    IReadOnlyList<IReadOnlyList<Vector3>> Points);
