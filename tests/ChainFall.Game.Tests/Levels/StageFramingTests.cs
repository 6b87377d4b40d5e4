/*
 * Pins the arithmetic of stage framing: camera distance by screen aspect, the position backed off
 * by it, and the sideways shift to a later stage.
 */
using System.Numerics;
using ChainFall.Game.Levels;

namespace ChainFall.Game.Tests.Levels;

public class StageFramingTests
{
    /// <summary>
    /// The rows up to 0.7 fit 13 + 12 ÷ aspect (13 + 12 ÷ 0.5 = 37); from 0.74f the distance stays
    /// 36.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 37f)]
    [InlineData(0.5625f, 34.333332f)]
    [InlineData(0.7f, 30.142857f)]
    [InlineData(0.74f, 36f)]      // the float nearest 0.74 is above the double 0.74
    [InlineData(0.75f, 36f)]
    [InlineData(1.6f, 36f)]
    public void TheCameraBacksOffByThePhoneOrTabletDistance(float aspect, float distance) =>
        Assert.Equal(distance, StageFraming.Distance(aspect), 4);

    [Fact]
    public void TheCameraStandsBelowTheTablePointBackedOffAlongItsForwardAxis()
    {
        var forward = Vector3.Normalize(new Vector3(0f, -1f, -1f));
        var at = StageFraming.Position(new Vector3(-25f, 0f, 0f), forward, 0.5f);
        Assert.True(Vector3.Distance(new Vector3(-25f, -3.1f, 0f) - forward * 37f, at) < 1e-4f, $"{at}");
        Assert.Equal(at - new Vector3(50f, 0f, 0f), StageFraming.StagePosition(at, 25f, 2));
    }
}
