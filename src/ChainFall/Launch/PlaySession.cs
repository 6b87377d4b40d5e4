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
/// What every way of playing opens, in order: the catalogue (in the window, read on a worker meanwhile), one
/// runtime, the data folder with the log and the saves, and the project's services; then the caller's body,
/// which builds the game scene when it is ready for it (the window first, so that the camera frames for the
/// window's shape).
/// </summary>
public static class PlaySession
{
    /// <param name="play">Gets what the session opened and a builder of the game scene; returns the exit code.</param>
    /// <param name="headStart">Given by the window's start, which the player waits for, with the work it began on workers
    /// (the sounds are taken from it): the catalogue is read on a worker while
    /// this thread opens the data folder, the services and the window, and is taken when the caller asks for it (at
    /// the latest when the game scene is built); the start's compiled methods are recorded in the data folder and
    /// compiled ahead next time (<see cref="StartupJitProfile"/>), which the caller stops. Otherwise the catalogue is
    /// read first, and a broken one stops the run before anything opens.</param>
    public static int Run(LaunchSettings settings, PlayChoices choices, ConsoleOutput context, Func<OpenSession, int> play, StartupHeadStart? headStart = null)
    {
        bool windowStart = headStart is not null;
        var templates = new StageTemplates();
        var reading = SessionCatalogue.Begin(settings.ContentDir, choices.Level, templates, onWorker: windowStart);
        GameSettingsInstaller? catalogue = null;
        if (!windowStart)
        {
            try { catalogue = reading.Take(); }
            catch (ContentException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
        }

        using var runtime = new GameRuntime();
        using var storage = ProgramSetup.OpenStorage(settings, context, runtime.Log, out int failure);
        if (storage is null) return failure;
        // Once the folder is this run's: a second copy that finds it locked leaves the profile alone.
        if (windowStart) StartupJitProfile.Start(storage.DataFolder.Path);
        storage.AttachTo(runtime);
        // The chosen level becomes the level reached, as if the player had got there: once the catalogue has it.
        void StoreChosenLevel()
        {
            if (choices.Level is { } chosen) storage.Preferences.SetInt(LevelService.LastLevelKey, chosen);
        }
        if (catalogue is not null) StoreChosenLevel();
        GameSettingsInstaller TakeCatalogue()
        {
            if (catalogue is not null) return catalogue;
            catalogue = reading.Take();
            StoreChosenLevel();
            return catalogue;
        }
        runtime.SetService<IHapticsPlugin>(new DesktopHaptics(runtime.Log));
        GameSounds.Install(runtime, storage.Preferences, headStart?.Sounds.GetAwaiter().GetResult());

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
                return play(new OpenSession(runtime, project, storage.DataFolder.Path, TakeCatalogue, scene =>
                {
                    game = GameScene.Build(runtime, project.Scope, TakeCatalogue(), templates, scene);
                    return game;
                }));
            }
            catch (Exception e) when (e is ContentException or NoPlayableLevelException)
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
/// <param name="Catalogue">The level catalogue, waited for while it is still being read; throws <see cref="ContentException"/>,
/// which ends the session with exit code 2, when the run cannot play it.</param>
public sealed record OpenSession(GameRuntime Runtime, ProjectServices Project, string DataFolderPath, Func<GameSettingsInstaller> Catalogue,
    Func<Scene?, GameScene> BuildGameIn)
{
    /// <summary>The game scene in a new scene of its own, at once.</summary>
    public GameScene BuildGame() => BuildGameIn(null);
}
