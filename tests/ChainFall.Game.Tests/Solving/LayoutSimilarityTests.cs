using System.Numerics;
using ChainFall.Solving;

namespace ChainFall.Game.Tests.Solving;

/// <summary>When two layouts count as the same one.</summary>
public class LayoutSimilarityTests
{
    private static Vector2[] Row(int n, float x, float z, float dx, float dz) =>
        Enumerable.Range(0, n).Select(i => new Vector2(x + i * dx, z + i * dz)).ToArray();

    [Fact]
    public void AMovedOrMirroredLayoutIsTheSameAndATurnedOrChangedOneIsNot()
    {
        var slant = Row(10, 1f, 4f, 0.3f, -0.45f);
        Assert.True(LayoutSimilarity.Same(slant, Row(10, -2f, 1f, 0.3f, -0.45f)), "moved");
        Assert.True(LayoutSimilarity.Same(slant, Row(10, -1f, 4f, -0.3f, -0.45f)), "mirrored");
        Assert.False(LayoutSimilarity.Same(slant, Row(10, 1f, 4f, 0.45f, -0.3f)), "turned");
        // Eight of ten in place is the same; seven is not.
        var eight = slant.Select((p, i) => i < 8 ? p : p + new Vector2(1f, 0f)).ToArray();
        var seven = slant.Select((p, i) => i < 7 ? p : p + new Vector2(1f, 0f)).ToArray();
        Assert.True(LayoutSimilarity.Same(slant, eight));
        Assert.False(LayoutSimilarity.Same(slant, seven));
        // A layout that holds another and as much again is not the same.
        Assert.False(LayoutSimilarity.Same(slant, slant.Concat(Row(10, -4f, -2f, 0f, -0.5f)).ToArray()));
    }

    [Fact]
    public void GroupsGatherTheStagesOfOneLayout()
    {
        var a = Row(8, 0f, 5f, 0f, -0.5f);
        var b = Row(8, 2f, 5f, 0.35f, -0.35f);
        var groups = LayoutSimilarity.Groups([a, b, Row(8, 3f, 0f, 0f, -0.5f), Row(8, -2f, 5f, -0.35f, -0.35f)]);
        Assert.Equal(new[] { new[] { 0, 2 }, new[] { 1, 3 } }, groups.Select(g => g.ToArray()));
    }
}
