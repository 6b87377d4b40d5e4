using System.Numerics;
using ChainFall.Launch;

namespace ChainFall.Tests.Launch;

/// <summary>The poses' hash is FNV-1a over each float's bits, position then rotation: runs and tools compare it as text.</summary>
public class PoseHashTests
{
    [Fact]
    public void ThePosesHashToTheFnvOfTheirBitsInOrderAndTellNegativeZeroApart()
    {
        Assert.Equal("cbf29ce484222325", new PoseHash().ToString());
        var one = new PoseHash();
        one.Add(new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.Equal("4ed8e6470bc76aa7", one.ToString());
        // Bit for bit: a z of -0 differs from 0, which a comparison of values would not see.
        one.Add(new Vector3(0f, 0f, -0f), Quaternion.Identity);
        Assert.Equal("bf501a66da3a3add", one.ToString());
    }
}
