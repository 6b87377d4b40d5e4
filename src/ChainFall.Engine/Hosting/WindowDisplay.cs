namespace ChainFall.Engine.Hosting;

/// <summary>
/// Whether a window can be opened here. Opening one without a reachable display kills the process, so
/// the window asks first and refuses with a message that says what to do. A display that answers is
/// kept connected for the rest of the process (see <see cref="DisplayConnection"/>), so the check
/// itself never makes an X server reset under the window's feet.
/// </summary>
public static class WindowDisplay
{
    public const string XvfbHint = "on a machine without a screen, run under Xvfb: xvfb-run -a -s \"-screen 0 1280x1024x24 -noreset\" chainfall …";

    /// <summary>Null when a display looks reachable, else why not (with the xvfb-run hint).</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The check for the X display <paramref name="x"/> (and Wayland display <paramref name="wayland"/>).</summary>
    internal static string? Problem(string? x, string? wayland)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? $"no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); {XvfbHint}" : null;
        // Without Xlib the check is left to the window itself.
        return DisplayConnection.Hold(x) == false ? $"cannot connect to the display '{x}'; {XvfbHint}" : null;
    }
}

/// <summary>No window can be opened: no display is reachable. The message says why and how to run under Xvfb.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
