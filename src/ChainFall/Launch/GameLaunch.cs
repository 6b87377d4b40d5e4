using ChainFall.Cli;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Game.Integration.Ads;
using ChainFall.Scenes;

namespace ChainFall.Launch;

/// <summary>
/// Playing in the window: the session opens, the window and the ad overlay come up, and the game scene
/// loads the player's level on its first stage, with the ball waiting, and the UI scene over it. A bot
/// that gets stuck on a panel closes the window and the run exits with code 1.
/// </summary>
public static class GameLaunch
{
    public static int Play(LaunchSettings settings, PlayChoices choices, CommandContext context)
    {
        if (WindowDisplay.Problem() is { } display)
        {
            context.Error.WriteLine($"chainfall: {display}");
            return 2;
        }
        return PlaySession.Run(settings, choices, context, session =>
        {
            try
            {
                var runtime = session.Runtime;
                var folder = Path.Combine(session.DataFolderPath, "screenshots");
                var options = settings.Window(folder) with { Title = "ChainFall", ContentAspect = UiScene.Reference.X / UiScene.Reference.Y };
                using var window = new WindowHost(runtime, options);
                context.ReportScreenshots(window);
                using var keys = KeyboardInput.Install(runtime);
                var ads = AdOverlay.Install(runtime, session.Project.Outside.Ads);
                var game = session.BuildGame();
                var bot = choices.Bot ? game.Add<BotPlayer>() : null;
                if (bot is not null) bot.DragInOneFrame = true;
                using var ui = UiScene.Build(runtime, game.Scope, settings.Mode().IsDevelopmentBuild);
                if (bot is null) return window.Run();
                bot.Watch(ui, session.Project.Outside.Ads, ads);
                while (window.Frame())
                {
                    if (bot.Stopped is not { } why) continue;
                    context.Error.WriteLine($"chainfall: the bot stopped: {why}");
                    return 1;
                }
                return window.Run(); // the window has closed: this only gives its exit code
            }
            catch (NoDisplayException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
        });
    }
}
