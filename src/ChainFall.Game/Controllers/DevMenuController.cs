/*
 * Connects the developer panel's buttons, toggles and level list to the game's services; the
 * handlers only forward, so the work itself happens in those services. Init supplies the services
 * and Compose the controls, and both should have run before OnEnable, which fills the level list
 * and attaches the listeners that OnDisable takes off again. A service or control that was not
 * supplied is skipped silently through the null checks, so an unbound button shows up as one that
 * does nothing, not as an exception.
 */
using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.UI;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Panels;
using ChainFall.Engine.Container;

namespace ChainFall.Game.Controllers;

/// <summary>
/// The testers' menu inside the developer panel: jump to a level, skip a stage or a level, switch the
/// ball spawn delay, the dominoes' rotation lock and god mode, crash on purpose, and reset the saved
/// progress. Its controls are bound while the menu is shown and let go when it hides.
/// </summary>
public sealed class DevMenuController : Component
{
    public const string LevelOptionPrefix = "level";

    private Button? closeButton;
    private Button? nextStageButton;
    private Toggle? delayToggle;
    private Toggle? constraintToggle;
    private Toggle? godModeToggle;
    private Button? nextLevelButton;
    private Button? crashButton;
    private Button? resetButton;
    private Dropdown? dropDown;
    private LevelService? _levelService;
    private PanelsController? _panelsController;
    private GridSettings? _settings;
    private GameFlowService? _flowService;
    private DebugService? _debugService;
    private CrystalService? _crystalService;
    /// <summary>
    /// The handlers are stored once as delegates so that OnDisable hands RemoveListener the very
    /// instances OnEnable gave to AddListener.
    /// </summary>
    private readonly Action<int> _dropChanged;
    private readonly Action _close, _nextStage, _nextLevel, _crash, _resetData;
    private readonly Action<bool> _delayToggled, _constraintToggled, _godModeToggled;

    public DevMenuController()
    {
        _dropChanged = DropChanged;
        _close = Close;
        _nextStage = NextStage;
        _nextLevel = NexLevel;
        _crash = Crash;
        _resetData = ResetData;
        _delayToggled = DelayToggled;
        _constraintToggled = ConstraintToggle;
        _godModeToggled = GodModeToggled;
    }

    public Dropdown? DropDown => dropDown;
    public Toggle? DelayToggle => delayToggle;
    public Toggle? Constraint => constraintToggle;
    public Toggle? GodMode => godModeToggle;
    public Button? CloseButton => closeButton;
    public Button? NextStageButton => nextStageButton;
    public Button? NextLevelButton => nextLevelButton;
    public Button? CrashButton => crashButton;
    public Button? ResetButton => resetButton;

    [Inject]
    public void Init(LevelService levelService, CrystalService crystalService, GameFlowService flowService, PanelsController panelsController,
        GridSettings settings, DebugService debugService)
    {
        _levelService = levelService;
        _crystalService = crystalService;
        _flowService = flowService;
        _panelsController = panelsController;
        _settings = settings;
        _debugService = debugService;
    }

    /// <summary>
    /// Only stores the references. Listeners are attached in OnEnable, so controls handed over
    /// while the menu is already enabled stay unbound until it is next enabled.
    /// </summary>
    public void Compose(DevMenuControls controls)
    {
        closeButton = controls.Close;
        nextStageButton = controls.NextStage;
        delayToggle = controls.Delay;
        constraintToggle = controls.Constraint;
        godModeToggle = controls.GodMode;
        nextLevelButton = controls.NextLevel;
        crashButton = controls.Crash;
        resetButton = controls.Reset;
        dropDown = controls.Levels;
    }

    protected override void OnEnable()
    {
        // The list is filled before its listener is attached, so rebuilding the options here
        // cannot reach DropChanged and start a level.
        GenerateDrop();
        dropDown?.OnValueChanged.AddListener(_dropChanged);
        closeButton?.OnClick.AddListener(_close);
        nextStageButton?.OnClick.AddListener(_nextStage);
        if (delayToggle is not null)
        {
            delayToggle.OnValueChanged.AddListener(_delayToggled);
            // Brings the toggle in line with the current setting each time the menu is shown; with
            // no settings injected it shows on.
            delayToggle.IsOn = _settings?.IsBallSpawnDelayed ?? true;
        }
        constraintToggle?.OnValueChanged.AddListener(_constraintToggled);
        godModeToggle?.OnValueChanged.AddListener(_godModeToggled);
        nextLevelButton?.OnClick.AddListener(_nextLevel);
        crashButton?.OnClick.AddListener(_crash);
        resetButton?.OnClick.AddListener(_resetData);
    }

    /// <summary>
    /// Mirrors OnEnable listener for listener. A control added there needs its removal here, or the
    /// next showing would attach its handler again.
    /// </summary>
    protected override void OnDisable()
    {
        dropDown?.OnValueChanged.RemoveListener(_dropChanged);
        closeButton?.OnClick.RemoveListener(_close);
        nextStageButton?.OnClick.RemoveListener(_nextStage);
        delayToggle?.OnValueChanged.RemoveListener(_delayToggled);
        constraintToggle?.OnValueChanged.RemoveListener(_constraintToggled);
        godModeToggle?.OnValueChanged.RemoveListener(_godModeToggled);
        nextLevelButton?.OnClick.RemoveListener(_nextLevel);
        crashButton?.OnClick.RemoveListener(_crash);
        resetButton?.OnClick.RemoveListener(_resetData);
    }

    /// <summary>One option per level of the catalogue (level0, level1, …), the current one chosen.</summary>
    public void GenerateDrop()
    {
        // Needs both the list and the level service; lacking either, the existing options are left
        // untouched.
        if (dropDown is null || _levelService is null) return;
        dropDown.ClearOptions();
        // Options are added in index order, so an option's position is its level index: three
        // levels give level0, level1 and level2 at positions 0, 1 and 2. DropChanged relies on
        // this, so sorting or filtering the options would need a mapping there.
        for (int i = 0; i < _levelService.LevelsCount; i++) dropDown.AddOption(LevelOptionPrefix + i.ToString(CultureInfo.InvariantCulture));
        // Set without notifying because this method is public and may run while the listener is
        // attached; a notification would go through DropChanged and send the player to the level
        // already being played.
        dropDown.SetValueWithoutNotify(_levelService.CurrentLevelIndex);
    }

    /// <summary>
    /// The option's position is passed on unchanged as the level index.
    /// </summary>
    public void DropChanged(int index) => _flowService?.GoToLevel(index);

    /// <summary>
    /// Goes through the panels controller, which throws when the scene lacks a panel of the
    /// requested type. The main panel is requested first, so if it is missing the developer panel
    /// is not closed.
    /// </summary>
    public void Close()
    {
        _panelsController?.Open<MainPanel>(0f);
        _panelsController?.Close<DevPanel>();
    }

    public void NextStage() => _flowService?.StartNextStage();

    public void NexLevel() => _flowService?.StartNextLevel();

    public void DelayToggled(bool isOn) => _settings?.SetSpawnDelay(isOn);

    public void ConstraintToggle(bool isOn) => _levelService?.ConstraintToggle(isOn);

    /// <summary>God mode stays on once switched on: switching it off does nothing.</summary>
    public void GodModeToggled(bool isOn)
    {
        if (isOn) _levelService?.GodMode(true);
    }

    public void Crash() => _debugService?.StackOverflowException();

    /// <summary>The balance goes to 0 at once; the level progress only in the saves, for the next start.</summary>
    public void ResetData()
    {
        _crystalService?.ResetData();
        _flowService?.ResetData();
        _levelService?.ResetData();
    }
}

/// <summary>The developer menu's controls as its builder made them.</summary>
public sealed record DevMenuControls(Button Close, Button NextStage, Toggle Delay, Toggle Constraint, Toggle GodMode, Button NextLevel,
    Button Crash, Button Reset, Dropdown Levels);
