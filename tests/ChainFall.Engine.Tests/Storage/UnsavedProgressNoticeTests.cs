/*
 * Checks how a save problem reaches the player through DebugLog, LogSetup and PreferenceStore
 * together. LogSetup.Attach connects a log to a log file and to a StringWriter standing for
 * stderr; the store then reports its problems as notices, which pass even after SwitchOff has
 * silenced ordinary lines. The tests read the file and the writer after the attachment is
 * disposed, and expect each message once in both places.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage;

/// <summary>
/// A save that cannot be kept is said once, on stderr and in the log file, even after the window switched
/// the log off: that is where a player learns that progress is not kept. The notice also waits in the log
/// for the game to show it.
/// </summary>
public sealed class UnsavedProgressNoticeTests
{
    private static string[] StderrLines(StringWriter stderr) => stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Drops the first 24 characters of each line, which come before the message, so that lines can
    /// be compared by their message; a shorter line would throw here.
    /// </summary>
    private static string[] LogFileLines(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "logs", "chainfall.log")).Select(l => l[24..]).ToArray();

    /// <summary>
    /// Each case puts something other than a regular file at the save's path. Opening a pipe that
    /// has no writer blocks and /dev/zero has no end, so a store that simply read the path would
    /// hang rather than fail.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("link to /dev/zero", "is a device, not a regular file")]
    public void ASaveThatCannotBeReadIsSaidOnceOnStderrAndInTheLogAndNeverWrittenOver(string kind, string problem)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": NamedPipe.Create(path); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        var log = new DebugLog();
        var stderr = new StringWriter();
        using (LogSetup.Attach(log, toStderr: false, DataFolder.At(temp.Path), stderr))
        {
            log.SwitchOff(); // as the splash does: the store is opened after it here, to show the notice passes it
            // Declared inside the block so that the store is disposed before the log is detached,
            // and anything it says while closing is still captured.
            using var store = PreferenceStore.Open(path, log);
            store.SetInt("collected", 40);
            store.Save();
        }

        // The same text is expected on stderr, in the log file and among the waiting notices;
        // stderr alone adds the chainfall prefix. Setting a value and saving afterwards must not
        // add a second line.
        var line = $"prefs: warning: cannot read '{path}' ('{path}' {problem}); starting with no saved preferences, and progress made in this run is not kept";
        Assert.Equal(new[] { $"chainfall: {line}" }, StderrLines(stderr));
        Assert.Equal(new[] { line }, LogFileLines(temp.Path));
        Assert.Equal(new[] { line }, log.Notices());
        // The folder must still be there; for the pipe and the link no folder may have taken their
        // place.
        Assert.Equal(kind == "folder", Directory.Exists(path));
    }

    [Fact]
    public void AWriteThatFailsInPlayIsSaidOnceAndItsRecoveryToo()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        bool full = true;
        var log = new DebugLog();
        var stderr = new StringWriter();
        var host = new HeadlessHost();
        using (LogSetup.Attach(log, toStderr: false, DataFolder.At(temp.Path), stderr))
        {
            // While full is set the delegate throws before touching the disk, so there is no
            // earlier or partial file; afterwards it does the real write.
            using var store = PreferenceStore.Open(path, log, (file, bytes) =>
            {
                if (full) throw new IOException("No space left on device");
                AtomicFile.WriteAllBytes(file, bytes);
            }, () => DateTime.UtcNow);
            store.AttachTo(host.Runtime);
            // From here on ordinary lines are dropped, so whatever the assertions find was sent as
            // a notice.
            log.SwitchOff();

            store.SetInt("collected", 40);
            // Three retry periods leave time for repeated failures, yet one warning is expected
            // for all of them. The next period, with the disk free again, brings the single
            // recovery line.
            host.Step(3 * PreferenceStore.RetryFrames); // retries fail quietly
            full = false;
            host.Step(PreferenceStore.RetryFrames);
        }

        Assert.Equal(new[]
        {
            $"chainfall: prefs: warning: cannot save '{path}' (No space left on device); progress is not kept until saving works again (the last saved file is left as it was; retrying)",
            $"chainfall: prefs: saved '{path}' again after the earlier failure; progress is kept",
        }, StderrLines(stderr));
        // Both places must hold the same messages in the same order once the stderr prefix is cut
        // off.
        Assert.Equal(StderrLines(stderr).Select(l => l["chainfall: ".Length..]), LogFileLines(temp.Path));
        Assert.Equal(40, PreferenceStore.Open(path).GetInt("collected"));
    }

    [Fact]
    public void WithLogANoticeReachesStderrOnceWithTheOtherLines()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        // With toStderr set, ordinary lines go to stderr as well, and a notice must not be printed
        // a second time by its own route. In this mode the lines carry no chainfall prefix.
        using (LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr))
        {
            log.Write("grid reset");
            log.SwitchOff();
            // Written after SwitchOff and not a notice, so it must appear in neither output.
            log.Write("switching stage");
            log.Notice("prefs: warning: cannot save");
        }
        Assert.Equal(new[] { "grid reset", "prefs: warning: cannot save" }, StderrLines(stderr).Select(l => l.TrimEnd('\r')));
        Assert.Equal(new[] { "grid reset", "prefs: warning: cannot save" }, LogFileLines(temp.Path));
    }

    [Fact]
    public void OnlyTheLatestNoticesAreKept()
    {
        var log = new DebugLog();
        // Three more than fit are added, so notices 0, 1 and 2 drop out and the rest remain,
        // oldest first.
        for (int i = 0; i < DebugLog.NoticeCapacity + 3; i++) log.Notice($"notice {i}");
        Assert.Equal(Enumerable.Range(3, DebugLog.NoticeCapacity).Select(i => $"notice {i}"), log.Notices());
    }
}
