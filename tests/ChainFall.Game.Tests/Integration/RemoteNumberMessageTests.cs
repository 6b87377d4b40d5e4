/*
 * Parses a one-key remote config document and asks for that key as a float or a whole number, as
 * the row's flag says. A number the type cannot hold must make the read return false and report
 * one line naming the file, the key, the value and what was expected.
 */
using ChainFall.Game.Integration.RemoteConfig;

namespace ChainFall.Game.Tests.Integration;

/// <summary>A remote value that is a number, but not one the key can hold, is told what range it must lie in.</summary>
public sealed class RemoteNumberMessageTests
{
    /// <summary>
    /// 2147483648 is one past the largest int, so its message gives the range. 1.5 lies inside that
    /// range and fails only for its fraction, so its message has a semicolon where the range would
    /// follow.
    /// </summary>
    [Theory]
    [InlineData("ballSpeed", "1e39", true, "\"ballSpeed\" is 1e39, expected a number within the range of a float (at most 3.4e38 either way)")]
    [InlineData("ballSpeed", "-1e39", true, "\"ballSpeed\" is -1e39, expected a number within the range of a float (at most 3.4e38 either way)")]
    [InlineData("payCrystalsAmount", "1e39", false, "\"payCrystalsAmount\" is 1e39, expected a whole number from -2147483648 to 2147483647")]
    [InlineData("payCrystalsAmount", "2147483648", false, "\"payCrystalsAmount\" is 2147483648, expected a whole number from -2147483648 to 2147483647")]
    [InlineData("payCrystalsAmount", "1.5", false, "\"payCrystalsAmount\" is 1.5, expected a whole number;")]
    public void ANumberBeyondWhatTheKeyHoldsNamesTheRange(string key, string raw, bool isFloat, string said)
    {
        var doc = RemoteConfigDocument.TryParse("tuning.json", $"{{\"{key}\": {raw}}}", out _)!;
        var lines = new List<string>();

        bool read = isFloat ? doc.TryGetFloat(key, out _, lines.Add) : doc.TryGetInt(key, out _, lines.Add);

        Assert.False(read);
        Assert.StartsWith($"remote config: tuning.json: {said}", Assert.Single(lines));
    }
}
