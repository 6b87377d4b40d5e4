using System.Collections;
using ChainFall.Engine.Core;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;

namespace ChainFall.Game.Startup;

/// <summary>
/// The splash screen's behaviour: on its first frame it asks for 60 frames a second, fills the progress
/// bar over three seconds, loads "GameScene" and then "UI" on top of the splash scene, and switches the
/// debug log off (unless the player asked for the log with --log). Once both scenes are in and the
/// splash has shown for at least <see cref="DefaultDelay"/> seconds, it fades out over half a second and
/// its canvas goes away; the splash scene itself stays loaded.
/// </summary>
public sealed class Splashstrap : Component
{
    public const string GameSceneName = "GameScene";
    public const string UiSceneName = "UI";
    public const int FrameRate = 60;
    public const float DefaultDelay = 3f;
    public const float ProgressTime = 3f;
    public const float FadeTime = 0.5f;
    /// <summary>The log line written in the frame both scenes are in (the start-up bench waits for it).</summary>
    public const string ScenesInLine = "splash: the game and UI scenes are in";

    private GameObject? _canvas;
    private CanvasGroup? _group;
    private Image? _logo;
    private Slider? _slider;
    private float _startTime;
    private float _delay = DefaultDelay;
    private bool _scenesLoaded;
    private bool _keepLog;

    /// <summary>Raised with the scene's name when a scene has finished loading.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when the fade-out begins.</summary>
    public event Action? Hiding;

    public bool ScenesLoaded => _scenesLoaded;
    public float StartTime => _startTime;
    /// <summary>The splash has faded out and its canvas is inactive.</summary>
    public bool IsHidden => _canvas is not null && !_canvas.ActiveSelf;
    public Image? Logo => _logo;

    /// <summary>The splash scene's parts; the slider may be absent. With <paramref name="keepLog"/> the log stays on.</summary>
    public void Compose(GameObject canvas, CanvasGroup group, Image? logo, Slider? slider, bool keepLog, float delay = DefaultDelay)
    {
        _canvas = canvas;
        _group = group;
        _logo = logo;
        _slider = slider;
        _keepLog = keepLog;
        _delay = delay;
    }

    protected override void Start()
    {
        Time.TargetFrameRate = FrameRate;
        _startTime = Time.Time;
        StartRoutine(HideRoutine());
        StartRoutine(LoadingRoutine());
        var slider = _slider;
        Tweens.To(Runtime, (object?)slider, () => slider?.Value ?? 0f, v => { if (slider is not null) slider.Value = v; }, 1f, ProgressTime);
        if (!_keepLog) Runtime.Log.SwitchOff();
    }

    private IEnumerator LoadingRoutine()
    {
        yield return AsyncExt.Await(Runtime.Scenes.LoadAdditiveAsync(GameSceneName));
        SceneLoaded?.Invoke(GameSceneName);
        yield return AsyncExt.Await(Runtime.Scenes.LoadAdditiveAsync(UiSceneName));
        SceneLoaded?.Invoke(UiSceneName);
        _scenesLoaded = true;
        // Written only with --log (the log is off otherwise): how long loading took, beside the splash's minimum.
        Runtime.Log.Write(ScenesInLine);
    }

    private IEnumerator HideRoutine()
    {
        while (Time.Time - _startTime < _delay || !_scenesLoaded) yield return null;
        Hiding?.Invoke();
        var canvas = _canvas;
        var fade = _group is null
            ? Tweens.Delay(Runtime, FadeTime, () => canvas?.SetActive(false))
            : _group.FadeTo(0f, FadeTime).OnComplete(() => canvas?.SetActive(false));
        yield return fade.WaitForCompletion();
    }
}
