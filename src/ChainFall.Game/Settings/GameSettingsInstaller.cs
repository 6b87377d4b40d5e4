using ChainFall.Engine.Container;
using ChainFall.Game.Levels;

namespace ChainFall.Game.Settings;

/// <summary>
/// The root settings record: common settings, grid settings and the level catalogue in play order.
/// Read once at start-up and handed to the services; nothing in it changes while the game runs.
/// </summary>
public sealed class GameSettingsInstaller : IInstaller
{
    public GameSettingsInstaller(CommonSettings commonSettings, GridSettings gridSettings, IReadOnlyList<Level> levels)
    {
        CommonSettings = commonSettings;
        GridSettings = gridSettings;
        Levels = levels;
    }

    public CommonSettings CommonSettings { get; }
    public GridSettings GridSettings { get; }
    /// <summary>The catalogue; list order is play order.</summary>
    public IReadOnlyList<Level> Levels { get; }

    /// <summary>Binds the common settings, the grid settings and the catalogue as ready instances, in that order.</summary>
    public void InstallBindings(Binder b)
    {
        b.BindInstance(CommonSettings);
        b.BindInstance(GridSettings);
        b.BindInstance(Levels);
    }
}
