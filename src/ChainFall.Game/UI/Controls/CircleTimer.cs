using ChainFall.Engine.Core;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;
using ChainFall.Game.Controllers;
using ChainFall.Game.UI.Panels;
using ChainFall.Engine.Container;

namespace ChainFall.Game.UI.Controls;

/// <summary>
/// The stage-lost panel's countdown: a ring that empties clockwise and the whole seconds left in its
/// middle. A countdown of 10 s shows 10, 9 … 0 and calls back just after 10 s; starting it while it
/// runs only rewrites the number.
/// </summary>
public sealed class CircleTimer : Component
{
    public const float FadeTime = 0.5f;

    private Image? timerImage;
    private CanvasGroup? group;
    private Text? text;
    private float _currenttime;
    private float _waitTime;
    private bool _started;
    private Action? _callback;
    private ProgressController? _controller;

    public bool IsRunning => _started;
    public float WaitTime => _waitTime;
    public float CurrentTime => _currenttime;
    public Image? TimerImage => timerImage;
    public Text? Text => text;
    /// <summary>The progress bar, handed in by the container; the countdown does not use it.</summary>
    public ProgressController? Controller => _controller;

    [Inject]
    public void Init(ProgressController controller) => _controller = controller;

    public void Compose(Image ring, CanvasGroup fadeGroup, Text seconds)
    {
        timerImage = ring;
        group = fadeGroup;
        text = seconds;
    }

    public void StartTimer(float delay, Action? onTimerCallback)
    {
        if (text is not null) text.Value = NumberText.Of((int)delay);
        if (_started) return;
        _started = true;
        _currenttime = 0f;
        _waitTime = delay;
        _callback = onTimerCallback;
    }

    public void Reset()
    {
        _started = false;
        _currenttime = 0f;
        _waitTime = 0f;
        _callback = null;
        SetProgress(0f);
    }

    /// <summary>Full ring at 0, empty at 1.</summary>
    public void SetProgress(float progress)
    {
        if (timerImage is not null) timerImage.FillAmount = 1f - progress;
    }

    public void Show()
    {
        GameObject.SetActive(true);
        if (group is null) return;
        group.Alpha = 0f;
        group.FadeTo(1f, FadeTime);
    }

    public void Hide()
    {
        if (group is null)
        {
            Reset();
            GameObject.SetActive(false);
            return;
        }
        group.FadeTo(0f, FadeTime).OnComplete(() =>
        {
            Reset();
            GameObject.SetActive(false);
        });
    }

    protected override void Update()
    {
        if (!_started) return;
        _currenttime += Time.DeltaTime;
        if (text is not null) text.Value = NumberText.Of(Math.Max(0, (int)(_waitTime - _currenttime)));
        SetProgress(_waitTime > 0f ? _currenttime / _waitTime : 1f);
        if (_currenttime > _waitTime)
        {
            _started = false;
            _currenttime = 0f;
            _callback?.Invoke();
        }
    }
}
