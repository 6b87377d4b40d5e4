using ChainFall.Engine.Core;
using ChainFall.Engine.Container;
using ChainFall.Game.UI.Panels;

namespace ChainFall.Game.Controllers;

/// <summary>
/// Holds the one panel of each concrete panel type in the UI scene and opens or closes it by type.
/// </summary>
public sealed class PanelsController : IInitializable
{
    private readonly Dictionary<Type, Panel> _panels = new();
    private readonly List<Panel> _order = new();

    public PanelsController(IReadOnlyList<Panel> panels)
    {
        ArgumentNullException.ThrowIfNull(panels);
        foreach (var panel in panels)
        {
            var type = panel.GetType();
            if (_panels.TryGetValue(type, out var first))
                throw new ArgumentException($"the UI scene has two panels of type {type.Name}: on '{first.Name}' and on '{panel.Name}'; each panel type may appear once", nameof(panels));
            _panels.Add(type, panel);
            _order.Add(panel);
        }
    }

    /// <summary>The panels in the order they were entered.</summary>
    public IReadOnlyList<Panel> Panels => _order;

    /// <summary>A panel authored active opens at once, without a fade; every other panel is made invisible.</summary>
    public void Initialize()
    {
        foreach (var panel in _order)
        {
            if (panel.GameObject.ActiveInHierarchy) panel.Open(0f, immediately: true);
            else panel.Hide();
        }
    }

    /// <summary>The panel of type <typeparamref name="T"/>; a type with no panel in the scene is a caller's mistake.</summary>
    public T Get<T>() where T : Panel =>
        _panels.TryGetValue(typeof(T), out var panel)
            ? (T)panel
            : throw new InvalidOperationException($"the UI scene has no panel of type {typeof(T).Name}");

    /// <summary>Whether the panel of type <typeparamref name="T"/> is open or opening.</summary>
    public bool IsShown<T>() where T : Panel => _panels.TryGetValue(typeof(T), out var panel) && IsLive(panel) && panel.IsShown;

    /// <summary>Opens the panel of type <typeparamref name="T"/>, fading in after <paramref name="delayBefore"/> seconds.</summary>
    public void Open<T>(float delayBefore) where T : Panel
    {
        var panel = Get<T>();
        if (IsLive(panel)) panel.Open(delayBefore, immediately: false);
    }

    /// <summary>Closes the panel of type <typeparamref name="T"/> with no delay.</summary>
    public void Close<T>() where T : Panel
    {
        var panel = Get<T>();
        if (IsLive(panel)) panel.Close(0f);
    }

    /// <summary>Closes <paramref name="panel"/> with no delay; nothing happens for a missing or destroyed one.</summary>
    public void Close(Panel? panel)
    {
        if (IsLive(panel)) panel!.Close(0f);
    }

    private static bool IsLive(Panel? panel) => panel is not null && !panel.IsDestroyed && GameObject.IsAlive(panel.GameObject);
}
