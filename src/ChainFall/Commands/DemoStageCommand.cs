using System.CommandLine;
using ChainFall.Content;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Input;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Services.Haptics;
using ChainFall.Authoring;
using ChainFall.Demos;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall demo stage FILE</c>: shows a stage file on its table in the window, framed as the game
/// frames a stage, under a scheme of the catalogue (--scheme NAME, default the first level's). Space knocks
/// the first domino over, R sets the stage up again. With --screenshot it renders --frames frames and exits.
/// </summary>
public static class DemoStageCommand
{
    public static Command Create(CommandContext context)
    {
        var file = new Argument<string>("FILE") { Description = "The stage file to show" };
        var scheme = new Option<string?>("--scheme") { Description = "Name of a scheme of the catalogue whose sky, light and postfixes to use (default: the first level's)" };
        var pushAt = new Option<float?>("--push-at") { Description = "Also knock the first domino over by itself after this many seconds" };
        var stage = new Command("stage", "Show a stage file on its table; Space knocks the first domino over, R sets the stage up again");
        stage.Arguments.Add(file);
        stage.Options.Add(scheme);
        stage.Options.Add(pushAt);
        stage.SetAction(parse => context.Guard(parse, settings =>
            Run(settings, context, parse.GetValue(file) ?? "", parse.GetValue(scheme), parse.GetValue(pushAt))));
        return stage;
    }

    /// <param name="extend">Adds to the stage scene once it is built (the aiming demo puts its ball there).</param>
    internal static int Run(LaunchSettings settings, CommandContext context, string file, string? schemeName, float? pushAt,
        Action<StageScene>? extend = null)
    {
        if (pushAt is { } p && (!float.IsFinite(p) || p < 0f))
        {
            context.Error.WriteLine($"chainfall: --push-at must be zero or more seconds, got {p}");
            return 2;
        }
        var json = StageFiles.Read(file, out var problem);
        if (json is null)
        {
            context.Error.WriteLine($"chainfall: {file}: {problem}");
            return 2;
        }
        try { StageJson.Parse(json, file); }
        catch (StageFileException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        Scheme? scheme;
        try { scheme = FindScheme(settings.ContentDir, schemeName); }
        catch (ContentException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        // The stage viewer is a designers' tool: behaviours that stand in for a device may do so here.
        return ToolWindow.Run(settings, context, $"ChainFall — {Path.GetFileName(file)}", editor: true, (runtime, window) =>
        {
            using var keys = KeyboardInput.Install(runtime);
            StageHost? host = null;
            var driver = DemoStageScene.Build(runtime, json, file, scheme, context.Output, pushAt ?? -1f,
                flow => host = new StageHost(runtime, flow, haptics: new DesktopHaptics(runtime.Log)));
            extend?.Invoke(new StageScene(runtime, host!, driver, scheme));
            return window.Run();
        });
    }

    /// <summary>The named scheme of the catalogue, or the first level's; null when the content folder has no catalogue and no name was asked for.</summary>
    internal static Scheme? FindScheme(string? contentDir, string? name)
    {
        ContentFolder folder;
        try { folder = ContentFolder.Locate(contentDir); }
        catch (ContentException) when (name is null && contentDir is null) { return null; }
        var templates = new Template<Cell>("Cell", go => go.AddComponent<Cell>());
        var crystal = new Template<Crystal>("Crystal", go => go.AddComponent<Crystal>());
        var catalogue = CatalogueReader.Read(folder, templates, crystal);
        if (name is null) return catalogue.Levels[0].Scheme;
        foreach (var level in catalogue.Levels)
            if (string.Equals(level.Scheme.Name, name, StringComparison.OrdinalIgnoreCase)) return level.Scheme;
        var names = string.Join(", ", catalogue.Levels.Select(l => l.Scheme.Name).Distinct());
        throw new ContentException($"no scheme named '{name}' in the catalogue (it has {names})");
    }
}
