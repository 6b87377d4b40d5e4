using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChainFall.Engine.Diagnostics;
using Raylib_cs;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Routes Raylib's own messages: INFO lines are dropped, warnings and errors go to the debug log of the
/// window that is open (one window at a time). While the window opens, a report that the library could
/// not start its window or its OpenGL context goes to the opener's failure handler.
/// </summary>
internal static unsafe class WindowLog
{
    // GLFW error codes that leave no window or context behind.
    private static readonly int[] FatalGlfwErrors =
    [
        0x00010001, // not initialized: GLFW itself failed to start
        0x00010006, // API unavailable (no GLX, no OpenGL)
        0x00010007, // version unavailable
        0x00010009, // format unavailable: no matching pixel format
        0x0001000E, // platform unavailable: no display to connect to
    ];

    private static DebugLog? _target;
    private static Action<string, DebugLog?>? _openFailed;

    public static void Attach(DebugLog? log, Action<string, DebugLog?>? openFailed = null)
    {
        _target = log;
        _openFailed = openFailed;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The window is open (or its opening failed cleanly): later reports are only logged.</summary>
    public static void EndOpening() => _openFailed = null;

    public static void Detach()
    {
        _target = null;
        _openFailed = null;
    }

    /// <summary>Whether a message of the library, given while the window opens, means that it could not be opened.</summary>
    internal static bool IsOpenFailure(string text)
    {
        if (text.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)) return true;
        if (text.Contains("Failed to open display", StringComparison.OrdinalIgnoreCase)) return true;
        const string errorPrefix = "GLFW: Error: ";
        if (!text.StartsWith(errorPrefix, StringComparison.Ordinal)) return false;
        int end = text.IndexOf(' ', errorPrefix.Length);
        var code = end < 0 ? text[errorPrefix.Length..] : text[errorPrefix.Length..end];
        return int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && Array.IndexOf(FatalGlfwErrors, value) >= 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var log = _target;
        var openFailed = _openFailed;
        if (log is null && openFailed is null) return;
        string text = Format(format, args);
        log?.Write(level >= (int)TraceLogLevel.Error ? $"raylib error: {text}" : $"raylib: {text}");
        if (openFailed is not null && IsOpenFailure(text)) openFailed(text, log);
    }

    // On Linux the C library formats the message with its arguments; elsewhere the bare format is kept.
    private static string Format(sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = vsnprintf(buffer, size, format, args);
                if (n >= 0) return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
