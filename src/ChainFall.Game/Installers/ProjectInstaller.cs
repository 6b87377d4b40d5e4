using ChainFall.Engine.Container;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Game.Integration;
using ChainFall.Game.Services.Integration;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Installers;

/// <summary>
/// What lives for the whole run: the integration service, the remote settings, the routine host and the
/// main-thread dispatcher, in that binding order. The remote configuration is asked for lazily because
/// it is started with the dispatcher this scope makes.
/// </summary>
public sealed class ProjectInstaller(IPreferenceStore preferences, DebugLog log, Func<IRemoteConfigService> remoteConfig) : Installer
{
    public override void InstallBindings(Binder b)
    {
        b.BindInstance(preferences);
        b.BindInstance(log);
        b.Bind<IRemoteConfigService>().FromMethod(_ => remoteConfig()).AsSingle();
        b.Bind<IntegrationService>().FromNewComponentOnNewObject(nameof(IntegrationService)).AsSingle();
        b.Bind<RemoteSettingsHandler>().AsSingle();
        b.Bind<AsyncProcessor>().FromNewComponentOnNewObject(nameof(AsyncProcessor)).AsSingle();
        b.Bind<MainThreadDispatcher>().AsSingle().WithHooks();
    }
}
