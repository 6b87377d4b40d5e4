using ChainFall.Engine.Hosting;
using ChainFall.Engine.Physics;
using ChainFall.Launch;
using ChainFall.Scenes;

namespace ChainFall.Solving;

/// <summary>How one stage of a replay was decided: won or lost within its balls, and how its dominoes lay then.</summary>
public sealed record StageRecord(int Level, int Stage, string Name, bool Won, StageFingerprint End);

/// <summary>What a replay played: every stage decided in order, the levels won, and why it stopped early, if it did.</summary>
public sealed record ReplayResult(IReadOnlyList<StageRecord> Stages, int LevelsWon, string? Problem)
{
    public IEnumerable<StageRecord> Lost => Stages.Where(s => !s.Won);
}

/// <summary>
/// Plays the catalogue in the whole game without a window, as `--headless --bot` does (camera slides, ball
/// spawns, the bot's drags, the panels, the ad network), from one level on and on through the levels after it,
/// and records how each stage was decided. The bot plays the stored lines unless told otherwise.
/// </summary>
public static class GameReplay
{
    /// <summary>Game time a level may take before the play is called off: far more than any stage's balls need.</summary>
    public const float SecondsPerStage = 60f;

    /// <param name="levels">Levels to win before the play ends.</param>
    /// <param name="stopAtLoss">End the play at the first stage lost (a level replay); otherwise the bot plays on
    /// through the stage-lost panel, as a player would.</param>
    /// <param name="stagesToPlay">Stages the play may take at most, for its time limit.</param>
    public static ReplayResult Play(string? contentDir, int fromLevel, int levels, int stagesToPlay, bool stopAtLoss,
        string adsMode = "instant", BotStyle? style = null)
    {
        var data = Directory.CreateTempSubdirectory("chainfall-replay-");
        try
        {
            var settings = new LaunchSettings { DataDir = data.FullName, ContentDir = contentDir, Outside = new() { AdsMode = adsMode } };
            var choices = new PlayChoices(Headless: true, Bot: true, Level: fromLevel, style ?? BotStyle.Line);
            var silent = new ConsoleOutput(TextWriter.Null, TextWriter.Null);
            var records = new List<StageRecord>();
            int won = 0, lost = 0;
            string? problem = null;
            int exit = PlaySession.Run(settings, choices, silent, session =>
            {
                var runtime = session.Runtime;
                HeadlessLaunch.UsePhysics(PhysicsWorld.Of(runtime));
                Screen.Of(runtime).Resize(settings.WindowWidth, settings.WindowHeight);
                var game = session.BuildGame();
                void Record(bool isWin)
                {
                    var levelsService = game.Levels;
                    if (levelsService.CurrentGrid is not { } grid || levelsService.CurrentLevel is not { } level) return;
                    int stage = levelsService.CurrentStage;
                    records.Add(new StageRecord(levelsService.CurrentLevelIndex, stage, level.Stages[stage].Name, isWin, StageFingerprint.Of(grid)));
                }
                game.Flow.OnStageChanging += (_, e) => { if (e.IsWin) Record(true); };
                game.Flow.OnLevelChanging += (_, e) =>
                {
                    if (!e.IsWin) return;
                    Record(true);
                    won++;
                };
                game.Flow.OnLoose += (_, _) =>
                {
                    Record(false);
                    lost++;
                };
                var bot = BotSetup.Add(game, choices, settings);
                using var ui = UiScene.Build(runtime, game.Scope, developmentBuild: false);
                bot.Watch(ui);
                int limit = (int)(SecondsPerStage * stagesToPlay / HeadlessLaunch.FrameTime);
                for (int i = 0; i < limit && won < levels && !(stopAtLoss && lost > 0); i++)
                {
                    runtime.Step(HeadlessLaunch.FrameTime);
                    if (bot.Stopped is { } why) { problem = why; break; }
                    if (game.Levels.Unplayable is { } none) { problem = none; break; }
                }
                if (problem is null && won < levels && !(stopAtLoss && lost > 0)) problem = $"{levels} levels were not won after {limit} frames";
                return 0;
            });
            if (exit != 0) problem ??= $"the play did not start (exit code {exit})";
            return new ReplayResult(records, won, problem);
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
