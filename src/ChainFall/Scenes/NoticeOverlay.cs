using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.UI;

namespace ChainFall.Scenes;

/// <summary>
/// A small strip over the top of the window that shows the log's latest notice for a few seconds: what
/// the player must learn although the window keeps the log quiet (progress that is not saved, a level
/// that is skipped). Above the splash, under the ads; it takes no touches.
/// </summary>
public sealed class NoticeOverlay : Component
{
    /// <summary>Above the splash (20000), under the ads (30000).</summary>
    public const int SortOrder = 25000;
    /// <summary>How long a notice stays, then fades.</summary>
    public const float ShownSeconds = 8f;
    private const float FadeSeconds = 0.4f;

    private readonly object _gate = new();
    private string? _arrived;
    private DebugLog? _log;
    private CanvasGroup _group = null!;
    private Text _text = null!;
    private float _shownFor = float.MaxValue;

    /// <summary>Makes the overlay on a root object of the active scene; it shows notices of <paramref name="runtime"/>'s log.</summary>
    public static NoticeOverlay Install(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        return new GameObject(nameof(NoticeOverlay)).AddComponent<NoticeOverlay>();
    }

    /// <summary>The notice shown now, or null.</summary>
    public string? Shown => _group.GameObject.ActiveSelf ? _text.Value : null;

    protected override void Awake()
    {
        GameObject.AddComponent<Canvas>().SortOrder = SortOrder;
        GameObject.AddComponent<CanvasScaler>().ReferenceResolution = UiScene.Reference;

        var strip = UiKit.Box(Transform, "Notice", UiKit.Ink.WithAlpha(0.88f), radius: 26f);
        // Over the top bar, which can spare a few seconds, rather than the tutorial's hint or the table below it.
        strip.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 170f), new Vector2(0f, -100f));
        _group = strip.GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _text = UiKit.Label(strip.Transform, "Text", "", 30f, UiKit.Paper, FontWeight.Regular);
        _text.Wrap = true;
        _text.Rect.Stretch(24f);
        strip.GameObject.SetActive(false);

        _log = Runtime.Log;
        // A notice given before the window opened (a level skipped at start) is shown first.
        var earlier = _log.Notices();
        if (earlier.Count > 0) Arrived(earlier[^1]);
        _log.NoticeWritten += Arrived;
    }

    protected override void OnDestroy()
    {
        if (_log is not null) _log.NoticeWritten -= Arrived;
    }

    // The log's "prefs: warning: " tag says where a line comes from; the player needs only what follows.
    private static string Shortened(string line)
    {
        const string tag = ": warning: ";
        int at = line.IndexOf(tag, StringComparison.Ordinal);
        return at > 0 && at < 16 && !line.AsSpan(0, at).Contains(' ') ? line[(at + tag.Length)..] : line;
    }

    // Notices may come from any thread; the strip changes on the main thread.
    private void Arrived(string line)
    {
        lock (_gate) _arrived = line;
    }

    protected override void Update()
    {
        string? next;
        lock (_gate)
        {
            next = _arrived;
            _arrived = null;
        }
        if (next is not null)
        {
            _text.Value = Shortened(next);
            _shownFor = 0f;
            _group.GameObject.SetActive(true);
        }
        if (!_group.GameObject.ActiveSelf) return;
        _shownFor += Runtime.Time.DeltaTime;
        _group.Alpha = Math.Clamp((ShownSeconds - _shownFor) / FadeSeconds, 0f, 1f);
        if (_shownFor >= ShownSeconds) _group.GameObject.SetActive(false);
    }
}
