using System.CommandLine;
using ChainFall.Engine.Rendering;
using ChainFall.Launch;
using ChainFall.Demos;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall demo render</c>: opens the rendering showcase in a window. The <c>demo</c> command made
/// here also carries <c>demo ui</c>. With --screenshot FILE it
/// renders --frames frames, saves the picture and exits. Without a display it exits with 2 and says how
/// to run under Xvfb.
/// </summary>
public static class DemoRenderCommand
{
    public static Command Create(CommandContext context)
    {
        var dominoes = new Option<int>("--dominoes") { Description = "Stand this many dominoes in a grid instead of the showcase path" };
        var blur = new Option<float>("--blur") { Description = "Blur the scene behind the UI by this many pixels, as behind a panel" };
        var render = new Command("render", "Open the rendering showcase: a lit table with dominoes, sky, line, trail and particles");
        render.Options.Add(dominoes);
        render.Options.Add(blur);
        render.SetAction(parse => context.Guard(parse, settings => Run(settings, context, parse.GetValue(dominoes), parse.GetValue(blur))));
        var demo = new Command("demo", "Showcases of engine parts");
        demo.Subcommands.Add(render);
        demo.Subcommands.Add(DemoUiCommand.Create(context));
        return demo;
    }

    internal static int Run(LaunchSettings settings, CommandContext context, int dominoes, float blur = 0f)
    {
        if (!(blur >= 0f && blur <= 64f))
        {
            context.Error.WriteLine($"chainfall: --blur must be 0 to 64 pixels, got {blur}");
            return 2;
        }
        if (dominoes < 0 || dominoes > 20000)
        {
            context.Error.WriteLine($"chainfall: --dominoes must be 0 to 20000, got {dominoes}");
            return 2;
        }
        return ToolWindow.Run(settings, context, "ChainFall — render showcase", editor: false, (runtime, window) =>
        {
            RenderShowcase.Build(runtime, dominoes);
            if (dominoes == 0) RenderShowcase.BuildHud();
            if (blur > 0f) Camera.MainOf(runtime)!.GameObject.AddComponent<BlurEffect>().Size = blur;
            return window.Run();
        });
    }
}
