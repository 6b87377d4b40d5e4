using ChainFall.Engine.Core;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Whether the application is paused because its window lost the focus (or was minimised). The window
/// reports changes; the ads service and anything else that must pause listen to <see cref="PauseChanged"/>.
/// While paused the runtime steps its frames with no time, so the game stands still. Headless runs never pause.
/// </summary>
public sealed class WindowFocus
{
    /// <summary>The runtime's focus state; made and registered on first use.</summary>
    public static WindowFocus Of(GameRuntime runtime)
    {
        var focus = runtime.GetService<WindowFocus>();
        if (focus is null) { focus = new WindowFocus(); runtime.SetService(focus); }
        return focus;
    }

    public bool IsPaused { get; private set; }

    /// <summary>Raised with true when the application pauses (focus lost) and false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Reports the focus; raises <see cref="PauseChanged"/> only on a change.</summary>
    public void Report(bool focused)
    {
        bool paused = !focused;
        if (paused == IsPaused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
