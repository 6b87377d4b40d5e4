using System.Numerics;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Tests.Grid;
using Xunit.Abstractions;

namespace ChainFall.Game.Tests.Flow;

/// <summary>How fast a toppling wave runs down a straight row of our dominoes.</summary>
public class ChainPaceTests(ITestOutputHelper output)
{
    public const float ShippedPitch = 0.52f;

    /// <summary>
    /// Real dominoes topple at roughly 1 to 1.5 √(g·h) at such spacings. The wave's speed is taken between
    /// the 8th and the 28th domino of a row of 36, from the moments each one tips past 45°, so the push
    /// that starts the row and the end of the row do not enter it.
    /// </summary>
    [Fact]
    public void AStraightRowToppleAtTheSpeedOfRealDominoes()
    {
        float speed = WaveSpeed(ShippedPitch, out float g);
        float h = StageLook.DominoSize.Y;
        float ratio = speed / MathF.Sqrt(g * h);
        output.WriteLine($"friction {DominoTemplate.Surface.Friction}: wave {speed:F3} units/s = {ratio:F3} sqrt(g*h)");
        Assert.InRange(ratio, 1.0f, 1.5f);
    }

    public static float WaveSpeed(float pitch, out float gravity)
    {
        const int count = 36, from = 8, to = 28;
        var f = new StageFixture();
        gravity = -f.Stage.Physics.Gravity.Y;
        var grid = f.Load(StageText.Row(count, pitch, z0: 9f, tries: 1));
        var tipped = new float[count];
        Array.Fill(tipped, float.NaN);
        f.Shoot(grid, grid.Cells[0]);
        for (int frame = 0; frame < 60 * 20 && float.IsNaN(tipped[to]); frame++)
        {
            f.Host.Step();
            for (int i = 0; i < count; i++)
                if (float.IsNaN(tipped[i]) && Vector3.Dot(grid.Cells[i].Transform.Up, Vector3.UnitY) < MathF.Cos(MathF.PI / 4))
                    tipped[i] = f.Now;
        }
        Assert.False(float.IsNaN(tipped[to]), $"the wave never reached domino {to}");
        return (to - from) * pitch / (tipped[to] - tipped[from]);
    }
}
