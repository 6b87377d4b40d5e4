using ChainFall.Engine.Diagnostics;
using Raylib_cs;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Opens and closes the graphics library's window: the one way in for the window host and for tests
/// that draw by hand. The display is checked (and kept connected) first. When the library then fails
/// to start its window anyway, it does not stop: it goes on into its own half-made window and the
/// process dies with SIGSEGV. Its failure report is the last moment to act, so the program says what
/// failed and exits with code 2 right there.
/// </summary>
internal static class NativeWindow
{
    /// <summary>The exit code of a program whose window could not be opened.</summary>
    public const int OpenFailedExitCode = 2;

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> when no display is reachable.</summary>
    public static void Open(int width, int height, string title, ConfigFlags flags, DebugLog? log)
    {
        if (WindowDisplay.Problem() is { } problem) throw new NoDisplayException(problem);
        WindowLog.Attach(log, OpenFailed);
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(width, height, title); }
        finally { WindowLog.EndOpening(); }
        if (!Raylib.IsWindowReady())
        {
            WindowLog.Detach();
            throw new NoDisplayException($"the window could not be opened; {WindowDisplay.XvfbHint}");
        }
    }

    public static void Close()
    {
        Raylib.CloseWindow();
        WindowLog.Detach();
    }

    // Called from inside InitWindow, on its failure report: nothing may return into the library.
    private static void OpenFailed(string report, DebugLog? log)
    {
        var message = $"the window could not be opened: the graphics library reports \"{report}\"; {WindowDisplay.XvfbHint}";
        log?.Write(message);
        try { Console.Error.WriteLine($"{AppDomain.CurrentDomain.FriendlyName}: {message}"); Console.Error.Flush(); }
        catch (IOException) { }
        Environment.Exit(OpenFailedExitCode);
    }
}
