using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Integration.Ads;

namespace ChainFall.Game.Startup;

/// <summary>
/// The start-up of a scene that is opened without the splash (a designer's scene that already holds
/// the game): it loads only the "UI" scene, without waiting for it, and starts the ad mediation for
/// rewarded videos. It passes the window's pause on to the mediation. Never put it into a scene
/// started by the splash, which loads the UI itself: the UI would be there twice.
/// </summary>
public sealed class Bootstrap : Component
{
    private IAdMediation? _mediation;
    private string _appKey = "";
    private Action<bool>? _paused;

    /// <summary>The mediation service and its application key (a deployment setting, never built in).</summary>
    public void Compose(IAdMediation mediation, string appKey)
    {
        _mediation = mediation;
        _appKey = appKey;
    }

    /// <summary>The loading of the UI scene this bootstrap started, once it has started.</summary>
    public SceneLoadOperation? UiLoad { get; private set; }

    protected override void Start()
    {
        UiLoad = Runtime.Scenes.LoadAdditiveAsync(Splashstrap.UiSceneName);
        _mediation?.Init(_appKey, AdUnit.RewardedVideo);
    }

    protected override void OnEnable()
    {
        _paused ??= paused => _mediation?.OnApplicationPause(paused);
        WindowFocus.Of(Runtime).PauseChanged += _paused;
    }

    protected override void OnDisable()
    {
        if (_paused is not null) WindowFocus.Of(Runtime).PauseChanged -= _paused;
    }
}
