/*
 * Builds a GridLayout from the command's options and lays it out as a stage of dominoes. Create
 * wires the options to a handler; on a run, Read checks them and loads the picture before
 * WriteStage is called, so a bad option or a malformed picture throws before any laying starts.
 * The callback given to WriteStage then calls LayGrid and returns a reason for refusing the
 * result, or null. The colour comes either from a picture or from --color, and Read insists on
 * exactly one of them.
 */
using System.CommandLine;
using ChainFall.Engine;
using ChainFall.Engine.Rendering;

namespace ChainFall.Cli;

/// <summary>
/// <c>chainfall author grid</c>: a field of dominoes, one per grid cell whose picture pixel is at least
/// half opaque, in that pixel's colour (or all in --color without a picture), centred on the table;
/// with --path the dominoes of the region around the picture's bottom-left pixel turn to fall as a chain.
/// </summary>
public static class AuthorGridCommand
{
    public static Command Create(CommandContext context)
    {
        var picture = new Option<string?>("--picture") { Description = "PNG picture, scaled to WIDTH x HEIGHT pixels: one domino per pixel at least half opaque, in its colour" };
        var width = new Option<int>("--width") { Description = "Columns of the field, along the table's width", Required = true };
        var height = new Option<int>("--height") { Description = "Rows of the field, along the table's length (the picture's bottom row lies farthest from the player)", Required = true };
        var spacingX = new Option<float>("--spacing-x") { Description = "Distance between columns (default 1)", DefaultValueFactory = _ => 1f };
        var spacingY = new Option<float>("--spacing-y") { Description = "Distance between rows (default 1)", DefaultValueFactory = _ => 1f };
        var angle = new Option<float>("--angle") { Description = "Yaw of every domino in degrees (default 0: facing along the table)" };
        var color = new Option<string?>("--color") { Description = "R,G,B,A (0 to 1) of every domino when there is no picture" };
        var path = new Option<bool>("--path") { Description = "Turn each domino of the region around the bottom-left pixel to face the one it was reached from" };
        var (tries, table, output) = AuthorCommand.StageOptions();
        var grid = new Command("grid", "Write a stage of dominoes laid out from a picture (or in one colour) on a grid");
        // The parser knows only the options in this list, so a new one has to be added here as
        // well as to the call to Read below.
        foreach (var o in new Option[] { picture, width, height, spacingX, spacingY, angle, color, path, tries, table, output }) grid.Options.Add(o);
        grid.SetAction(parse => context.Guard(parse, _ => AuthorCommand.Guarded(context, () =>
        {
            var layout = Read(parse.GetValue(picture), parse.GetValue(color), parse.GetValue(width), parse.GetValue(height),
                parse.GetValue(spacingX), parse.GetValue(spacingY), parse.GetValue(angle), parse.GetValue(path));
            return AuthorCommand.WriteStage(context, parse.GetValue(tries), parse.GetValue(table) ?? "", parse.GetValue(output) ?? "", stage =>
            {
                var cells = AuthorLayouts.LayGrid(stage, layout);
                // Without a picture the dominoes share one colour, so an alpha below half leaves
                // none at all; with a picture it takes every pixel failing that test.
                if (cells.Count == 0)
                    return layout.Picture is null ? "--color is less than half opaque: no domino to write" : $"{layout.Picture.Name}: no pixel is at least half opaque: no domino to write";
                return AuthorLayouts.OffTable(cells);
            });
        })));
        return grid;
    }

    /// <summary>The grid request the options describe; throws <see cref="UsageException"/> at the first bad value.</summary>
    internal static GridLayout Read(string? picturePath, string? colorText, int width, int height, float spacingX, float spacingY, float angle, bool path)
    {
        // The numbers are checked first, so a wrong one is reported without opening the picture
        // file.
        AuthorArguments.AtLeastOne("--width", width);
        AuthorArguments.AtLeastOne("--height", height);
        AuthorArguments.Positive("--spacing-x", spacingX);
        AuthorArguments.Positive("--spacing-y", spacingY);
        // Only finiteness is asked for here; the limit of 360 degrees either way is in
        // LayoutLimits.GridProblem.
        AuthorArguments.Finite("--angle", angle);
        if (picturePath is not null && colorText is not null)
            throw new UsageException("--color colours the dominoes only without --picture; give one of them");
        // Past this check exactly one of the two is non-null, which is what the colorText! below
        // relies on.
        if (picturePath is null && colorText is null)
            throw new UsageException("give --picture FILE.png, or --color R,G,B,A for a field in one colour");
        Texture2D? picture = null;
        var color = Color.Clear;
        if (picturePath is not null)
        {
            // Only InvalidDataException becomes a usage error naming the option; any other
            // exception from loading leaves Read unchanged.
            try { picture = Texture2D.LoadPng(picturePath); }
            catch (InvalidDataException e) { throw new UsageException($"--picture: {e.Message}"); }
        }
        else color = AuthorArguments.ParseColor("--color", colorText!);
        return new GridLayout(picture, color, width, height, spacingX, spacingY, angle, path);
    }
}
