/*
 * Checks timed routines frame by frame on a host with a fixed frame time, and small list, string
 * and colour helpers by direct calls. The routine tests start a routine on the AsyncProcessor,
 * step the host and compare what the callbacks recorded, so their expected values depend on the
 * 0.125 s frame chosen here.
 */
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Tests.Utils;

public class RoutineHelpersTests
{
    /// <summary>
    /// 0.125 is exact in binary, so frame times add up without rounding: four frames are exactly
    /// 0.5 s.
    /// </summary>
    private readonly HeadlessHost _host = new(0.125f);
    private readonly AsyncProcessor _async;

    public RoutineHelpersTests() => _async = new GameObject("async").AddComponent<AsyncProcessor>();

    [Fact]
    public void DelayRoutineRunsItsCallbackOnceTheDelayHasPassed()
    {
        int calls = 0;
        var r = _async.StartRoutine(TimedRoutines.DelayRoutine(0.5f, () => calls++));
        // Three frames make 0.375 s, short of the delay; the fourth reaches 0.5 s exactly.
        _host.Step(3);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void DelayRoutineWithoutACallbackJustEnds()
    {
        var r = _async.StartRoutine(TimedRoutines.DelayRoutine(0.2f));
        _host.Step(2);
        Assert.False(r.IsRunning);
    }

    [Theory]
    // Each setter call shows the value computed one frame earlier; the last is exactly the end.
    [InlineData(0, 10, 0.5f, new[] { "0", "0", "2", "5", "10" })]
    [InlineData(10, 0, 0.375f, new[] { "10", "10", "6", "0" })] // 6.67 is shown as 6
    [InlineData(3, 3, 0.25f, new[] { "3", "3", "3" })]
    [InlineData(5, 50, 0f, new[] { "50" })]
    public void NumberIncrementRoutineCountsWithTruncation(int start, int end, float duration, string[] expected)
    {
        var shown = new List<string>();
        var r = _async.StartRoutine(TimedRoutines.NumberIncrementRoutine(shown.Add, start, end, duration, 0.2f));
        _host.Step(); // 0.125 s: still in the initial wait
        Assert.Empty(shown);
        // The limit of 100 frames turns a routine that does not end into a failed test instead of
        // a hang.
        Assert.True(_host.StepUntil(() => !r.IsRunning, 100));
        // From 0 to 10 in 0.5 s each frame adds 2.5. Shown one frame late that is 0, 0, 2 (from
        // 2.5) and 5, and then the end value 10 takes the place of 7.5. With a duration of 0 only
        // the end value is shown.
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void NumberIncrementRoutineWithoutASetterKeepsTheSameTiming()
    {
        var withSetter = _async.StartRoutine(TimedRoutines.NumberIncrementRoutine(_ => { }, 0, 9, 0.4f, 0.1f));
        var without = _async.StartRoutine(TimedRoutines.NumberIncrementRoutine(null, 0, 9, 0.4f, 0.1f));
        // The two routines must run side by side and end in the same frame, so a missing setter
        // may not shorten the wait or the count.
        while (withSetter.IsRunning)
        {
            Assert.True(without.IsRunning);
            _host.Step();
        }
        Assert.False(without.IsRunning);
    }

    [Fact]
    public void LinkedListIndexOfFindsTheFirstMatchOrMinusOne()
    {
        var list = new LinkedList<string>(new[] { "a", "b", "c", "b" });
        Assert.Equal(1, list.IndexOf("b"));
        Assert.Equal(0, list.IndexOf("a"));
        Assert.Equal(-1, list.IndexOf("z"));
        Assert.Equal(-1, new LinkedList<string>().IndexOf("a"));
    }

    /// <summary>
    /// Only the span from bracket to bracket goes, so the space before it stays. A bracket that is
    /// not closed, or is closed only after a line break, leaves the text as it was.
    /// </summary>
    [Theory]
    [InlineData("Domino (3)", "Domino ")]
    [InlineData("Domino", "Domino")]
    [InlineData("a(1)b(2)c", "abc")]
    [InlineData("open (never closed", "open (never closed")]
    [InlineData("a (x\ny) b", "a (x\ny) b")]
    public void RemoveBetweenStripsBracketedSpansWithinALine(string input, string expected) =>
        Assert.Equal(expected, input.RemoveBetween('(', ')'));

    /// <summary>
    /// Channels are cut to whole numbers before comparing: 0.5 and 0.9 both become 0 and match,
    /// while 1 and 0.99 become 1 and 0 and differ. Alpha is 1 against 0 in each row, so the
    /// matching rows also show that it is ignored.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 0.9f, 0.2f, true)]
    [InlineData(1f, 0f, 0f, 0.99f, 0f, 0f, false)]
    [InlineData(0.3f, 0.3f, 0.3f, 0.7f, 0.1f, 0f, true)]
    public void ColorCompareOnlySeesWholeChannels(float r1, float g1, float b1, float r2, float g2, float b2, bool same) =>
        Assert.Equal(same, new Color(r1, g1, b1, 1f).Compare(new Color(r2, g2, b2, 0f)));
}
