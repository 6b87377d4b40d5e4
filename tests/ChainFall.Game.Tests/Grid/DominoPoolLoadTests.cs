/*
 * Loads three dominoes far from the origin and asks the physics world, before any step, whether
 * their bodies are already where their cells stand.
 */
using System.Numerics;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Tests.Grid;

public class DominoPoolLoadTests
{
    [Fact]
    public void PooledDominoesEnterThePhysicsWorldOnTheirOwnSpotsNotOnThePoolsOne()
    {
        var fixture = new StageFixture();
        var grid = fixture.Stage.LoadStage(
            "{\"cells\":[{\"coords\":{\"x\":-3,\"y\":2}},{\"coords\":{\"x\":0,\"y\":4}},{\"coords\":{\"x\":3,\"y\":-2}}],\"tryCount\":1}", play: false);
        // No step has run: queries see the bodies where they entered the world.
        var found = new List<Collider>();
        foreach (var cell in grid.Cells)
        {
            found.Clear();
            fixture.Stage.Physics.OverlapSphere(cell.Transform.Position, 0.05f, found);
            Assert.Contains(found, c => c.GameObject == cell.GameObject);
        }
        found.Clear();
        // The dominoes stand more than 3.5 units from the origin, so one found here would have
        // entered the world in the wrong place.
        fixture.Stage.Physics.OverlapSphere(Vector3.Zero, 0.3f, found);
        Assert.DoesNotContain(found, c => c.CompareTag("domino"));
    }
}
