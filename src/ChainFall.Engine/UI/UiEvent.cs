namespace ChainFall.Engine.UI;

/// <summary>
/// A list of handlers that a control calls, such as a button's click. Handlers may add or remove
/// handlers while it is being raised; the change applies from the next time.
/// </summary>
public sealed class UiEvent
{
    private Action[] _handlers = Array.Empty<Action>();

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last added instance of <paramref name="handler"/>; nothing when absent.</summary>
    public void RemoveListener(Action handler)
    {
        int at = Array.LastIndexOf(_handlers, handler);
        if (at < 0) return;
        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, at);
        Array.Copy(_handlers, at + 1, next, at, _handlers.Length - at - 1);
        _handlers = next;
    }

    public void RemoveAllListeners() => _handlers = Array.Empty<Action>();

    public void Invoke()
    {
        var list = _handlers;
        for (int i = 0; i < list.Length; i++) list[i]();
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value, such as a toggle's new state.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int ListenerCount => _handlers.Length;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void RemoveListener(Action<T> handler)
    {
        int at = Array.LastIndexOf(_handlers, handler);
        if (at < 0) return;
        var next = new Action<T>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, at);
        Array.Copy(_handlers, at + 1, next, at, _handlers.Length - at - 1);
        _handlers = next;
    }

    public void RemoveAllListeners() => _handlers = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var list = _handlers;
        for (int i = 0; i < list.Length; i++) list[i](value);
    }
}
