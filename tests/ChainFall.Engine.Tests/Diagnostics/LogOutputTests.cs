/*
 * Follows log lines from DebugLog.Write to the log file, to stderr and to the lines kept in
 * memory. LogSetup.Attach connects the outputs for a data folder, and disposing what it returns
 * disconnects them; some tests build a LogFile directly to set its size limit, its disk room or
 * its stream. A StringWriter stands in for stderr. Log files are read back only after the file or
 * its outputs have been disposed, so buffered lines have been written out by then.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Diagnostics;

public class LogOutputTests
{
    /// <summary>
    /// The stamp "yyyy-MM-dd HH:mm:ss.fff" is 23 characters and a space follows it, which makes 24.
    /// Lines no longer than that are returned unchanged.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l.Length > 24 ? l[24..] : l).ToArray(); // drop the time stamp

    [Fact]
    public void LinesGoToTheLogFileAndWithLogAlsoToStderr()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        var outputs = LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr);
        log.Write("grid reset");
        log.Write("switching stage");
        outputs.Dispose();
        // Written after Dispose, so it must appear in neither output checked below.
        log.Write("after exit");

        Assert.Equal(temp.File("logs/chainfall.log"), outputs.FilePath);
        Assert.Equal(new[] { "grid reset", "switching stage" }, FileLines(outputs.FilePath!));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} grid reset$", File.ReadAllLines(outputs.FilePath!)[0]);
        // Lines on stderr carry no time stamp, unlike those in the file.
        Assert.Equal("grid reset\nswitching stage\n", stderr.ToString().Replace(Environment.NewLine, "\n"));
    }

    [Fact]
    public void WithoutLogNothingReachesStderr()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        using var outputs = LogSetup.Attach(log, toStderr: false, DataFolder.At(temp.Path), stderr);
        log.Write("grid reset");
        Assert.Equal("", stderr.ToString());
        Assert.False(outputs.WritesToStderr);
    }

    [Fact]
    public void SwitchingTheLogOffSilencesTheFileAndStderrForTheRestOfTheRun()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        using (var outputs = LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr))
        {
            log.Write("before");
            // Switching off also stops the lines kept in memory: RecentLines still holds only
            // "before" at the end.
            log.SwitchOff();
            log.Write("Remote settings updated!!!");
        }
        Assert.Equal(new[] { "before" }, FileLines(temp.File("logs/chainfall.log")));
        Assert.DoesNotContain("Remote", stderr.ToString());
        Assert.Equal(new[] { "before" }, log.RecentLines());
    }

    [Fact]
    public void EachRunStartsAFreshFileAndKeepsOnlyThePreviousRun()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.At(temp.Path);
        // One pass is one run. The outputs are disposed at the end of the loop body, so the next
        // run finds a closed file to rename. After three runs, run 3 is current, run 2 is previous
        // and run 1 is gone.
        for (int run = 1; run <= 3; run++)
        {
            var log = new DebugLog();
            using var outputs = LogSetup.Attach(log, toStderr: false, folder);
            log.Write($"run {run}");
        }
        Assert.Equal(new[] { "chainfall.log", "chainfall.previous.log" }, Directory.GetFiles(folder.LogsFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "run 3" }, FileLines(temp.File("logs/chainfall.log")));
        Assert.Equal(new[] { "run 2" }, FileLines(temp.File("logs/chainfall.previous.log")));
    }

    [Fact]
    public void AFileAtItsLimitBecomesThePreviousOneSoTheOldestLinesGoFirst()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        using (var file = LogFile.Start(temp.Path, maximumBytes: 200))
        {
            log.AddWriter(file);
            for (int i = 0; i < 50; i++) log.Write($"line {i}");
        }
        var current = File.ReadAllLines(temp.File("chainfall.log"));
        var previous = File.ReadAllLines(temp.File("chainfall.previous.log"));

        Assert.EndsWith(" line 49", current[^1]);
        Assert.Equal("(the log reached its limit of 200 bytes; the lines after this one are in chainfall.log)", previous[^1]);
        // The lines run on from one file into the other, and only the oldest are gone.
        var kept = previous[..^1].Concat(current).Select(l => l[(l.IndexOf(" line ", StringComparison.Ordinal) + 1)..]).ToArray();
        int first = int.Parse(kept[0]["line ".Length..]);
        Assert.Equal(Enumerable.Range(first, 50 - first).Select(i => $"line {i}"), kept);
        Assert.True(first > 0);
        // The 100 bytes above the limit leave room for the closing note, which is 87 characters
        // long and has no stamp.
        Assert.All(new[] { "chainfall.log", "chainfall.previous.log" }, f => Assert.InRange(new FileInfo(temp.File(f)).Length, 1, 200 + 100));
        Assert.Equal(50, log.RecentLines().Count); // the other outputs go on
    }

    [Fact]
    public void NoLineTakesTheRoomTheSaveNeeds()
    {
        using var temp = new TempFolder();
        // Three blocks of the disk above the save's room; each line takes a block of its own here.
        long free = DiskRoom.DefaultReserveBytes + 3 * 4096;
        var log = new DebugLog();
        using (var file = LogFile.Start(temp.Path, room: new DiskRoom(temp.Path, freeBytes: _ => free)))
        {
            log.AddWriter(file);
            for (int i = 0; i < 40; i++)
            {
                log.Write($"line {i}");
                free -= 4096;
            }
        }
        var lines = File.ReadAllLines(temp.File("chainfall.log"));

        Assert.Equal("(the disk is nearly full; lines are left out of this file to keep room for the save)", lines[^1]);
        // Three lines plus the note make up the whole file, so the note is written once although
        // 37 lines were left out.
        Assert.Equal(3, lines.Length - 1);
        Assert.EndsWith(" line 0", lines[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALogFileThatCannotBeStartedIsNotedOnceOnStderrAndTheRunGoesOn(bool toStderr)
    {
        using var temp = new TempFolder();
        // A plain file with the folder's name keeps the logs folder from being created.
        File.WriteAllText(temp.File("logs"), "a file where the logs folder should be");
        var log = new DebugLog();
        var stderr = new StringWriter();
        using var outputs = LogSetup.Attach(log, toStderr, DataFolder.At(temp.Path), stderr);
        Assert.Null(outputs.FilePath);
        // Without --log stderr is the only place a player would learn that nothing is being kept.
        Assert.Single(Lines(stderr), l => l.Contains(temp.File("logs")) && l.Contains("the log goes to no file in this run"));
        log.Write("still logging");
        // The failure note reaches stderr in both cases, but ordinary lines do so only when asked
        // for.
        Assert.Equal(toStderr, stderr.ToString().Contains("still logging"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALogFileOnAFullDiskIsDetachedWithOneNoteAndClosingItNeverThrows(bool toStderr)
    {
        var disk = new FullDiskStream(capacity: 300);
        var log = new DebugLog();
        var stderr = new StringWriter();
        var file = LogFile.Over(disk, "/data/logs/chainfall.log");
        // The last argument is the stderr writer even when the third is null; the failure note
        // must reach it in both cases.
        var outputs = new LogOutputs(log, file, toStderr ? stderr : null, stderr);
        log.AddWriter(file);
        if (toStderr) log.AddWriter(stderr);

        // Forty stamped lines come to roughly 1,500 bytes, far more than the 300 the disk takes,
        // so the failure falls inside this loop.
        for (int i = 0; i < 40; i++) log.Write($"domino {i} fell");
        int triesAtTheEnd = disk.Writes;
        log.Write("one more");

        Assert.Equal(triesAtTheEnd, disk.Writes); // detached: the full disk is not tried again line by line
        var notes = log.RecentLines().Where(l => l.StartsWith("log: warning: the log file '/data/logs/chainfall.log' failed (No space left on device)")).ToList();
        Assert.Single(notes);
        // With the log also going to stderr, the note must still appear there once, not once as a
        // log line and again as a warning.
        Assert.Single(Lines(stderr), l => l.Contains("the log file '/data/logs/chainfall.log' failed"));
        Assert.Contains("domino 39 fell", log.RecentLines());
        outputs.Dispose(); // the StreamWriter still holds lines it could not write
    }

    /// <summary>
    /// Dropping empty entries removes the one that Split leaves after the final line break.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A file on a disk with room for <c>capacity</c> bytes: then every write fails as a full disk does.</summary>
    private sealed class FullDiskStream(int capacity) : MemoryStream
    {
        public int Writes { get; private set; }

        /// <summary>
        /// Passes span writes to the array overload, so the count and the limit apply to both.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Counted before the check, so failed tries count too; the test relies on this to see
            // that no further try is made.
            Writes++;
            // A write goes in whole or not at all: with 290 of 300 bytes used, one of 20 bytes
            // throws and the length stays 290.
            if (Length + count > capacity) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }
}
