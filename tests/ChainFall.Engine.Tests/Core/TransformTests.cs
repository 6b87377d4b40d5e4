/*
 * Tests Transform together with the MathUtil rotation helpers: Euler angles, world poses under a
 * parent, reparenting, and the input that is refused. Ordinary geometry is compared through Near,
 * within a tolerance. Where a shorter calculation has to match the full one, the raw float bits
 * are compared instead. Objects without a parent are given the active scene of a fresh
 * GameRuntime, so the tests share no scene state.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance bounds the distance between the two points, not each coordinate. A NaN in the
    /// actual value fails as well, since NaN &lt; tol is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// In these cases x stays within a quarter turn of 0 or 360. Beyond that the same rotation also
    /// has the triple (180 - x, y + 180, z + 180), so the angles put in need not be the ones read
    /// back.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(359f, 0f, 0f)]
    [InlineData(0f, 270f, 45f)]
    [InlineData(80f, 123f, 200f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(359f, 0f, 0f)]
    [InlineData(90f, 40f, 70f)]      // gimbal lock: z folds into y
    [InlineData(-90f, 10f, 0f)]
    [InlineData(31f, 200f, 181f)]
    public void TheTwoAnglesADominoReadsAreToEulersOwnToTheBit(float x, float y, float z)
    {
        // A tilted, unnormalised rotation as the physics hands it over.
        var q = MathUtil.FromEuler(x, y, z) * 1.0003f;
        var all = MathUtil.ToEuler(q);
        // Comparing bits leaves no tolerance and also tells 0 from -0, which float equality does
        // not.
        Assert.Equal(BitConverter.SingleToInt32Bits(all.X), BitConverter.SingleToInt32Bits(MathUtil.ToEulerX(q)));
        Assert.Equal(BitConverter.SingleToInt32Bits(all.Z), BitConverter.SingleToInt32Bits(MathUtil.ToEulerZ(q)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0.5f, -3f)]
    [InlineData(12f, 250f, 3f, -7.25f, 0.5f, 11f)]
    [InlineData(89.9f, 33f, 179f, 1e-3f, -2f, 4e4f)]
    [InlineData(180f, 90f, 270f, -0.26f, 0.4999f, 0.52f)]
    public void AnUnscaledObjectsMatrixAndWorldPoseAreTheFullProductsToTheBit(float x, float y, float z, float px, float py, float pz)
    {
        var rotation = MathUtil.FromEuler(x, y, z);
        var position = new Vector3(px, py, pz);
        // System.Numerics multiplies row vectors from the left, so the product reads in the order
        // it is applied: scale, then rotation, then translation.
        var full = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var runtime = new GameRuntime();
        var root = new GameObject("root", null, runtime.ActiveScene);
        // The parent is both turned and shifted, so the child's world position takes real
        // multiplications and additions whose rounding could differ between two ways of computing
        // it.
        root.Transform.SetPositionAndRotation(new Vector3(-20f, 1f, 3f), MathUtil.FromEuler(0f, 37f, 0f));
        var go = new GameObject("domino", root.Transform);
        go.Transform.SetLocalPositionAndRotation(position, rotation);

        // Built from the rotation read back from the transform, so any change made when it was
        // stored is in both sides of the comparison.
        var local = Transform.Compose(Vector3.One, go.Transform.LocalRotation, position);
        var fullLocal = Matrix4x4.CreateScale(Vector3.One) * Matrix4x4.CreateFromQuaternion(go.Transform.LocalRotation) * Matrix4x4.CreateTranslation(position);
        Assert.Equal(fullLocal, local);
        Assert.Equal(full, Transform.Compose(Vector3.One, rotation, position));
        // Local times parent gives the child's world matrix; its translation row must match
        // Position bit for bit.
        var world = fullLocal * root.Transform.LocalToWorldMatrix;
        Assert.Equal(Bits(world.Translation), Bits(go.Transform.Position));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>
    /// The range is 0 up to but not including 360: -370 + 2 * 360 = 350, and 1080.5 - 3 * 360 =
    /// 0.5. 359.99997 is the nearest float below 360 and must stay as it is. Since bits are
    /// compared, a result of -0 where 0 is expected would fail.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-10f, 350f)]
    [InlineData(370f, 10f)]
    [InlineData(-370f, 350f)]
    [InlineData(360f, 0f)]
    [InlineData(-1e-8f, 0f)]          // just under a turn rounds up to it, which reads as 0
    [InlineData(359.99997f, 359.99997f)]
    [InlineData(-180f, 180f)]
    [InlineData(1080.5f, 0.5f)]
    public void AnAngleWrapsIntoOneTurnToTheBit(float degrees, float expected) =>
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(MathUtil.Wrap360(degrees)));

    [Fact]
    public void ASmallBackwardTiltAboutXReadsJustUnder360()
    {
        var e = MathUtil.ToEuler(MathUtil.AngleAxis(-2f, Vector3.UnitX));
        Assert.InRange(e.X, 357.9f, 358.1f);
        // Y is 0 here, but a tiny negative rounding error wraps to just under 360, so both ends of
        // the range are accepted.
        Assert.True(e.Y < 1e-3f || e.Y > 359.999f);
    }

    [Fact]
    public void YawTurnsForwardAboutWorldUp()
    {
        var go = new GameObject("t", null, new GameRuntime().ActiveScene);
        // An unrotated object looks along -Z; a quarter turn about +Y carries that to -X.
        Near(-Vector3.UnitZ, go.Transform.Forward);
        go.Transform.Rotation = MathUtil.AngleAxis(90f, Vector3.UnitY);
        Near(-Vector3.UnitX, go.Transform.Forward);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndConversionsInvert()
    {
        var rt = new GameRuntime();
        var parent = new GameObject("p", null, rt.ActiveScene);
        parent.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), MathUtil.AngleAxis(90f, Vector3.UnitY));
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // +x turned 90° about y points to −z, scaled by 2.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        // A direction takes the parent's rotation but not its scale: the length stays 1, where the
        // child's offset above became 2.
        Near(new Vector3(0, 0, -1), parent.Transform.TransformDirection(Vector3.UnitX));

        // The child's position has already been read once, so this also shows that a later move of
        // the parent reaches it: (0, 5, 0) plus the unchanged offset (0, 0, -2).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(0, 5, -2), child.Transform.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseUnlessAskedNotTo()
    {
        var rt = new GameRuntime();
        var a = new GameObject("a", null, rt.ActiveScene);
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b", null, rt.ActiveScene);
        b.Transform.Position = new Vector3(1, 1, 1);
        // By default the world pose stays and the local one is recalculated: (1, 1, 1) - (5, 0, 0)
        // = (-4, 1, 1).
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 1, 1), b.Transform.Position);
        Near(new Vector3(-4, 1, 1), b.Transform.LocalPosition);
        var c = new GameObject("c", null, rt.ActiveScene);
        c.Transform.Position = new Vector3(1, 1, 1);
        // Here the local position stays and the world one shifts: (1, 1, 1) + (5, 0, 0) = (6, 1,
        // 1).
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(6, 1, 1), c.Transform.Position);
        // The scene's root list follows the parent: b leaves it on gaining one and returns when
        // the parent is set to null.
        Assert.DoesNotContain(b, rt.ActiveScene.RootObjects);
        b.Transform.SetParent(null);
        Assert.Contains(b, rt.ActiveScene.RootObjects);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var go = new GameObject("cam", null, new GameRuntime().ActiveScene);
        go.Transform.Position = new Vector3(0, 10, 10);
        go.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, -10)), go.Transform.Forward);
        // Forward alone leaves the roll open; this rules out a view that is upside down.
        Assert.True(go.Transform.Up.Y > 0f);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedNamingTheObject()
    {
        var go = new GameObject("Domino 7", null, new GameRuntime().ActiveScene);
        // The setter itself throws, so the bad value is reported where it is assigned, with the
        // object's name in the message.
        var e = Assert.Throws<ArgumentException>(() => go.Transform.Position = new Vector3(float.NaN, 0, 0));
        Assert.Contains("Domino 7", e.Message);
        Assert.Throws<ArgumentException>(() => go.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1));
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendantsChild()
    {
        var rt = new GameRuntime();
        var a = new GameObject("a", null, rt.ActiveScene);
        var b = new GameObject("b", a.Transform);
        // b already hangs below a, so this would close the hierarchy into a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
