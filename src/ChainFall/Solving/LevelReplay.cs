using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Launch;
using ChainFall.Scenes;

namespace ChainFall.Solving;

/// <summary>
/// Plays one level of the catalogue in the whole game without a window, as `--headless --bot` does (camera
/// slides, ball spawns, the bot's drags, the panels), with the bot on the stored lines, and says which of
/// its stages were won within their balls. A stored line counts only once such a play wins with it.
/// </summary>
public static class LevelReplay
{
    /// <summary>Game time a level may take before the play is called off: far more than any stage's balls need.</summary>
    public const float SecondsPerStage = 60f;

    /// <returns>The stages won in order before the level was won, a stage lost or time ran out; and whether the level was won.</returns>
    public static (int stagesWon, bool levelWon, string? problem) Play(string? contentDir, int level, int stages)
    {
        var data = Directory.CreateTempSubdirectory("chainfall-replay-");
        try
        {
            var settings = new LaunchSettings { DataDir = data.FullName, ContentDir = contentDir, Outside = new() { AdsMode = "instant" } };
            var choices = new PlayChoices(Headless: true, Bot: true, Level: level, BotStyle.Line);
            var silent = new ConsoleOutput(TextWriter.Null, TextWriter.Null);
            int won = 0, lost = 0, levels = 0;
            string? problem = null;
            PlaySession.Run(settings, choices, silent, session =>
            {
                var runtime = session.Runtime;
                HeadlessLaunch.UsePhysics(PhysicsWorld.Of(runtime));
                Screen.Of(runtime).Resize(settings.WindowWidth, settings.WindowHeight);
                var game = session.BuildGame();
                game.Flow.OnStageChanging += (_, e) => { if (e.IsWin) won++; };
                game.Flow.OnLevelChanging += (_, e) => { if (e.IsWin) { won++; levels++; } };
                game.Flow.OnLoose += (_, _) => lost++;
                var bot = BotSetup.Add(game, choices, settings);
                using var ui = UiScene.Build(runtime, game.Scope, developmentBuild: false);
                bot.Watch(ui);
                int limit = (int)(SecondsPerStage * stages / HeadlessLaunch.FrameTime);
                for (int i = 0; i < limit && levels == 0 && lost == 0; i++)
                {
                    runtime.Step(HeadlessLaunch.FrameTime);
                    if (bot.Stopped is { } why) { problem = why; break; }
                }
                if (lost > 0) problem = $"stage {won} was lost";
                else if (levels == 0) problem ??= $"the level was not over after {limit} frames";
                return 0;
            });
            return (won, levels > 0, problem);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
