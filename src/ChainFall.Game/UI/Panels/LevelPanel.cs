using ChainFall.Game.Controllers;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Panels;

/// <summary>A card that closes itself a second after it has opened: authored active, it greets the player at start.</summary>
public sealed class LevelPanel : Panel
{
    public const float ShowTime = 1f;

    private PanelsController? _panelsController;

    [Inject]
    public void Init(PanelsController panelsController) => _panelsController = panelsController;

    protected override void OnOpen() => Close(ShowTime);
}
