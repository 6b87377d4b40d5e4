using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ChainFall.Engine.Audio;

/// <summary>
/// Keeps the Linux sound library's own complaints off stderr. Without a sound card it prints some forty
/// lines while the device is looked for; the player already says once in the log that the game is silent.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        // Loaded by name, the library is the very one the graphics library's sound backend opens.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // The library calls this with its message's format and arguments; none of it is wanted.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
