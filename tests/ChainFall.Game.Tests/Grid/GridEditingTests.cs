/*
 * Covers changing a grid by hand: adding, finding and removing dominoes, asking for overlaps and
 * resetting. The tests start from an empty grid made by CreateGrid instead of a loaded stage, so
 * list indices and positions follow only from the calls made here.
 */
using System.Numerics;
using ChainFall.Game.Grid;

namespace ChainFall.Game.Tests.Grid;

public class GridEditingTests
{
    [Fact]
    public void DominoesAddedOnTheSameSpotAreAddedWithANoteAndFoundByIndex()
    {
        var f = new StageFixture();
        var grid = f.Stage.CreateGrid();
        var a = grid.AddDomino(new Vector2(1.3f, -0.5f), 30f);
        // Drops earlier lines so that the note found below can only come from the second add.
        f.Stage.Runtime.Log.ClearRecent();
        var b = grid.AddDomino(new Vector2(1.3f, -0.5f), 30f);

        Assert.Contains("already exists!!!", f.Stage.Runtime.Log.RecentLines());
        Assert.Equal(new[] { a, b }, grid.Cells);
        Assert.Equal("(1.3, -0.5)", a.Name);
        // The second coordinate of the 2D spot becomes world z, and the height starts at 0.
        Assert.Equal(new Vector3(1.3f, 0f, -0.5f), a.Transform.Position);
        Assert.Equal(30f, a.Angle);
        Assert.Equal(1, grid.IndexOf(b));

        grid.RemoveImmediate(a);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.Equal(0, grid.IndexOf(b));
        Assert.Equal(-1, grid.IndexOf(a));

        // Unlike RemoveImmediate, this takes the domino off the list at once but leaves its object
        // alive until the next frame.
        grid.RemoveCell(b);
        Assert.Empty(grid.Cells);
        Assert.False(b.GameObject.IsDestroyed);
        f.Host.Step();
        Assert.True(b.GameObject.IsDestroyed);
    }

    /// <summary>
    /// A domino is half a unit wide along x, so a gap of 0.5 makes the bounds meet exactly, and
    /// that still counts as intersecting.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]     // overlapping
    [InlineData(0.5f, true)]     // touching side by side
    [InlineData(0.6f, false)]
    public void AnOverlapOfBoundsWithAnotherDominoIsReported(float gap, bool intersecting)
    {
        var f = new StageFixture();
        var grid = f.Stage.CreateGrid();
        grid.AddDomino(new Vector2(0f, 0f), 0f);
        var cursor = grid.AddDomino(new Vector2(gap, 0f), 0f);
        f.Host.Step();
        Assert.Equal(intersecting, grid.IsIntersecting(cursor));
    }

    [Fact]
    public void AnAuthoringResetStandsDominoesOnTheirSpotsWithoutTheirColourRules()
    {
        var f = new StageFixture();
        var grid = f.Stage.CreateGrid();
        // Most collaborators are null here, so the reset below has to manage without them.
        grid.Init(f.Stage.Holder, f.Stage.GridSettings, null, null, f.Stage.Crystals, null, null, null, null);
        var cell = grid.AddDomino(new Vector2(2f, 3f), 45f);
        cell.Transform.Position = new Vector3(9f, 9f, 9f);
        cell.GameObject.Tag = GameGrid.FallenDominoTag;

        grid.Reset();

        // Reset lifts the domino to height 0.5, although AddDomino had placed it at 0.
        Assert.Equal(new Vector3(2f, 0.5f, 3f), cell.Transform.Position);
        Assert.Equal(45f, cell.Transform.EulerAngles.Y, 3);
        Assert.Equal(GameGrid.FallenDominoTag, cell.GameObject.Tag);
        Assert.False(cell.Rigidbody!.IsKinematic);
    }
}
