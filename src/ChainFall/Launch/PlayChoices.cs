using ChainFall.Solving;

namespace ChainFall.Launch;

/// <summary>What the player asked of a play run besides the global options.</summary>
public sealed record PlayChoices(bool Headless, bool Bot, int? Level, BotStyle? BotStyle = null);
