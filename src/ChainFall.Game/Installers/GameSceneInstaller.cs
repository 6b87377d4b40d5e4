using ChainFall.Engine.Scenes;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;

namespace ChainFall.Game.Installers;

/// <summary>
/// The game scene's objects, in binding order. The services' initialise hooks therefore run as
/// CrystalService, SchemeService, GameFlowService, CameraService: the scheme service holds the sky
/// before the flow loads the first level and applies its scheme.
/// </summary>
/// <remarks>
/// What it finds in the scene (the template registry, the camera, the main light, the aiming indicator, the
/// trail, the records settings and the tutorial's guide line) is made by <see cref="GameSceneBuilder"/>;
/// the settings records and the catalogue come from the settings installer.
/// </remarks>
public sealed class GameSceneInstaller(Template ballPrefab, Template crystalPrefab, Template cellPrefab) : Installer
{
    public const int CrystalPoolSize = 120;
    public const int CellPoolSize = 10;

    private readonly Template _ballPrefab = ballPrefab;

    public override void InstallBindings(Binder b)
    {
        b.Bind<PrefabsHolder>().FromScene();
        b.Bind<Camera>().FromScene();
        b.Bind<LevelService>().AsSingle();
        b.Bind<CrystalService>().AsSingle().WithHooks();
        b.Bind<SchemeService>().AsSingle().WithHooks();
        b.BindFactory<GameGrid, GameGrid.Factory>().FromNewComponentOnNewObject(nameof(GameGrid));
        b.BindFactory<ClickBall, ClickBall.Factory>().FromTemplate(_ballPrefab);
        b.Bind<GameFlowService>().AsSingle().WithHooks();
        b.Bind<DirectionIndicator>().FromScene();
        b.Bind<Trail>().FromScene();
        b.Bind<Light>().FromScene();
        b.BindFactory<Crystal, Crystal.Factory>().FromPool(crystalPrefab, CrystalPoolSize, parentName: "CrystalsPool");
        b.BindFactory<Cell, Cell.Factory>().FromPool(cellPrefab, CellPoolSize, parentName: "CellsPool");
        b.Bind<CameraService>().AsSingle().WithHooks();
        b.Bind<DebugService>().AsSingle().WithHooks();
        b.Bind<RecordsService>().AsSingle();
        b.Bind<RecordsSettings>().FromScene();
        b.Bind<TutorialService>().FromScene();
        b.Bind<ColorMatcher>().AsSingle();
    }
}
