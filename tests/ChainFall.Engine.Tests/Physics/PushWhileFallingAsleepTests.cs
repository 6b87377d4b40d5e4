using System.Numerics;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Tests.Physics;

/// <summary>A body that is about to fall asleep when it is pushed must still be moved by the push.</summary>
public class PushWhileFallingAsleepTests
{
    public static TheoryData<string> Pushes => new() { "impulse", "velocity change", "force", "explosion", "velocity" };

    private static void Push(Rigidbody body, string push)
    {
        var side = new Vector3(1f, 0f, 0f);
        switch (push)
        {
            case "impulse": body.AddForce(side * 2f * body.Mass, ForceMode.Impulse); break;
            case "velocity change": body.AddForce(side * 2f, ForceMode.VelocityChange); break;
            case "force": body.AddForce(side * 120f * body.Mass, ForceMode.Force); break;
            case "explosion": body.AddExplosionForce(400f, body.Position - side, 3f, 0f, ForceMode.Force); break;
            case "velocity": body.Velocity = side * 2f; break;
        }
    }

    private static (PhysicsStage stage, Rigidbody box) BoxOnFloor()
    {
        var stage = new PhysicsStage();
        stage.World.StepsWithFrame = false;
        stage.Table();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var box = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return (stage, box);
    }

    // The step after which the box first reads as asleep; the same set-up always rests the same way.
    private static int StepsUntilAsleep()
    {
        var (stage, box) = BoxOnFloor();
        for (int step = 1; step <= 600; step++)
        {
            stage.World.Step(1f / 60f);
            if (box.IsSleeping) return step;
        }
        throw new InvalidOperationException("the box never fell asleep");
    }

    [Theory]
    [MemberData(nameof(Pushes))]
    public void APushGivenOnAnyStepAroundFallingAsleepMovesTheBox(string push)
    {
        int asleep = StepsUntilAsleep();
        var lost = new List<int>();
        // Pushed after step k, before step k + 1: the step in which the box goes to sleep is among them.
        for (int k = asleep - 4; k <= asleep + 2; k++)
        {
            var (stage, box) = BoxOnFloor();
            for (int step = 0; step < k; step++) stage.World.Step(1f / 60f);
            Push(box, push);
            for (int step = 0; step < 30; step++) stage.World.Step(1f / 60f);
            if (box.Transform.Position.X < 0.1f) lost.Add(k - asleep);
        }
        Assert.True(lost.Count == 0, $"the {push} was lost when given {string.Join(", ", lost)} steps from the box falling asleep");
    }

    [Fact]
    public void ARowOfThirtyDominoesPushedByATimerOneSecondAfterSetUpTopples()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var row = new Rigidbody[30];
        for (int i = 0; i < row.Length; i++) row[i] = stage.Domino(i * 0.6f - 9f, 0f, $"domino {i}");
        // A game timer adds frame times and pushes once a second has passed: that frame is the one in
        // which the resting row falls asleep.
        var timer = new GameObject("timer").AddComponent<PushAfter>();
        timer.Body = row[0];
        timer.Delay = 1f;
        stage.Host.StepSeconds(13f);

        Assert.True(timer.Pushed);
        var standing = row.Where(d => PhysicsStage.Tilt(d.Transform) < 30f).Select(d => d.GameObject.Name).ToList();
        Assert.True(standing.Count == 0, $"still standing: {string.Join(", ", standing)}");
    }

    private sealed class PushAfter : Component
    {
        public Rigidbody? Body;
        public float Delay;
        public bool Pushed;
        private float _since;

        protected internal override void Update()
        {
            _since += Runtime.Time.DeltaTime;
            if (Pushed || _since < Delay) return;
            Pushed = true;
            Body!.AddForceAtPosition(new Vector3(1.5f, 0f, 0f), Body.Transform.Position + new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);
        }
    }
}
