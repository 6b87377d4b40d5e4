using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Scenes;

namespace ChainFall.Launch;

/// <summary>
/// `chainfall --headless`: the game without a window, stepped at a fixed 1/60 s for --frames frames on
/// one thread, with the UI scene over the game, then one JSON line that sums the run up. With --bot a
/// simple player plays, through the panels; a bot that gets stuck on one ends the run with exit code 1.
/// </summary>
public static class HeadlessLaunch
{
    public const float FrameTime = 1f / 60f;

    /// <summary>
    /// Jitter2's worker threads share the solver's work in an order of their own, and its fast solver orders
    /// contacts by where they happen to lie in memory, which differs between processes: one thread and the
    /// repeatable solver play the same every run.
    /// </summary>
    public static void UsePhysics(PhysicsWorld physics)
    {
        physics.MultiThreaded = false;
        physics.Deterministic = true;
    }

    public static int Run(LaunchSettings settings, PlayChoices choices, ConsoleOutput context)
    {
        try
        {
            return PlaySession.Run(settings, choices, context, session =>
            {
                var runtime = session.Runtime;
                UsePhysics(PhysicsWorld.Of(runtime));
                // The screen a window of --size would have: the camera frames the tables for its shape.
                Screen.Of(runtime).Resize(settings.WindowWidth, settings.WindowHeight);
                var game = session.BuildGame();
                var summary = new RunSummary(game);
                var bot = choices.Bot ? BotSetup.Add(game, choices, settings) : null;
                // The panels take the choices here too: the bot presses their buttons as a player would.
                using var ui = UiScene.Build(runtime, game.Scope, settings.Mode().IsDevelopmentBuild);
                bot?.Watch(ui);
                for (int i = 0; i < settings.ScreenshotFrames; i++)
                {
                    runtime.Step(FrameTime);
                    if (game.Levels.Unplayable is { } none)
                    {
                        context.Error.WriteLine($"chainfall: {none}");
                        return 2;
                    }
                    if (bot?.Stopped is { } why)
                    {
                        context.Error.WriteLine($"chainfall: the bot stopped at frame {runtime.Time.FrameCount}: {why}");
                        return 1;
                    }
                }
                context.Output.WriteLine(summary.ToJson(runtime.Time.FrameCount));
                return 0;
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            context.Error.WriteLine($"chainfall: the headless run failed: {e.Message}");
            return 1;
        }
    }
}
