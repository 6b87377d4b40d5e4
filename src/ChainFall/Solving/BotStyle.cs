using System.Globalization;

namespace ChainFall.Solving;

/// <summary>How the bot plays: the stored best line, today's simple aim at the nearest domino, or a person's hand.</summary>
public enum BotKind { Line, Naive, Player }

/// <summary>
/// The bot's way of playing, from <c>--bot</c> (the stored line), <c>--bot naive</c> or <c>--bot player[:SIGMA]</c>
/// (SIGMA the aim error in degrees; the strength error grows in proportion to it).
/// </summary>
public sealed record BotStyle(BotKind Kind, PlayerHand Hand)
{
    public static BotStyle Line { get; } = new(BotKind.Line, PlayerHand.Average);
    public static BotStyle Naive { get; } = new(BotKind.Naive, PlayerHand.Average);

    /// <summary>Reads the value given to --bot; null or empty is the stored line. Throws <see cref="FormatException"/> with a message naming the value.</summary>
    public static BotStyle Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return Line;
        if (value == "naive") return Naive;
        if (value == "player") return new BotStyle(BotKind.Player, PlayerHand.Average);
        if (value.StartsWith("player:", StringComparison.Ordinal))
        {
            var text = value["player:".Length..];
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float sigma) || !float.IsFinite(sigma) || sigma < 0f || sigma > 45f)
                throw new FormatException($"--bot player:SIGMA needs an aim error of 0 to 45 degrees, got '{text}'");
            return new BotStyle(BotKind.Player, PlayerHand.WithAimError(sigma));
        }
        throw new FormatException($"--bot takes nothing, 'naive' or 'player[:SIGMA]', got '{value}'");
    }
}
