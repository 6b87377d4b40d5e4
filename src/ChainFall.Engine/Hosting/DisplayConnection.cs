using System.Runtime.InteropServices;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// One X connection per display, opened by the display check and kept until the process ends. Under
/// xvfb-run the check is often the server's only client; closing it would make the server reset, and a
/// window opened during the reset crashes inside the graphics library or finds no display.
/// </summary>
internal static class DisplayConnection
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, nint> Held = new(StringComparer.Ordinal);
    private static nint _open;

    /// <summary>True when a connection to <paramref name="display"/> is (now) held, false when the display refuses one, null without Xlib.</summary>
    public static bool? Hold(string display)
    {
        lock (Gate)
        {
            if (Held.ContainsKey(display)) return true;
            if (!LoadXlib()) return null;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                nint connection;
                unsafe { connection = ((delegate* unmanaged[Cdecl]<nint, nint>)_open)(name); }
                if (connection == 0) return false;
                // Never closed: the connection lives as long as the process.
                Held[display] = connection;
                return true;
            }
            finally { Marshal.FreeCoTaskMem(name); }
        }
    }

    // Xlib stays loaded: a held connection belongs to it.
    private static bool LoadXlib()
    {
        if (_open != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) { NativeLibrary.Free(lib); return false; }
        _open = open;
        return true;
    }
}
