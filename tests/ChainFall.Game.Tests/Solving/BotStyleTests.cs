/*
 * Covers how the bot's option text becomes a style with a hand's errors, and how that hand
 * scatters the shots it means to play. Parsing is checked by tables of accepted and refused texts.
 * The scatter is checked by statistics over many slips from a seeded generator, which also makes
 * the figures repeatable.
 */
using ChainFall.Solving;

namespace ChainFall.Game.Tests.Solving;

/// <summary>The bot's styles and the person's hand the player bot slips with.</summary>
public class BotStyleTests
{
    /// <summary>
    /// A missing or empty option gives the line style. The number after the colon is the aim error
    /// in degrees, and the strength error follows in proportion, a thirtieth of it: 6 gives 0.2 and
    /// 0 gives a perfect hand.
    /// </summary>
    [Theory]
    [InlineData(null, BotKind.Line, 3f, 0.1f)]
    [InlineData("", BotKind.Line, 3f, 0.1f)]
    [InlineData("naive", BotKind.Naive, 3f, 0.1f)]
    [InlineData("player", BotKind.Player, 3f, 0.1f)]
    [InlineData("player:6", BotKind.Player, 6f, 0.2f)]
    [InlineData("player:0", BotKind.Player, 0f, 0f)]
    public void TheBotOptionNamesTheStyleAndThePlayersErrors(string? value, BotKind kind, float aim, float strength)
    {
        var style = BotStyle.Parse(value);
        Assert.Equal(kind, style.Kind);
        Assert.Equal(aim, style.Hand.AimError, 4);
        Assert.Equal(strength, style.Hand.StrengthError, 4);
    }

    /// <summary>
    /// For a bad error the message quotes just the part after the colon, so "player:" is reported
    /// as an empty pair of quotes.
    /// </summary>
    [Theory]
    [InlineData("clever", "'clever'")]
    [InlineData("player:", "''")]
    [InlineData("player:-1", "'-1'")]
    [InlineData("player:NaN", "'NaN'")]
    [InlineData("player:90", "'90'")]
    public void AnUnknownStyleOrABadErrorIsRefusedByName(string value, string named)
    {
        var e = Assert.Throws<FormatException>(() => BotStyle.Parse(value));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void TheAverageHandSlipsByItsStandardDeviationsTheSameWayForTheSameSeed()
    {
        var hand = PlayerHand.Average;
        var meant = new Shot(10f, 0.5f);
        var random = PlayerHand.Generator("stages/a.json", 0);
        var shots = Enumerable.Range(0, 4000).Select(_ => hand.Slip(meant, random)).ToArray();
        // The spread is taken around the meant shot, not the sample's own mean, so a steady bias
        // would widen it too. With 4000 slips the mean angle is uncertain by about 3 / √4000 =
        // 0.05°, well inside the 0.2° allowed.
        double aimSd = Math.Sqrt(shots.Average(s => (s.Angle - 10.0) * (s.Angle - 10.0)));
        double strengthSd = Math.Sqrt(shots.Average(s => (s.Strength - 0.5) * (s.Strength - 0.5)));
        Assert.InRange(shots.Average(s => s.Angle), 9.8, 10.2);
        Assert.InRange(aimSd, 2.85, 3.15);
        Assert.InRange(strengthSd, 0.094, 0.106);
        Assert.All(shots, s => Assert.InRange(s.Strength, 0f, 1f));

        // Slip advances the generator it is given, so repeating the sequence needs a new one made
        // from the same name and number.
        var again = PlayerHand.Generator("stages/a.json", 0);
        Assert.Equal(shots.Take(5), Enumerable.Range(0, 5).Select(_ => hand.Slip(meant, again)));
        var other = PlayerHand.Generator("stages/a.json", 1);
        Assert.NotEqual(shots[0], hand.Slip(meant, other));
    }
}
