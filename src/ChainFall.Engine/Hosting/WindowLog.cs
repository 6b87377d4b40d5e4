using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ChainFall.Engine.Diagnostics;
using Raylib_cs;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Routes Raylib's own messages: INFO lines are dropped, warnings and errors go to the debug log of the
/// window that is open (one window at a time).
/// </summary>
internal static unsafe class WindowLog
{
    private static DebugLog? _target;

    public static void Attach(DebugLog log)
    {
        _target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    public static void Detach() => _target = null;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var log = _target;
        if (log is null) return;
        string text = Format(format, args);
        log.Write(level >= (int)TraceLogLevel.Error ? $"raylib error: {text}" : $"raylib: {text}");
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
