using System.Runtime.InteropServices;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Hosting;

/// <summary>What the real window does when another window takes the keyboard focus (run the tests under Xvfb).</summary>
[Collection(WindowCollection.Name)]
public class FocusWindowTests
{
    private const float Frame = 1f / 60f;

    [WindowFact]
    public void APlayedWindowStandsStillOutOfFocusButAScreenshotRunGoesOnToItsFrame()
    {
        // Played (on the wall clock, as a player's window is): once the focus is gone the game stands still.
        var played = new GameRuntime();
        played.Time.TargetFrameRate = 0;
        using (var window = new WindowHost(played, new WindowOptions { Width = 200, Height = 300, Resizable = false }))
        {
            // Another window test may have left the focus elsewhere: give it to the pointer and wait until this window has it.
            X.GiveTheFocusBack();
            for (int i = 0; i < 300 && WindowFocus.Of(played).IsPaused; i++)
            {
                window.Frame();
                Thread.Sleep(5);
            }
            Assert.False(WindowFocus.Of(played).IsPaused);
            X.TakeTheFocusAway();
            for (int i = 0; i < 600 && !WindowFocus.Of(played).IsPaused; i++) window.Frame();
            Assert.True(WindowFocus.Of(played).IsPaused, "the window never saw its focus go");
            float stoodAt = played.Time.Time;
            for (int i = 0; i < 30; i++) window.Frame();
            Assert.Equal(stoodAt, played.Time.Time);
        }
        X.GiveTheFocusBack();

        // A screenshot run is a tool's run: its picture is of its frame, wherever the focus went meanwhile.
        var path = Path.Combine(Path.GetTempPath(), $"chainfall-focus-{Guid.NewGuid():N}.png");
        var shot = new GameRuntime();
        shot.Time.TargetFrameRate = 0;
        shot.Hook(FramePhase.Update, () => { if (shot.Time.FrameCount == 10) X.TakeTheFocusAway(); });
        try
        {
            using (var window = new WindowHost(shot, new WindowOptions
                   { Width = 200, Height = 300, Resizable = false, FixedFrameTime = Frame, ScreenshotPath = path, ScreenshotFrames = 40 }))
                Assert.Equal(0, window.Run());
            Assert.Equal(40, shot.Time.FrameCount);
            Assert.Equal(40 * Frame, shot.Time.Time, 4);
            Assert.True(File.Exists(path), "the screenshot was not saved");
        }
        finally
        {
            X.GiveTheFocusBack();
            File.Delete(path);
        }
    }

    /// <summary>The X server's keyboard focus, moved as another program's window would take it.</summary>
    private static class X
    {
        private const string Library = "libX11.so.6";
        private static readonly nuint None = 0, PointerRoot = 1;
        private const int RevertToNone = 0, RevertToPointerRoot = 1;

        public static void TakeTheFocusAway() => SetFocus(None, RevertToNone);
        public static void GiveTheFocusBack() => SetFocus(PointerRoot, RevertToPointerRoot);

        private static void SetFocus(nuint window, int revertTo)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                XSetInputFocus(display, window, revertTo, 0);
                XSync(display, false);
            }
            finally { XCloseDisplay(display); }
        }

        [DllImport(Library)] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Library)] private static extern int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);
        [DllImport(Library)] private static extern int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);
        [DllImport(Library)] private static extern int XCloseDisplay(IntPtr display);
    }
}
