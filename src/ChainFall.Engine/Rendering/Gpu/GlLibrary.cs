using System.Runtime.InteropServices;

namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>Entry points of the platform's GL library, for the few calls the graphics library does not pass on.</summary>
internal static class GlLibrary
{
    /// <summary>The address of a GL function the platform's GL library exports by name, or zero.</summary>
    public static nint Export(string name)
    {
        foreach (var library in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            if (NativeLibrary.TryGetExport(handle, name, out var entry)) return entry;
        }
        return 0;
    }

    // Windows' library exports only OpenGL 1.1 by name; later functions are then missing and their callers fall back.
    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
