using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.Input;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Launch;

/// <summary>
/// The bot's eyes and finger for the panels. After each outcome it waits for the panel the flow should
/// open and presses what a player would, through the pointer at the button's place on the screen: the
/// between-stage pause is left to move on by itself, the level-won panel is tapped once it has faded in
/// and been looked at, and after a lost stage it continues for crystals when the panel offers that, else
/// it replays. A panel that never opens or closes, or a button that never wakes or lies under something
/// else, stops the bot with a sentence naming the panel and what it waited for.
/// </summary>
public sealed class BotPanels : IDisposable
{
    /// <summary>Seconds a panel may take to appear after the flow event that opens it.</summary>
    public const float OpenGrace = 1f;
    /// <summary>Seconds a panel may take, beyond its own waits and fades, to react or go away.</summary>
    public const float ReactGrace = 1.5f;
    /// <summary>How long the bot looks at a lost stage before it chooses.</summary>
    public const float LossDecisionTime = 1.5f;
    /// <summary>How long the bot looks at the level-won panel, once faded in, before it taps to go on.</summary>
    public const float LevelWonLookTime = 1f;
    /// <summary>How long a full-screen ad or anything else may keep the bot from the ball.</summary>
    public const float BlockedLimit = 8f;

    private enum Step { None, AwaitInterstage, InterstageRunning, AwaitVictory, VictoryShown, AwaitLoose, LooseShown, AwaitClose }

    private readonly GameRuntime _runtime;
    private readonly PanelsController _panels;
    private readonly GameFlowService _flow;
    private readonly RemoteSettingsHandler _settings;
    private readonly LocalAdNetwork? _adNetwork;
    private readonly AdOverlay? _adOverlay;
    private readonly EventHandler<LevelEventArgs> _stageChanging, _levelChanging, _loose;
    private Step _step;
    private float _stepTime, _blockedTime;
    private Panel? _closing;
    private string _closingWhat = "";

    public BotPanels(GameRuntime runtime, PanelsController panels, GameFlowService flow, RemoteSettingsHandler settings,
        LocalAdNetwork? adNetwork = null, AdOverlay? adOverlay = null)
    {
        _runtime = runtime;
        _panels = panels;
        _flow = flow;
        _settings = settings;
        _adNetwork = adNetwork;
        _adOverlay = adOverlay;
        _stageChanging = (_, e) => { if (e.IsWin) Begin(Step.AwaitInterstage); };
        _levelChanging = (_, e) => { if (e.IsWin) Begin(Step.AwaitVictory); };
        _loose = (_, _) => Begin(Step.AwaitLoose);
        flow.OnStageChanging += _stageChanging;
        flow.OnLevelChanging += _levelChanging;
        flow.OnLoose += _loose;
    }

    /// <summary>Why the bot stopped, or null while it plays.</summary>
    public string? Stopped { get; private set; }

    /// <summary>True while a panel or an ad has the bot's attention, so it must not aim.</summary>
    public bool Busy => _step != Step.None || Stopped is not null || MenuIsUp || (_adOverlay?.IsShowingAd ?? false);

    private bool MenuIsUp => _panels.IsShown<MainPanel>() || _panels.IsShown<DevPanel>();

    /// <summary>One frame of looking at the panels; presses at most one button.</summary>
    public void Update(PointerInput pointer)
    {
        if (Stopped is not null) return;
        // Whoever opened the menu (a person watching the bot) has the game until they close it again.
        if (MenuIsUp) return;
        if (CloseFinishedAd(pointer)) return;
        _stepTime += _runtime.Time.DeltaTime;
        switch (_step)
        {
            case Step.AwaitInterstage:
                if (Opened<InterstagePanel>("the between-stage panel", "after a stage was won")) Begin(Step.InterstageRunning);
                break;
            case Step.InterstageRunning:
                // A player who waits: the pause moves on by itself once its time is up.
                if (!_panels.IsShown<InterstagePanel>()) Begin(Step.None);
                else if (_stepTime > _settings.InterstageDelay + Panel.FadeDuration + ReactGrace)
                    Stop($"the between-stage panel stayed open {Seconds(_stepTime)}; it should move on by itself after {Seconds(_settings.InterstageDelay)}");
                break;
            case Step.AwaitVictory:
                if (Opened<VictoryPanel>("the level-won panel", "after the level's last stage was won")) Begin(Step.VictoryShown);
                break;
            case Step.VictoryShown:
                PressOnVictory(pointer);
                break;
            case Step.AwaitLoose:
                if (Opened<LoosePanel>("the stage-lost panel", "after the stage was lost")) Begin(Step.LooseShown);
                break;
            case Step.LooseShown:
                ChooseOnLoss(pointer);
                break;
            case Step.AwaitClose:
                if (!_closing!.IsShown) Begin(Step.None);
                else if (_stepTime > ReactGrace + VictoryPanel.AdLeadTime)
                    Stop($"{_closingWhat} was pressed but the panel stayed open {Seconds(_stepTime)} after it");
                break;
        }
    }

    /// <summary>
    /// Whether a press at <paramref name="at"/> would reach the scene under the UI; after
    /// <see cref="BlockedLimit"/> seconds of being kept from it, the bot stops naming what is in the way.
    /// </summary>
    public bool CanReachScene(System.Numerics.Vector2 at, string what)
    {
        var hit = UiSystem.For(_runtime).Raycast(at);
        if (hit is null)
        {
            _blockedTime = 0f;
            return true;
        }
        _blockedTime += _runtime.Time.DeltaTime;
        if (_blockedTime > BlockedLimit) Stop($"{what} cannot be reached at {Point(at)}: '{hit.Name}' takes the press");
        return false;
    }

    private void PressOnVictory(PointerInput pointer)
    {
        var panel = _panels.Get<VictoryPanel>();
        if (!panel.IsShown)
        {
            Stop("the level-won panel closed before the bot tapped it");
            return;
        }
        // Taps do nothing until the panel has faded in: the bot waits for that, then reads it a moment.
        float ready = _settings.EndLevelDelay + Panel.FadeDuration;
        if (panel.Group.Alpha < 1f)
        {
            if (_stepTime > ready + ReactGrace) Stop($"the level-won panel had not faded in {Seconds(_stepTime)} after it opened");
            return;
        }
        if (_stepTime < ready + LevelWonLookTime) return;
        Press(pointer, panel, panel.TapButton, "the level-won panel's tap to continue");
    }

    private void ChooseOnLoss(PointerInput pointer)
    {
        var panel = _panels.Get<LoosePanel>();
        if (!panel.IsShown)
        {
            Stop("the stage-lost panel closed before the bot chose (its countdown ran out?)");
            return;
        }
        if (_stepTime < LossDecisionTime) return;
        // The panel shows the pay button only when continuing for crystals is offered and affordable.
        if (panel.PayButton is { } pay && pay.GameObject.ActiveInHierarchy)
        {
            Press(pointer, panel, pay, "the stage-lost panel's continue for crystals");
            return;
        }
        var again = panel.AgainButton;
        if (again is not null && again.IsInteractable())
        {
            Press(pointer, panel, again, "the stage-lost panel's replay button");
            return;
        }
        if (_stepTime > LoosePanel.TapButtonDelay + ReactGrace)
            Stop($"the stage-lost panel's replay button was not pressable {Seconds(_stepTime)} after the panel opened; it wakes after {Seconds(LoosePanel.TapButtonDelay)}");
    }

    private bool Opened<T>(string name, string when) where T : Panel
    {
        if (_panels.IsShown<T>()) return true;
        if (_stepTime > OpenGrace) Stop($"{name} never opened: waited {Seconds(_stepTime)} {when}");
        return false;
    }

    private void Press(PointerInput pointer, Panel panel, Button? button, string what)
    {
        if (button is null)
        {
            Stop($"{what} is missing");
            return;
        }
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        if (!button.IsInteractable())
        {
            Stop($"{what} cannot be pressed: it is switched off");
            return;
        }
        var hit = UiSystem.For(_runtime).Raycast(at);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform))
        {
            Stop($"{what} cannot be reached at {Point(at)}: {(hit is null ? "nothing there takes the press" : $"'{hit.Name}' lies over it")}");
            return;
        }
        Tap(pointer, at);
        _closing = panel;
        _closingWhat = what;
        Begin(Step.AwaitClose);
    }

    // A full-screen ad that waits to be closed (the realistic ads in the window) is closed once it has
    // run its course, as a player would; an ad that closes itself is just waited out.
    private bool CloseFinishedAd(PointerInput pointer)
    {
        if (_adOverlay is not { IsShowingAd: true } overlay) return false;
        var close = overlay.CloseButton;
        if (_adNetwork?.Showing is { IsFinished: true } && close.IsInteractable())
            Tap(pointer, close.GetComponent<RectTransform>()!.ScreenRect.Center);
        return true;
    }

    // A finger's tap: down and up on the same spot, within one frame.
    private static void Tap(PointerInput pointer, System.Numerics.Vector2 at)
    {
        pointer.PointerDown(at);
        pointer.PointerUp(at);
    }

    private void Begin(Step step)
    {
        _step = step;
        _stepTime = 0f;
    }

    private void Stop(string why)
    {
        Stopped ??= why;
        _runtime.Log.Write("bot stopped: {0}", why);
    }

    private static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private static string Point(System.Numerics.Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"({at.X:0}, {at.Y:0})");

    public void Dispose()
    {
        _flow.OnStageChanging -= _stageChanging;
        _flow.OnLevelChanging -= _levelChanging;
        _flow.OnLoose -= _loose;
    }
}
