using System.Runtime.InteropServices;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Whether a window can be opened here. Opening one without a reachable display kills the process, so
/// the window asks first and refuses with a message that says what to do.
/// </summary>
public static class WindowDisplay
{
    public const string XvfbHint = "on a machine without a screen, run under Xvfb: xvfb-run -a -s \"-screen 0 1280x1024x24\" chainfall …";

    /// <summary>Null when a display looks reachable, else why not (with the xvfb-run hint).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? $"no display to open a window on (DISPLAY and WAYLAND_DISPLAY are not set); {XvfbHint}" : null;
        return CanConnect() switch
        {
            false => $"cannot connect to the display '{x}'; {XvfbHint}",
            _ => null,
        };
    }

    // Asks Xlib when it is installed; without it the check is left to the window itself.
    private static bool? CanConnect()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            unsafe
            {
                var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (display == 0) return false;
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
                return true;
            }
        }
        finally { NativeLibrary.Free(lib); }
    }
}

/// <summary>No window can be opened: no display is reachable. The message says why and how to run under Xvfb.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
