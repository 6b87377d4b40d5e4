using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Container;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Interfaces;
using ChainFall.Game.Levels;
using ChainFall.Game.Services;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Installers;

/// <summary>
/// The authoring scene, where stages are edited without a running game: the routine host, a path
/// finder per request, the scene's template registry, the camera service, and crystals made straight
/// from their template.
/// The game flow and what only play needs are bound to no instance, so a grid built here gets none of
/// them and behaves as in authoring: no outcomes reported, dominoes stood on their spots by a reset,
/// and colours kept as the file has them (no palette matching), so a stage saved here reads back the same.
/// The grid settings come from the scene's settings installer.
/// </summary>
public sealed class MainSceneInstaller(Template<Crystal> crystalPrefab) : Installer
{
    private readonly Template<Crystal> crystalPrefab = crystalPrefab ?? throw new ArgumentNullException(nameof(crystalPrefab));

    public override void InstallBindings(Binder b)
    {
        b.Bind<AsyncProcessor>().FromNewComponentOnNewObject(nameof(AsyncProcessor)).AsSingle();
        b.Bind<IPathFinder>().To<PicturePathFinder>().AsTransient();
        b.Bind<PrefabsHolder>().FromScene();
        b.Bind<GameFlowService>().ToNoInstance();
        b.Bind<LevelService>().ToNoInstance();
        // The camera service needs the scene's camera, which the scene makes before it is first asked for.
        b.Bind<Camera>().FromScene();
        b.Bind<CameraService>().AsSingle();
        b.BindFactory<Crystal, Crystal.Factory>().FromMethod<Vector3, Color, Transform>((_, position, color, root) =>
        {
            var crystal = crystalPrefab.Instantiate(root);
            crystal.Construct(position, color, root, null);
            return crystal;
        });

        // What a grid asks for that only play has.
        b.Bind<CrystalService>().ToNoInstance();
        b.Bind<DirectionIndicator>().ToNoInstance();
        b.Bind<RemoteSettingsHandler>().ToNoInstance();
        b.Bind<ColorMatcher>().ToNoInstance();
        b.Bind<Cell.Factory>().ToNoInstance();
        b.BindFactory<GameGrid, GameGrid.Factory>().FromNewComponentOnNewObject("GameGrid");
    }
}
