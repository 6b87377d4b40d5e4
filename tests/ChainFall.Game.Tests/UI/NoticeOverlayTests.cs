using ChainFall.Engine.Hosting;
using ChainFall.Scenes;

namespace ChainFall.Game.Tests.UI;

/// <summary>The window's notice strip: the log's latest notice, shown for a few seconds without its log tag.</summary>
public sealed class NoticeOverlayTests
{
    [Fact]
    public void TheLatestNoticeIsShownForItsTimeEvenOneGivenBeforeTheStripWasMade()
    {
        var host = new HeadlessHost();
        using var runtime = host.Runtime;
        runtime.Log.Notice("levels: warning: stages/a.json: the file is empty, not a stage (level 1, levels/2.json); the level is skipped");
        var overlay = NoticeOverlay.Install(runtime);
        host.Step();
        Assert.Equal("stages/a.json: the file is empty, not a stage (level 1, levels/2.json); the level is skipped", overlay.Shown);

        host.StepSeconds(NoticeOverlay.ShownSeconds / 2);
        // A notice from another thread replaces it on the next frame and stays its own full time.
        var other = new Thread(() => runtime.Log.Notice("prefs: warning: cannot save '/d/prefs.json' (No space left on device)"));
        other.Start();
        other.Join();
        host.Step();
        Assert.Equal("cannot save '/d/prefs.json' (No space left on device)", overlay.Shown);
        host.StepSeconds(NoticeOverlay.ShownSeconds - 0.5f);
        Assert.NotNull(overlay.Shown);
        host.StepSeconds(1f);
        Assert.Null(overlay.Shown);
        runtime.Log.Notice("prefs: saved '/d/prefs.json' again after the earlier failure; progress is kept");
        host.Step();
        Assert.Equal("prefs: saved '/d/prefs.json' again after the earlier failure; progress is kept", overlay.Shown);
    }
}
