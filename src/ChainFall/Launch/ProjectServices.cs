using ChainFall.Engine.Core;
using ChainFall.Engine.Container;
using ChainFall.Game;
using ChainFall.Game.Installers;
using ChainFall.Game.Integration;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Launch;

/// <summary>
/// The project-wide objects of a run, made in the order they need each other: the dispatcher first, then
/// the outside services started with it, then the remote settings that read them, then the integration
/// service connected to them.
/// </summary>
public sealed class ProjectServices : IDisposable
{
    private ProjectServices(ContainerScope scope, LocalOutsideServices outside)
    {
        Scope = scope;
        Outside = outside;
        RemoteSettings = scope.Resolve<RemoteSettingsHandler>();
        Integration = scope.Resolve<IntegrationService>();
        Integration.Connect(outside.Services);
    }

    public ContainerScope Scope { get; }
    public LocalOutsideServices Outside { get; }
    public RemoteSettingsHandler RemoteSettings { get; }
    public IntegrationService Integration { get; }
    public MainThreadDispatcher Dispatcher => Scope.Resolve<MainThreadDispatcher>();

    /// <summary>
    /// Gives the run its mode (--dev), names the game's layers and builds the project scope in its own scene. Throws <c>DeploymentSettingsException</c> or
    /// <see cref="ArgumentException"/> with a message for the player when a setting is unusable.
    /// </summary>
    public static ProjectServices Start(GameRuntime runtime, LaunchSettings launch, ProgramStorageView storage)
    {
        launch.Mode().ApplyTo(runtime);
        GameLayers.Register();
        LocalOutsideServices? outside = null;
        var scene = runtime.Scenes.CreateScene("Project");
        var scope = ContainerScope.Create(scene, new ProjectInstaller(storage.Preferences, runtime.Log,
            () => outside?.RemoteConfig ?? throw new InvalidOperationException("the remote configuration is asked for before it started")));
        try
        {
            outside = LocalOutsideServices.Create(launch.Outside, storage.DataFolderPath, scope.Resolve<MainThreadDispatcher>(), runtime.Log);
            return new ProjectServices(scope, outside);
        }
        catch
        {
            outside?.Dispose();
            scope.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Scope.Dispose();
        Outside.Dispose();
    }
}

/// <summary>The part of the program's storage the project services need.</summary>
public sealed record ProgramStorageView(Engine.Storage.IPreferenceStore Preferences, string DataFolderPath);
