using ChainFall.Engine.Container;
using ChainFall.Game.Controllers;
using ChainFall.Game.UI.Controls;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Installers;

/// <summary>
/// The UI scene's objects, on a scope inside the game scene's, so that panels receive the game's
/// services. Every panel of the scene is bound, inactive ones included, and handed to the
/// <see cref="PanelsController"/>, whose start-up then opens the panels authored active and hides the rest.
/// </summary>
public sealed class UiInstaller(DevMenuController? devMenuController) : Installer
{
    public const string ScopeName = "UI";

    private readonly DevMenuController? _devMenuController = devMenuController;

    public override void InstallBindings(Binder b)
    {
        b.Bind<DevMenuController>().FromInstance(_devMenuController);
        b.Bind<Panel>().FromSceneAll();
        b.Bind<PanelsController>().AsSingle().WithHooks();
        b.Bind<GameFlowController>().FromScene();
        b.Bind<ProgressController>().FromScene();
        b.Bind<CircleTimer>().FromScene();
        b.Bind<LooseDot>().FromScene();
    }
}
