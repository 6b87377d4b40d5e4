using System.Globalization;
using System.Numerics;
using System.Text;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Game.Ball;
using ChainFall.Game.Grid;
using ChainFall.Game.Integration;
using ChainFall.Game.Services;
using ChainFall.Game.Services.Haptics;
using ChainFall.Authoring;

namespace ChainFall.Game.Tests.Grid;

/// <summary>Records the outcomes the grid reports, with the stage time of each.</summary>
public sealed class RecordingFlow : GameFlowService
{
    private readonly Func<float> _now;
    public readonly List<(string outcome, float time)> Outcomes = new();

    public RecordingFlow(Func<float> now) => _now = now;

    public override void StageWin() => Outcomes.Add(("win", _now()));
    public override void NextTry() => Outcomes.Add(("next try", _now()));
    public override void StageLoose() => Outcomes.Add(("loss", _now()));
}

public sealed class RecordingHaptics : IHapticsPlugin
{
    public readonly List<string> Pulses = new();
    public void Selection() => Pulses.Add("selection");
    public void ImpactLight() => Pulses.Add("light");
    public void ImpactMedium() => Pulses.Add("medium");
    public void ImpactHeavy() => Pulses.Add("heavy");
}

public sealed class RecordingBall : ClickBall
{
    public int HideCalls;
    public override void Hide() => HideCalls++;
}

/// <summary>A headless game scene with real physics, a recording flow and recording haptics.</summary>
public sealed class StageFixture
{
    public StageFixture(IRemoteConfigService? remote = null, float frameTime = 1f / 60f)
    {
        Haptics = new RecordingHaptics();
        (Host, Stage) = StageHost.Headless(new RecordingFlow(() => Host!.Time.TimeSinceSceneLoad), Haptics, remote: remote, frameTime: frameTime);
        Flow = (RecordingFlow)Stage.Flow;
        // The headless run's physics (one thread, the repeatable solver): a stage plays the same in every run.
        ChainFall.Launch.HeadlessLaunch.UsePhysics(Engine.Physics.PhysicsWorld.Of(Host.Runtime));
        Ball = new GameObject("Ball").AddComponent<RecordingBall>();
        Stage.Indicator.SetBall(Ball);
    }

    public HeadlessHost Host { get; }
    public StageHost Stage { get; }
    public RecordingFlow Flow { get; }
    public RecordingHaptics Haptics { get; }
    public RecordingBall Ball { get; }
    public float Now => Host.Time.TimeSinceSceneLoad;

    /// <summary>Loads a stage, lets it settle for half a second, and returns it.</summary>
    public GameGrid Load(string json, string tablePostfix = "", string obstaclePostfix = "")
    {
        var grid = Stage.LoadStage(json, tablePostfix, obstaclePostfix, "test.json");
        Host.StepSeconds(0.5f);
        return grid;
    }

    /// <summary>Fires "a ball": arms the stage and tips <paramref name="push"/> over towards the domino after it in the list.</summary>
    public void Shoot(GameGrid grid, Cell? push = null, float speed = 2f)
    {
        grid.BallFired();
        if (push is null) return;
        int next = grid.IndexOf(push) + 1;
        var towards = Vector3.Normalize(grid.Cells[next].Transform.Position - push.Transform.Position);
        var body = push.Rigidbody!;
        var top = push.Transform.Position + push.Transform.Up * 0.45f;
        body.AddForceAtPosition(towards * speed * body.Mass, top, ForceMode.Impulse);
    }

    /// <summary>Steps until the flow has heard <paramref name="count"/> outcomes (at most a minute).</summary>
    public void StepUntilOutcomes(int count) =>
        Assert.True(Host.StepUntil(() => Flow.Outcomes.Count >= count, 3600), $"no outcome after a minute; heard {Flow.Outcomes.Count}");

    public static float Standing(Cell c) => Vector3.Dot(c.Transform.Up, Vector3.UnitY);
}

/// <summary>Writes small stage files for tests.</summary>
public static class StageText
{
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A row of dominoes along −z, facing along it, starting at (x, z0).</summary>
    public static string Row(int count, float pitch = 0.55f, float z0 = 2f, float x = 0f, int tries = 2, string extra = "")
    {
        var sb = new StringBuilder("{\"cells\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append($"{{\"coords\":{{\"x\":{F(x)},\"y\":{F(z0 - i * pitch)}}},\"color\":{{\"r\":0.2,\"g\":0.6,\"b\":0.9,\"a\":1}},\"angle\":0}}");
        }
        sb.Append("],\"tryCount\":").Append(tries).Append(extra).Append('}');
        return sb.ToString();
    }
}
