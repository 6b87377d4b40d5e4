using ChainFall.Content;
using ChainFall.Solving;

namespace ChainFall.Launch;

/// <summary>Puts the bot the command line asked for into the game scene, with the lines stored beside the catalogue.</summary>
public static class BotSetup
{
    public static BotPlayer Add(GameScene game, PlayChoices choices, LaunchSettings settings)
    {
        var bot = game.Add<BotPlayer>();
        bot.Style = choices.BotStyle ?? BotStyle.Line;
        if (bot.Style.Kind != BotKind.Naive) bot.Lines = StoredLines.Read(ContentFolder.Locate(settings.ContentDir));
        return bot;
    }
}
