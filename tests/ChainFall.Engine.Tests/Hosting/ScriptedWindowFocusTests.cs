using System.Runtime.InteropServices;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Hosting;

/// <summary>
/// Window tests and screenshot runs share a display with other windows; the focus moving to another
/// window must not stop their frames, as it stops a player's game.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScriptedWindowFocusTests
{
    [WindowFact]
    public void AWindowSteppingAFixedFrameTimePlaysOnWhenTheFocusGoesElsewhere()
    {
        var runtime = new GameRuntime();
        using var window = new WindowHost(runtime, new WindowOptions { Width = 240, Height = 320, Resizable = false, FixedFrameTime = 1f / 60f });
        for (int i = 0; i < 10; i++) window.Frame();
        float before = runtime.Time.Time;

        FocusTheRootWindow();
        try
        {
            for (int i = 0; i < 30; i++) window.Frame();

            Assert.False(WindowFocus.Of(runtime).IsPaused);
            Assert.Equal(before + 0.5f, runtime.Time.Time, 3);
        }
        finally
        {
            GiveTheFocusToThePointer();
        }
    }

    // Hands the focus back to whichever window is under the pointer, for the window tests after this one.
    private static void GiveTheFocusToThePointer()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return;
        XSetInputFocus(display, PointerRoot, RevertToPointerRoot, CurrentTime);
        XSync(display, 0);
        XCloseDisplay(display);
    }

    // Moves the display's input focus away from every window, as a click on another program would.
    private static void FocusTheRootWindow()
    {
        nint display = XOpenDisplay(0);
        Assert.NotEqual(0, display);
        try
        {
            XSetInputFocus(display, XDefaultRootWindow(display), RevertToParent, CurrentTime);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
        Thread.Sleep(100);   // the window hears of it through the X server, not at once
    }

    private const int RevertToParent = 2, RevertToPointerRoot = 1;
    private const nuint PointerRoot = 1;
    private const nuint CurrentTime = 0;
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
}
