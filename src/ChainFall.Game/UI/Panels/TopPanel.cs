using ChainFall.Engine.Rendering;
using ChainFall.Engine.UI;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>The top bar: the level being played and the next one, and the crystal balance with its icon.</summary>
public sealed class TopPanel : Panel
{
    /// <summary>The crystal icon's animator trigger for a new crystal.</summary>
    public const string CollectedTrigger = "Collected";

    private Text? currentLevelText;
    private Text? nextLevelText;
    private Text? crystalCountText;
    private Animator? crystallAnimator;
    private GameFlowService? _flowService;
    private LevelService? _levelService;
    private CrystalService? _crystalService;
    private readonly EventHandler<int> _collectedCrystal;
    private readonly EventHandler<LevelEventArgs> _levelChanged;
    private readonly EventHandler<LevelEventArgs> _stageChanged;

    public TopPanel()
    {
        _collectedCrystal = CollectedCrystal;
        _levelChanged = LevelChanged;
        _stageChanged = StageChanged;
    }

    public Text? CurrentLevelText => currentLevelText;
    public Text? NextLevelText => nextLevelText;
    public Text? CrystalCountText => crystalCountText;

    [Inject]
    public void Init(GameFlowService flowService, LevelService levelService, CrystalService crystalService)
    {
        _flowService = flowService;
        _levelService = levelService;
        _crystalService = crystalService;
    }

    /// <summary>The scene's parts of the bar.</summary>
    public void Compose(Text currentLevel, Text nextLevel, Text crystalCount, Animator? crystalAnimator)
    {
        currentLevelText = currentLevel;
        nextLevelText = nextLevel;
        crystalCountText = crystalCount;
        crystallAnimator = crystalAnimator;
    }

    // The bar fades in already showing the right numbers, not those of the level it faded out on, and
    // hears a level that starts while it fades in.
    protected override void OnOpening()
    {
        Subscribe();
        ShowNumbers();
    }

    protected override void OnOpen()
    {
        Subscribe();
        ShowNumbers();
    }

    private void Subscribe()
    {
        if (_flowService is null || _crystalService is null) return;
        // Removing first keeps one subscription per event however often the bar opens.
        _crystalService.OnCrystalCollected -= _collectedCrystal;
        _crystalService.OnCrystalCollected += _collectedCrystal;
        _flowService.OnLevelChange -= _levelChanged;
        _flowService.OnLevelChange += _levelChanged;
        _flowService.OnStageChange -= _stageChanged;
        _flowService.OnStageChange += _stageChanged;
    }

    protected override void OnClose()
    {
        if (_flowService is null || _crystalService is null) return;
        _crystalService.OnCrystalCollected -= _collectedCrystal;
        _flowService.OnLevelChange -= _levelChanged;
        _flowService.OnStageChange -= _stageChanged;
    }

    public void CollectedCrystal(object? sender, int e)
    {
        SetCount(e);
        crystallAnimator?.SetTrigger(CollectedTrigger);
    }

    public void LevelChanged(object? sender, LevelEventArgs e) => ShowLevel();

    // Paying for a continue changes the balance without a collect: the bar catches up as the stage starts again.
    private void StageChanged(object? sender, LevelEventArgs e)
    {
        if (_crystalService is not null) SetCount(_crystalService.CollectedCount);
    }

    /// <summary>Shows the balance and plays the icon; for the scene's own animations.</summary>
    public void CrystalScale()
    {
        if (_crystalService is not null) SetCount(_crystalService.CollectedCount);
        crystallAnimator?.SetTrigger(CollectedTrigger);
    }

    private void ShowNumbers()
    {
        if (_crystalService is not null) SetCount(_crystalService.CollectedCount);
        ShowLevel();
    }

    private void ShowLevel()
    {
        if (_flowService is null) return;
        int passed = _flowService.LevelsPassed;
        if (currentLevelText is not null) currentLevelText.Value = NumberText.Of(passed + 1);
        if (nextLevelText is not null) nextLevelText.Value = NumberText.Of(passed + 2);
    }

    private void SetCount(int count)
    {
        if (crystalCountText is not null) crystalCountText.Value = NumberText.Of(count);
    }
}
