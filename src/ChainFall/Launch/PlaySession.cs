using ChainFall.Content;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Audio;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Integration.Deployment;
using ChainFall.Game.Levels;
using ChainFall.Game.Services.Haptics;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// What every way of playing opens, in order: the catalogue, one runtime, the data folder with the log
/// and the saves, and the project's services; then the caller's body, which builds the game scene when
/// it is ready for it (the window first, so that the camera frames for the window's shape).
/// </summary>
public static class PlaySession
{
    /// <param name="play">Gets what the session opened and a builder of the game scene; returns the exit code.</param>
    /// <param name="compileAhead">Record the start's compiled methods in the data folder and compile them ahead next time
    /// (<see cref="StartupJitProfile"/>): the window's start, which the player waits for; the caller stops it.</param>
    public static int Run(LaunchSettings settings, PlayChoices choices, ConsoleOutput context, Func<OpenSession, int> play, bool compileAhead = false)
    {
        var templates = new StageTemplates();
        GameSettingsInstaller catalogue;
        try { catalogue = CatalogueReader.Read(ContentFolder.Locate(settings.ContentDir), templates.Domino, templates.Crystal); }
        catch (ContentException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        if (choices.Level is { } level && level >= catalogue.Levels.Count)
        {
            context.Error.WriteLine($"chainfall: --level {level} is beyond the catalogue, which has levels 0 to {catalogue.Levels.Count - 1}");
            return 2;
        }

        using var runtime = new GameRuntime();
        using var storage = ProgramSetup.OpenStorage(settings, context, runtime.Log, out int failure);
        if (storage is null) return failure;
        // Once the folder is this run's: a second copy that finds it locked leaves the profile alone.
        if (compileAhead) StartupJitProfile.Start(storage.DataFolder.Path);
        storage.AttachTo(runtime);
        // The chosen level becomes the level reached, as if the player had got there.
        if (choices.Level is { } chosen) storage.Preferences.SetInt(LevelService.LastLevelKey, chosen);
        runtime.SetService<IHapticsPlugin>(new DesktopHaptics(runtime.Log));
        GameSounds.Install(runtime, storage.Preferences);

        ProjectServices project;
        try { project = ProjectServices.Start(runtime, settings, new ProgramStorageView(storage.Preferences, storage.DataFolder.Path)); }
        catch (Exception e) when (e is DeploymentSettingsException or ArgumentException)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        using (project)
        {
            GameScene? game = null;
            try
            {
                return play(new OpenSession(runtime, project, storage.DataFolder.Path, scene =>
                {
                    game = GameScene.Build(runtime, project.Scope, catalogue, templates, scene);
                    return game;
                }));
            }
            catch (NoPlayableLevelException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
            finally { game?.Dispose(); }
        }
    }
}

/// <summary>
/// What a play session has opened, and the builder of its game scene (call it once): into the scene
/// being loaded as "GameScene", or into a new one.
/// </summary>
public sealed record OpenSession(GameRuntime Runtime, ProjectServices Project, string DataFolderPath, Func<Scene?, GameScene> BuildGameIn)
{
    /// <summary>The game scene in a new scene of its own, at once.</summary>
    public GameScene BuildGame() => BuildGameIn(null);
}
