using ChainFall.Content;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Levels;
using ChainFall.Scenes;

namespace ChainFall.Launch;

/// <summary>
/// Playing in the window: the session opens, the window and the ad overlay come up, and the splash
/// loads the game scene (the player's level on its first stage, with the ball waiting) and then the
/// UI scene with its panels over it. A bot that gets stuck on a panel closes the window and the run
/// exits with code 1.
/// </summary>
public static class GameLaunch
{
    public static int Play(LaunchSettings settings, PlayChoices choices, ConsoleOutput context)
    {
        if (WindowDisplay.Problem() is { } display)
        {
            context.Error.WriteLine($"chainfall: {display}");
            return 2;
        }
        // The HUD's pictures and the sounds are made on other cores while this thread opens everything up to the window.
        var headStart = StartupHeadStart.Begin();
        return PlaySession.Run(settings, choices, context, session =>
        {
            try
            {
                var runtime = session.Runtime;
                var folder = Path.Combine(session.DataFolderPath, "screenshots");
                var options = settings.GameWindow(folder) with { Title = "ChainFall", ContentAspect = UiScene.Reference.X / UiScene.Reference.Y };
                // The player's window opens as it was left; a screenshot run keeps the size it was given and keeps nothing.
                if (settings.ScreenshotPath is null)
                {
                    var placement = Path.Combine(session.DataFolderPath, WindowPlacement.FileName);
                    options = options.RememberedAs(WindowPlacement.Load(placement, problem =>
                    {
                        runtime.Log.Write(problem);
                        context.Error.WriteLine($"chainfall: {problem}");
                    }), settings.SizeGiven) with { PlacementFile = placement };
                }
                using var window = new WindowHost(runtime, options);
                // Read meanwhile on a worker: a catalogue the run cannot play ends it here, before the splash.
                session.Catalogue();
                context.ReportScreenshots(window);
                using var keys = KeyboardInput.Install(runtime);
                var ads = AdOverlay.Install(runtime, session.Project.Outside.Ads);
                NoticeOverlay.Install(runtime);
                // The splash loads "GameScene", then "UI" on top of it, and fades out.
                GameScene? game = null;
                UiScene? ui = null;
                BotPlayer? bot = null;
                runtime.Scenes.Register(GameScene.SceneName, (scene, _) =>
                {
                    game = session.BuildGameIn(scene);
                    if (choices.Bot)
                    {
                        bot = BotSetup.Add(game, choices, settings);
                        bot.DragInOneFrame = true;
                    }
                    return null;
                });
                UiScene.Register(runtime, () => game!.Scope, settings.Mode().IsDevelopmentBuild, built =>
                {
                    ui = built;
                    bot?.Watch(built, session.Project.Outside.Ads, ads);
                });
                var splash = SplashScene.Build(runtime, keepLog: settings.LogToStderr);
                // Nothing of the game shows through the splash before it fades: the level is first drawn in the
                // frame after both scenes are in, still under the splash, and not inside the wait for them.
                window.SceneCovered = true;
                bool profileWritten = false;
                try
                {
                    while (window.Frame())
                    {
                        if (window.SceneCovered && splash.ScenesLoaded) window.SceneCovered = false;
                        // Written after the frame in which the UI came in, not inside it: that frame ends the
                        // wait for the first level, and the profile has recorded all of the start by then.
                        if (ui is not null && !profileWritten)
                        {
                            StartupJitProfile.Stop();
                            profileWritten = true;
                        }
                        if (game?.Levels.Unplayable is { } none)
                        {
                            context.Error.WriteLine($"chainfall: {none}");
                            return 2;
                        }
                        if (bot?.Stopped is not { } why) continue;
                        context.Error.WriteLine($"chainfall: the bot stopped: {why}");
                        return 1;
                    }
                    return window.Run(); // the window has closed: this only gives its exit code
                }
                finally { ui?.Dispose(); }
            }
            catch (NoDisplayException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
            // As in a headless run: one message and an exit code, the stack only in the log.
            catch (Exception e) when (e is not (OutOfMemoryException or NoPlayableLevelException or ContentException))
            {
                session.Runtime.Log.Write($"the game failed: {e}");
                context.Error.WriteLine($"chainfall: the game failed: {e.Message}");
                return 1;
            }
        }, headStart);
    }
}
