using ChainFall.Cli;
using ChainFall.Content;
using ChainFall.Engine;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Services.Haptics;
using ChainFall.Game.Integration.Ads;
using ChainFall.Game.Integration.Deployment;
using ChainFall.Game.Levels;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// Playing in the window, as far as the game goes today: the run's storage and outside services start,
/// and the player's level shows its first stage on its table, ready to be knocked over. The ball, the
/// level flow and the panels join this as they are built.
/// </summary>
public static class GameLaunch
{
    /// <summary>Key of the catalogue index of the level to load at the next start.</summary>
    public const string LastLevelKey = "lastLevel";

    public static int Play(LaunchSettings settings, CommandContext context)
    {
        if (WindowDisplay.Problem() is { } display)
        {
            context.Error.WriteLine($"chainfall: {display}");
            return 2;
        }
        var templates = new StageTemplates();
        GameSettingsInstaller catalogue;
        try { catalogue = CatalogueReader.Read(ContentFolder.Locate(settings.ContentDir), templates.Domino, templates.Crystal); }
        catch (ContentException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }

        using var runtime = new GameRuntime();
        using var storage = ProgramSetup.OpenStorage(settings, context, runtime.Log);
        if (storage is null) return 1;
        storage.AttachTo(runtime);

        ProjectServices project;
        try { project = ProjectServices.Start(runtime, settings, new ProgramStorageView(storage.Preferences, storage.DataFolder.Path)); }
        catch (Exception e) when (e is DeploymentSettingsException or ArgumentException)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        using (project)
        {
            try
            {
                var options = settings.Window(Path.Combine(storage.DataFolder.Path, "screenshots")) with { Title = "ChainFall" };
                using var window = new WindowHost(runtime, options);
                context.ReportScreenshots(window);
                using var keys = KeyboardInput.Install(runtime);
                AdOverlay.Install(runtime, project.Outside.Ads);

                var level = PlayerLevel(catalogue.Levels, storage.Preferences.GetInt(LastLevelKey, 0));
                var stage = level.Stages[0];
                DemoStageScene.Build(runtime, stage.Text, stage.Name, level.Scheme, context.Output, pushAt: -1f,
                    flow => new StageHost(runtime, new StageHostParts
                    {
                        Flow = flow,
                        Store = storage.Preferences,
                        RemoteSettings = project.RemoteSettings,
                        Haptics = new DesktopHaptics(runtime.Log),
                        Templates = templates,
                        GridSettings = catalogue.GridSettings,
                    }));
                PlayHints.Build(runtime);
                return window.Run();
            }
            catch (NoDisplayException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
        }
    }

    /// <summary>The stored level, kept inside the catalogue: beyond its end the last level, below it the first.</summary>
    public static Level PlayerLevel(IReadOnlyList<Level> levels, int stored) => levels[Math.Clamp(stored, 0, levels.Count - 1)];
}
