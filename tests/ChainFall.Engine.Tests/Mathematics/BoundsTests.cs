/*
 * Checks the arithmetic of the axis-aligned box: its corners, growth, containment, nearest point
 * and overlap. A second test turns one object by a quarter and compares the box its renderer
 * reports with the one its collider reports, since drawing and physics must agree on where it is.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Mathematics;

public class BoundsTests
{
    [Fact]
    public void ABoxIsItsCentreAndHalfItsSizeAndGrowsToHoldWhatItIsGiven()
    {
        // Flat along z on purpose: a size of zero is a valid box whose Min and Max meet on that
        // axis.
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(4f, 2f, 0f));
        Assert.Equal(new Vector3(2f, 1f, 0f), b.Extents);
        Assert.Equal(new Vector3(-1f, 1f, 3f), b.Min);
        Assert.Equal(new Vector3(3f, 3f, 3f), b.Max);
        Assert.Equal(b, Bounds.FromCenterExtents(new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 0f)));
        Assert.Equal(b, Bounds.FromMinMax(b.Min, b.Max));

        // Encapsulate changes the box in place, so the checks below build on each other. This
        // point moves just the right side, from 3 to 5.
        b.Encapsulate(new Vector3(5f, 2f, 3f));
        Assert.Equal((new Vector3(-1f, 1f, 3f), new Vector3(5f, 3f, 3f)), (b.Min, b.Max));
        // The added box runs from (−1, −1, 4) to (1, 1, 6), so it lowers the bottom to −1 and
        // pushes the far side to 6.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f)));
        Assert.Equal((new Vector3(-1f, -1f, 3f), new Vector3(5f, 3f, 6f)), (b.Min, b.Max));

        Assert.True(b.Contains(new Vector3(5f, 3f, 6f)));
        // Each coordinate is clamped on its own: 9 comes down to 5, 0 is already inside, and −4
        // goes up to 3.
        Assert.Equal(new Vector3(5f, 0f, 3f), b.ClosestPoint(new Vector3(9f, 0f, -4f)));
        // The other box starts at x = 5, exactly where this one ends; moved by 0.1 it starts at
        // 5.1 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(6f, 0f, 4f), new Vector3(2f, 2f, 2f))));   // touching counts
        Assert.False(b.Intersects(new Bounds(new Vector3(6.1f, 0f, 4f), new Vector3(2f, 2f, 2f))));
    }

    [Fact]
    public void ARendererAndAColliderOfTheSameTurnedBoxReportTheSameBounds()
    {
        _ = new HeadlessHost();
        var go = new GameObject("plank");
        go.Transform.Position = new Vector3(3f, 0.5f, -2f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var size = new Vector3(2f, 1f, 0.5f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;

        Bounds seen = renderer.Bounds, felt = collider.Bounds;
        // Compared with a small tolerance, because a quarter turn made from a float π is not
        // exact.
        Assert.True(Vector3.Distance(seen.Center, felt.Center) < 1e-4f, $"{seen} against {felt}");
        Assert.True(Vector3.Distance(seen.Extents, felt.Extents) < 1e-4f, $"{seen} against {felt}");
        // Turned a quarter about y, its length lies along z.
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0.5f, 1f), felt.Extents) < 1e-4f, felt.ToString());
    }
}
