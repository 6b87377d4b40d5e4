/*
 * Exercises a row of fifty dominoes in the physics world, first for rest and then for a chain
 * reaction. Both tests take a fresh stage and row from BuildRow, advance it frame by frame through
 * the stage's host, and judge it only by the dominoes' transforms.
 */
using System.Numerics;
using ChainFall.Engine.Physics;

namespace ChainFall.Engine.Tests.Physics;

public class DominoRowTests
{
    private const int Count = 50;
    private const float Pitch = 0.6f;

    /// <summary>
    /// Centres run from x = -15 to 14.4, inside the table's ±40. With 0.2 thick dominoes the gap is
    /// 0.4, so a falling domino, 1 high, reaches its neighbour.
    /// </summary>
    private static (PhysicsStage stage, Rigidbody[] row) BuildRow()
    {
        var stage = new PhysicsStage();
        stage.Table();
        var row = new Rigidbody[Count];
        for (int i = 0; i < Count; i++) row[i] = stage.Domino(i * Pitch - 15f, 0f, $"domino {i}");
        return (stage, row);
    }

    [Fact]
    public void ARowOfFiftyDominoesStandsStillForTenSeconds()
    {
        var (stage, row) = BuildRow();
        var start = row.Select(d => (d.Transform.Position, d.Transform.Rotation)).ToArray();
        float worstMove = 0f, worstTurn = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            stage.Host.Step();
            for (int i = 0; i < Count; i++)
            {
                // The worst value over all frames is kept, so a domino that sways and comes back
                // still counts.
                worstMove = MathF.Max(worstMove, Vector3.Distance(row[i].Transform.Position, start[i].Position));
                worstTurn = MathF.Max(worstTurn, PhysicsStage.AngleBetween(row[i].Transform.Rotation, start[i].Rotation));
            }
        }
        Assert.True(worstMove <= 0.01f, $"a domino moved {worstMove} units");
        Assert.True(worstTurn <= 1f, $"a domino turned {worstTurn} degrees");
    }

    [Fact]
    public void APushOnTheFirstDominoTopplesTheWholeRowInOrder()
    {
        var (stage, row) = BuildRow();
        stage.Host.Step(30);
        var first = row[0];
        // The offset puts the impulse at the top edge, 0.5 above the centre, so it tips the domino
        // along +x.
        first.AddForceAtPosition(new Vector3(1.5f, 0f, 0f), first.Transform.Position + new Vector3(0f, 0.5f, 0f), ForceMode.Impulse);

        var toppledAt = new int[Count];
        // Frames count from 1, so -1 marks a domino that has not yet passed 30 degrees.
        Array.Fill(toppledAt, -1);
        for (int frame = 1; frame <= 60 * 20; frame++)
        {
            stage.Host.Step();
            for (int i = 0; i < Count; i++)
                if (toppledAt[i] < 0 && PhysicsStage.Tilt(row[i].Transform) > 30f) toppledAt[i] = frame;
            if (toppledAt[Count - 1] >= 0) break;
        }

        for (int i = 0; i < Count; i++) Assert.True(toppledAt[i] >= 0, $"domino {i} still stands");
        // The comparison is strict: two neighbours passing 30 degrees in the same frame fail.
        for (int i = 1; i < Count; i++)
            Assert.True(toppledAt[i] > toppledAt[i - 1], $"domino {i} fell at frame {toppledAt[i]}, not after domino {i - 1} (frame {toppledAt[i - 1]})");
        // They fall forward, along the row.
        for (int i = 0; i < Count - 1; i++) Assert.True(row[i].Transform.Up.X > 0.3f, $"domino {i} did not fall towards the next");
    }
}
