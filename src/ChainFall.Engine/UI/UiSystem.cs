using System.Numerics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>One graphic as it will be drawn: its screen rectangle, colour after fades, and clip.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect ScreenRect, float GroupAlpha, bool BlocksRaycasts, UiRect Clip, bool Clipped, float PixelsPerUnit);

/// <summary>
/// The UI of a runtime: its canvases and layout groups, the screen it lays out on, the layout pass
/// (after LateUpdate), and the pointer raycast that finds the topmost target under a screen point
/// for <see cref="PointerInput"/>. Made on first use by <see cref="For"/>; drawing is added by the window.
/// </summary>
public sealed class UiSystem : IUiRaycaster
{
    /// <summary>Order of the layout pass among LateUpdate hooks.</summary>
    public const int LayoutOrder = 1000;

    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<UiDrawItem> _items = new();
    private IScreenMetrics? _screen;
    private HostScreenMetrics? _hostScreen;

    private UiSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Hook(FramePhase.LateUpdate, UpdateLayout, LayoutOrder);
        PointerInput.For(runtime).UiRaycaster = this;
    }

    /// <summary>The UI of <paramref name="runtime"/>, made and registered as a service on first use.</summary>
    public static UiSystem For(GameRuntime runtime)
    {
        var ui = runtime.GetService<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(runtime);
            runtime.SetService(ui);
        }
        return ui;
    }

    /// <summary>
    /// The screen: the one set here, else an <see cref="IScreenMetrics"/> service of the runtime, else
    /// the runtime's <see cref="Hosting.Screen"/> (a portrait 540 × 960 without a window).
    /// </summary>
    public IScreenMetrics Screen
    {
        get => _screen ?? _runtime.GetService<IScreenMetrics>() ?? (_hostScreen ??= new HostScreenMetrics(Hosting.Screen.Of(_runtime)));
        set => _screen = value;
    }

    /// <summary>Enabled canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(LayoutGroup g) { if (!_groups.Contains(g)) _groups.Add(g); }
    internal void Unregister(LayoutGroup g) => _groups.Remove(g);

    /// <summary>Runs every layout group, innermost first, so that a row fitted to its children is sized before its parent places it.</summary>
    public void UpdateLayout()
    {
        for (int i = 1; i < _groups.Count; i++)
        {
            var g = _groups[i];
            int d = g.Depth(), j = i - 1;
            while (j >= 0 && _groups[j].Depth() < d) { _groups[j + 1] = _groups[j]; j--; }
            _groups[j + 1] = g;
        }
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].IsActiveAndEnabled) _groups[i].Apply();
    }

    /// <summary>The topmost raycast target under <paramref name="screenPosition"/>, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition)
    {
        CollectDrawItems(_items);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts) continue;
            if (item.Clipped && !item.Clip.Contains(screenPosition)) continue;
            if (g.HitTest(screenPosition, item.ScreenRect)) return g.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="items"/> with every visible graphic in drawing order (canvases by sort
    /// order, each tree depth first, parents before children), after running the layout pass.
    /// </summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        items.Clear();
        UpdateLayout();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas inside another canvas is drawn as part of its parent's tree.
            if (c.Rect.ParentRect is not null) continue;
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            Visit(items, c.GameObject, c.RootFrame(), 1f, true, default, false, root: true);
        }
    }

    private static void Visit(List<UiDrawItem> items, GameObject go, RectFrame parent, float alpha, bool blocks,
        UiRect clip, bool clipped, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is null) return;
        var frame = root ? parent : parent.Child(rt);

        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        var screenRect = frame.ScreenRect;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                items.Add(new UiDrawItem(g, screenRect, alpha, blocks, clip, clipped, MathF.Abs(frame.A.Y)));
        }

        var mask = go.GetComponent<RectMask>();
        if (mask is not null && mask.Enabled)
        {
            clip = clipped ? clip.Intersect(screenRect) : screenRect;
            clipped = true;
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(items, t.GetChild(i).GameObject, frame, alpha, blocks, clip, clipped, false);
    }
}
