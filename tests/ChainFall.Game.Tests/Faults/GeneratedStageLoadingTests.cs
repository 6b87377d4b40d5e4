using System.Text;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Tests.Flow;
using ChainFall.Launch;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Faults;

/// <summary>
/// Generated malformed stage files (truncations, wrong types, deep nesting, huge arrays, random damage)
/// loaded by the game itself, the way the level service loads a level: a file that cannot be a stage is
/// refused with a message naming it before anything changes, one that can is laid out and played on real
/// physics without a frame throwing, and afterwards the game still loads and plays a good level.
/// </summary>
public sealed class GeneratedStageLoadingTests
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    [Fact]
    public void EveryGeneratedStageIsRefusedWithItsNameOrLoadsAndPlays()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        var runtime = f.Host.Runtime;
        var verdicts = new List<string>();
        foreach (var c in StageFuzz.Cases(seed: 1224, count: 160))
        {
            string text;
            // The content reader takes strict UTF-8 only; what it refuses never reaches the level service.
            try { text = StrictUtf8.GetString(c.Bytes.AsSpan().StartsWith("\uFEFF"u8) ? c.Bytes[3..] : c.Bytes); }
            catch (DecoderFallbackException) { continue; }

            int faults = runtime.CaughtExceptionCount;
            f.Level.ClearGrids();
            f.Level.ClearBalls();
            var level = new Level("fuzz", [new TextAsset(c.Name, text)], GameFixture.PlainScheme);
            try
            {
                f.Level.LoadLevel(level);
            }
            catch (StageFileException e)
            {
                // Dominoes inside one another (a pile on one spot would cost every step a solve of each against
                // all the others) are refused by the game as the stage check refuses them.
                bool overlap = e.Message.Contains(" overlap another domino when the stage is set up", StringComparison.Ordinal);
                Assert.True(overlap || c.Expected is StageVerdict.Refused or StageVerdict.Any, $"{c.Name} ({c.Kind}) was refused: {e.Message}");
                Assert.StartsWith(c.Name + ": ", e.Message);
                Assert.True(e.Message.Length < 400, $"{c.Name}: a message of {e.Message.Length} characters");
                Assert.Empty(f.Level.Grids);
                verdicts.Add("refused");
                continue;
            }
            Assert.True(c.Expected != StageVerdict.Refused, $"{c.Name} ({c.Kind}) was loaded");
            Assert.DoesNotContain("-heap-", c.Name);
            f.Host.Step(20);
            Assert.True(runtime.CaughtExceptionCount == faults, $"{c.Name} ({c.Kind}): {string.Join("\n", runtime.Log.RecentLines().TakeLast(3))}");
            verdicts.Add("played");
        }
        Assert.Contains("refused", verdicts);
        Assert.Contains("played", verdicts);

        // The game goes on: a good level loads and the bot wins its stage.
        f.Level.ClearGrids();
        f.Level.ClearBalls();
        f.Level.LoadLevel(0);
        var won = false;
        f.Flow.OnLevelChanging += (_, e) => won |= e.IsWin;
        f.Game.Add<BotPlayer>();
        Assert.True(f.Host.StepUntil(() => won, 60 * 20), "the good level was not won after the generated ones");
    }
}
