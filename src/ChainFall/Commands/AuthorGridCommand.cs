/*
 * Defines the grid generator's options and turns a parsed command line into a GridLayout. Create
 * registers the options through GridOptions.AddTo; when the command runs, Read checks the values
 * and loads the picture, and AuthorCommand.WriteStage then has AuthorLayouts.LayGrid lay the
 * result on a new stage. Read looks values up through the same option objects that AddTo
 * registered, so one GridOptions instance must serve both. Bad values surface as UsageException,
 * which the caller has to catch.
 */
using System.CommandLine;
using ChainFall.Engine.Rendering;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall author grid</c>: a field of dominoes, one per grid cell whose picture pixel is at least
/// half opaque, in that pixel's colour (or all in --color without a picture), centred on the table;
/// with --path the dominoes of the region around the picture's bottom-left pixel turn to fall as a chain.
/// </summary>
public static class AuthorGridCommand
{
    public static Command Create(CommandContext context)
    {
        var options = new GridOptions(sizeRequired: true);
        var (tries, table, output) = AuthorCommand.StageOptions();
        var grid = new Command("grid", "Write a stage of dominoes laid out from a picture (or in one colour) on a grid");
        options.AddTo(grid);
        foreach (var o in new Option[] { tries, table, output }) grid.Options.Add(o);
        // Two wrappers are needed: context.Guard catches a UsageException only while it reads the
        // launch settings and runs the action outside its try, so Guarded has to catch those
        // thrown by Read and WriteStage and turn them into exit code 2.
        grid.SetAction(parse => context.Guard(parse, _ => AuthorCommand.Guarded(context, () =>
        {
            var layout = options.Read(parse, colorRequired: true);
            return AuthorCommand.WriteStage(context, parse.GetValue(tries), parse.GetValue(table) ?? "", parse.GetValue(output) ?? "",
                stage => AuthorLayouts.LayGrid(stage, layout));
        })));
        return grid;
    }
}

/// <summary>The grid generator's options, shared by <c>author grid</c> and <c>edit</c>.</summary>
internal sealed class GridOptions
{
    public const int EditWidth = 6, EditHeight = 4;

    /// <summary>
    /// When sizeRequired is true the parser itself refuses a missing size, so the size fallbacks in
    /// Read matter only when it is false.
    /// </summary>
    public GridOptions(bool sizeRequired)
    {
        Picture = new Option<string?>("--picture") { Description = "PNG picture, scaled to WIDTH x HEIGHT pixels: one domino per pixel at least half opaque, in its colour" };
        Width = new Option<int>("--width") { Description = "Columns of the field, along the table's width" + (sizeRequired ? "" : $" (default: the picture's width, else {EditWidth})"), Required = sizeRequired };
        Height = new Option<int>("--height") { Description = "Rows of the field, along the table's length; the picture's bottom row lies farthest from the player" + (sizeRequired ? "" : $" (default: the picture's height, else {EditHeight})"), Required = sizeRequired };
        SpacingX = new Option<float>("--spacing-x") { Description = "Distance between columns (default 1)", DefaultValueFactory = _ => 1f };
        SpacingY = new Option<float>("--spacing-y") { Description = "Distance between rows (default 1)", DefaultValueFactory = _ => 1f };
        Angle = new Option<float>("--angle") { Description = "Yaw of every domino in degrees (default 0: facing along the table)" };
        Color = new Option<string?>("--color") { Description = "R,G,B,A (0 to 1) of every domino when there is no picture" };
        Path = new Option<bool>("--path") { Description = "Turn each domino of the region around the bottom-left pixel to face the one it was reached from" };
    }

    public Option<string?> Picture { get; }
    public Option<int> Width { get; }
    public Option<int> Height { get; }
    public Option<float> SpacingX { get; }
    public Option<float> SpacingY { get; }
    public Option<float> Angle { get; }
    public Option<string?> Color { get; }
    public Option<bool> Path { get; }

    public void AddTo(Command command)
    {
        foreach (var o in new Option[] { Picture, Width, Height, SpacingX, SpacingY, Angle, Color, Path }) command.Options.Add(o);
    }

    /// <summary>
    /// The grid request the options describe; throws <see cref="UsageException"/> at the first bad value.
    /// Without <paramref name="colorRequired"/> a field without picture or colour is allowed (the editor colours it).
    /// </summary>
    public GridLayout Read(ParseResult parse, bool colorRequired)
    {
        var picturePath = parse.GetValue(Picture);
        var colorText = parse.GetValue(Color);
        if (picturePath is not null && colorText is not null)
            throw new UsageException("--color colours the dominoes only without --picture; give one of them");
        if (colorRequired && picturePath is null && colorText is null)
            throw new UsageException("give --picture FILE.png, or --color R,G,B,A for a field in one colour");
        Texture2D? picture = null;
        if (picturePath is not null)
        {
            // Rethrown as UsageException so that a picture that cannot be decoded is reported like
            // any other bad value.
            try { picture = Texture2D.LoadPng(picturePath); }
            catch (InvalidDataException e) { throw new UsageException($"--picture: {e.Message}"); }
        }
        // Color alone would mean the option property here, so the colour type needs its qualified
        // name. Clear stands in when no colour was given: either a picture supplies the colours or
        // colorRequired is false.
        var color = colorText is null ? Engine.Mathematics.Color.Clear : AuthorArguments.ParseColor("--color", colorText);
        // Each side falls back by itself, so proportions are not kept: a 32 by 20 picture with
        // only --width 10 gives a field of 10 by 20.
        int width = Given(parse, Width) ? parse.GetValue(Width) : picture?.Width ?? EditWidth;
        int height = Given(parse, Height) ? parse.GetValue(Height) : picture?.Height ?? EditHeight;
        return new GridLayout(picture, color, AuthorArguments.AtLeastOne("--width", width), AuthorArguments.AtLeastOne("--height", height),
            AuthorArguments.Positive("--spacing-x", parse.GetValue(SpacingX)), AuthorArguments.Positive("--spacing-y", parse.GetValue(SpacingY)),
            AuthorArguments.Finite("--angle", parse.GetValue(Angle)), parse.GetValue(Path));
    }

    /// <summary>
    /// True only when the option was given on the command line, not filled in by a default.
    /// GetValue alone yields 0 for an absent size, the same as a typed --width 0; telling them
    /// apart lets the typed 0 reach AtLeastOne and be refused.
    /// </summary>
    private static bool Given(ParseResult parse, Option option) => parse.GetResult(option) is { Implicit: false };
}
