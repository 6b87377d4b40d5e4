using ChainFall.Engine.Core;

namespace ChainFall.Engine.Input;

/// <summary>
/// Sending one pointer event to an object: the receiver is the object itself or its nearest active
/// ancestor with an enabled component implementing the handler, and every such component on it gets the call.
/// </summary>
public static class PointerEvents
{
    /// <summary>The object that would receive events of type <typeparamref name="T"/> sent to <paramref name="target"/>.</summary>
    public static GameObject? FindReceiver<T>(GameObject? target) where T : class
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>True when an enabled component of <paramref name="go"/> implements <typeparamref name="T"/>.</summary>
    public static bool HasHandler<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls <paramref name="send"/> on every enabled handler of <paramref name="go"/>; false when it has none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        bool any = false;
        var list = go.Components;
        // A handler may add or remove components; walk by index and re-check the count.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                any = true;
                send(handler, data);
            }
        }
        return any;
    }

    /// <summary>Sends to the receiver found from <paramref name="target"/> upwards; returns the receiver.</summary>
    public static GameObject? ExecuteUpwards<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> send) where T : class
    {
        var receiver = FindReceiver<T>(target);
        if (receiver is not null) Execute(receiver, data, send);
        return receiver;
    }
}
