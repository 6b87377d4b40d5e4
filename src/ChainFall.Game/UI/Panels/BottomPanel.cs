/*
 * Rewrites the ball counter whenever the flow service reports a level, stage or shot event while
 * the panel is open. Opening subscribes one shared handler and closing removes it; the handler
 * recomputes the number from the level service. Init and Compose must come before opening, because
 * a missing service or text skips its step silently.
 */
using System.Numerics;
using ChainFall.Engine.UI;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>The bottom bar: how many balls are left on this stage.</summary>
public sealed class BottomPanel : Panel
{
    /// <summary>How far the bar moves up on an extra-tall screen, in screen pixels.</summary>
    public const float WideDeviceLift = 100f;

    private Text? ballCounter;
    private LevelService? _levelService;
    private GameFlowService? _flowService;
    private CameraService? _camService;
    private readonly EventHandler<LevelEventArgs> _levelChanged;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to an instance method.
    /// </summary>
    public BottomPanel() => _levelChanged = LevelChanged;

    public Text? BallCounter => ballCounter;

    [Inject]
    public void Init(LevelService levelService, GameFlowService flowService, CameraService camService)
    {
        _levelService = levelService;
        _flowService = flowService;
        _camService = camService;
    }

    public void Compose(Text counter) => ballCounter = counter;

    protected override void Start()
    {
        // A null camera service also fails this pattern, so the bar then stays put.
        if (_camService is not { IsWide: true }) return;
        Runtime.Log.Write("Setting positions for wide device");
        var rect = GetComponent<RectTransform>();
        if (rect is not null) rect.Position += new Vector2(0f, WideDeviceLift);
    }

    protected override void OnOpen()
    {
        if (_flowService is null) return;
        // Removing first keeps a repeated open from subscribing twice, and removing an absent
        // handler does nothing.
        Unsubscribe(_flowService);
        _flowService.OnLevelChange += _levelChanged;
        _flowService.OnStageChange += _levelChanged;
        _flowService.OnBallFired += _levelChanged;
        // The events report only later changes, so the current count is written now; the handler
        // reads neither argument.
        LevelChanged(this, null);
    }

    protected override void OnClose()
    {
        if (_flowService is not null) Unsubscribe(_flowService);
    }

    /// <summary>Shows the balls left: the stage's tries (at least one) less the balls fired.</summary>
    public void LevelChanged(object? sender, LevelEventArgs? e)
    {
        if (_levelService is null || ballCounter is null) return;
        int tries = _levelService.TryCount;
        // With TryCount 0 and no ball fired this shows 1; with 3 tries and 1 fired, 2.
        if (tries == 0) tries = 1;
        ballCounter.Value = NumberText.Of(tries - _levelService.BallsFired);
    }

    private void Unsubscribe(GameFlowService flow)
    {
        flow.OnLevelChange -= _levelChanged;
        flow.OnStageChange -= _levelChanged;
        flow.OnBallFired -= _levelChanged;
    }
}
