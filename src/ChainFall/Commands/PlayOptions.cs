using System.CommandLine;
using ChainFall.Launch;
using ChainFall.Solving;

namespace ChainFall.Commands;

/// <summary>The options of playing itself: without a window, with the bot, from a chosen level.</summary>
public sealed class PlayOptions
{
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run the game without a window at a fixed frame time, stop after --frames N and print a JSON summary" };
    public Option<string?> Bot { get; } = new("--bot")
    {
        Description = "A bot plays: the stored best line of each stage; 'naive' aims straight at the nearest standing domino; 'player[:SIGMA]' aims for the best shot with a person's error (SIGMA degrees of aim error, 3 by default)",
        Arity = ArgumentArity.ZeroOrOne,
    };
    public Option<string?> Level { get; } = new("--level") { Description = "Start from catalogue level I (0 is the first), stored as the level reached" };

    public void AddTo(Command command)
    {
        command.Options.Add(Headless);
        command.Options.Add(Bot);
        command.Options.Add(Level);
    }

    /// <summary>Reads the options; a malformed value or a combination that means nothing throws <see cref="UsageException"/>.</summary>
    public PlayChoices Read(ParseResult parse, GlobalOptions global)
    {
        bool headless = parse.GetValue(Headless), bot = parse.GetResult(Bot) is not null;
        BotStyle style;
        try { style = BotStyle.Parse(parse.GetValue(Bot)); }
        catch (FormatException e) { throw new UsageException(e.Message); }
        int? level = null;
        if (parse.GetValue(Level) is { } text)
        {
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                throw new UsageException($"--level must be a catalogue index (0, 1, 2, ...), got '{text}'");
            level = index;
        }
        // Without --frames a headless run would never end; the window's default of 60 frames is a screenshot's.
        if (headless && parse.GetResult(global.Screenshot) is not null) throw new UsageException("--screenshot needs a window; --headless has none");
        if (headless && parse.GetResult(global.Frames) is null) throw new UsageException("--headless needs --frames N to know when to stop");
        return new PlayChoices(headless, bot, level, style);
    }
}
