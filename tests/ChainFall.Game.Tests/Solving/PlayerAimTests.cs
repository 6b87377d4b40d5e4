using System.Globalization;
using System.Text;
using ChainFall.Solving;

namespace ChainFall.Game.Tests.Solving;

/// <summary>What the player bot means to shoot with each ball: the stored line while the stage is on it, else what a person sees.</summary>
public class PlayerAimTests
{
    private const float Minimum = 0.3f, Maximum = 1.08f;
    // The ball waits at (0, 7.5); straight up the table is −z.
    private static readonly System.Numerics.Vector3 Ball = new(0f, 0.35f, 7.5f);

    /// <summary>A chain of four at x = −3 (z 0 to 1.56), a pair at x = 3 (z 2, 2.52), and a pillar where <paramref name="pillar"/> says.</summary>
    private static string Stage(string? pillar = null)
    {
        var c = CultureInfo.InvariantCulture;
        var cells = new List<string>();
        foreach (var (x, z) in new[] { (-3f, 0f), (-3f, 0.52f), (-3f, 1.04f), (-3f, 1.56f), (3f, 2f), (3f, 2.52f) })
            cells.Add(string.Create(c, $"{{\"coords\":{{\"x\":{x},\"y\":{z}}},\"angle\":0}}"));
        var sb = new StringBuilder("{\"cells\":[").AppendJoin(",", cells).Append(']');
        if (pillar is not null)
            sb.Append(",\"obstacles\":[{\"position\":{").Append(pillar).Append("},\"scale\":{\"x\":0,\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"prefabName\":\"Pillar\"}]");
        return sb.Append(",\"tryCount\":3}").ToString();
    }

    private static float AngleTo(float x, float z) => MathF.Atan2(x - Ball.X, -(z - Ball.Z)) * 180f / MathF.PI;

    public static TheoryData<string, int, float, float, float, float> Cases() => new()
    {
        // line's second shot, ball, expected aim and strength
        { "the first ball always aims for the line's first shot", 0, 40f, 0.2f, 40f, 0.2f },
        { "a later ball aims for its line shot while a domino stands on its path", 1, AngleTo(3f, 2.26f), 0.4f, AngleTo(3f, 2.26f), 0.4f },
        { "off the line a later ball aims at the near end of the biggest chain at full strength", 1, -75f, 0.4f, AngleTo(-3f, 1.56f), 1f },
        { "past the line's end it does the same", 2, 0f, 0f, AngleTo(-3f, 1.56f), 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APersonAimsForTheLineWhileTheStageIsOnItAndOtherwiseForTheBiggestChainInSight(string rule, int ball, float lineAngle, float lineStrength, float angle, float strength)
    {
        using var runner = new StageSource("aim", Stage(), "", "").MakeRunner();
        var line = ball == 0 ? new[] { new Shot(lineAngle, lineStrength) } : new[] { new Shot(-10f, 1f), new Shot(lineAngle, lineStrength) };
        var meant = PlayerAim.Meant(runner.Grid, Ball, line, ball, Minimum, Maximum);
        Assert.True(MathF.Abs(meant.Angle - angle) < 0.01f && MathF.Abs(meant.Strength - strength) < 1e-4f, $"{rule}: {meant}");
    }

    [Fact]
    public void APillarBeforeTheBiggestChainSendsTheAimToTheChainAStraightShotReaches()
    {
        // The pillar stands halfway along the straight path to the chain's near end, (−3, 1.56).
        var pillar = string.Create(CultureInfo.InvariantCulture, $"\"x\":{-1.5f},\"y\":0,\"z\":{(1.56f + Ball.Z) / 2f}");
        using var open = new StageSource("open", Stage(), "", "").MakeRunner();
        using var blocked = new StageSource("pillar", Stage(pillar), "", "").MakeRunner();
        Assert.Single(blocked.Grid.Obstacles);

        Assert.Equal((-3f, 1.56f), Spot(PlayerAim.SeenTarget(open.Grid, Ball)));
        Assert.Equal((3f, 2.52f), Spot(PlayerAim.SeenTarget(blocked.Grid, Ball)));
    }

    [Fact]
    public void ALineShotWhoseDominoesHaveFallenIsOffTheLine()
    {
        using var runner = new StageSource("aim", Stage(), "", "").MakeRunner();
        var atPair = new Shot(AngleTo(3f, 2.26f), 0.6f);
        Assert.True(PlayerAim.StandsOnPath(runner.Grid, Ball, atPair.Direction()));
        // The pair knocked down by a real shot: nothing stands on that path any more.
        var played = runner.Play([atPair]);
        Assert.Equal("000011", played.Fallen);
        Assert.False(PlayerAim.StandsOnPath(runner.Grid, Ball, atPair.Direction()));
        Assert.Equal(AngleTo(-3f, 1.56f), PlayerAim.Meant(runner.Grid, Ball, [atPair, atPair], 1, Minimum, Maximum).Angle, 2);
    }

    [Fact]
    public void APerfectHandPlaysTheLineShotForShotAndASeededHandSlipsTheSameWayOnAnyNumberOfThreads()
    {
        var stage = new StageSource("stages/aim.json", Stage(), "", "");
        Shot[] line = [new Shot(AngleTo(3f, 2.26f), 0.6f), new Shot(AngleTo(-3f, 1.56f), 0.6f)];
        using var runner = stage.MakeRunner();
        var clean = runner.Play(line);
        var perfect = PlayerRuns.Play(stage, line, 3, new PlayerHand(0f, 0f), workers: 1);
        Assert.Equal((clean.Outcome == ShotOutcome.Win ? 3 : 0, (double)clean.BallsUsed), (perfect.Wins, perfect.BallsUsed));

        var one = PlayerRuns.Play(stage, line, 8, PlayerHand.Average, workers: 1);
        var many = PlayerRuns.Play(stage, line, 8, PlayerHand.Average, workers: 3);
        Assert.Equal(one, many);
        // The seeded slips of these eight runs: every run wins, one of them needing its third ball.
        Assert.Equal((8, 2.125), (one.Wins, one.BallsUsed));
    }

    private static (float, float) Spot(ChainFall.Game.Grid.Cell? cell) =>
        cell is null ? (float.NaN, float.NaN) : (MathF.Round(cell.Transform.Position.X, 3), MathF.Round(cell.Transform.Position.Z, 3));
}
