using ChainFall.Engine.Core;
using ChainFall.Engine.Input;
using ChainFall.Game.Controllers;
using ChainFall.Game.UI.Panels;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Controls;

/// <summary>
/// Escape, the desktop's back key: it opens the main panel during play, closes it when it is open, and
/// leaves the developer menu for the main panel. While a stage is being decided on a panel (between
/// stages, lost, level won) it does nothing, so that no menu covers that panel's buttons.
/// </summary>
public sealed class MenuKey : Component
{
    private PanelsController? _panelsController;

    [Inject]
    public void Init(PanelsController panelsController) => _panelsController = panelsController;

    protected override void Update()
    {
        // Each press toggles: two quick presses between frames open and close the menu again.
        for (int i = Keyboard.Of(Runtime).TimesPressed(Key.Escape); i > 0; i--) EscapePressed();
    }

    public void EscapePressed()
    {
        var panels = _panelsController;
        if (panels is null) return;
        if (panels.IsShown<MainPanel>()) panels.Close<MainPanel>();
        else if (panels.IsShown<DevPanel>())
        {
            panels.Close<DevPanel>();
            panels.Open<MainPanel>(0f);
        }
        else if (!panels.IsShown<InterstagePanel>() && !panels.IsShown<LoosePanel>() && !panels.IsShown<VictoryPanel>())
            panels.Open<MainPanel>(0f);
    }
}
