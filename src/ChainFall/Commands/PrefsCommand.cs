/*
 * Builds the prefs command and its dump subcommand, which prints saved preferences to standard
 * output and problems to standard error. Dump resolves the data folder, reads the file once,
 * returns early on a bad read status, and otherwise writes the sorted keys.
 */
using System.CommandLine;
using System.Text;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall prefs dump</c>: prints the saved preferences as <c>key&lt;TAB&gt;type&lt;TAB&gt;value</c>
/// lines sorted by key. It only reads: a damaged file is reported and left exactly as it is.
/// </summary>
public static class PrefsCommand
{
    public static Command Create(CommandContext context)
    {
        var dump = new Command("dump",
            "Print the saved preferences, one 'key<TAB>type<TAB>value' line per key sorted by key; type is int, float or string. "
            + @"Backslash, tab, line breaks, other control characters and bidirectional overrides in keys and texts are written as \\, \t, \n, \r and \uXXXX.");
        dump.SetAction(parse => context.Guard(parse, settings => Dump(settings, context)));
        var prefs = new Command("prefs", "Look at the saved preferences (prefs.json in the data folder) without changing them");
        prefs.Subcommands.Add(dump);
        return prefs;
    }

    /// <summary>
    /// Returns 0 after printing, 2 when the data folder cannot be resolved or the file is corrupt,
    /// and 1 when the file cannot be read.
    /// </summary>
    internal static int Dump(LaunchSettings settings, CommandContext context)
    {
        DataFolder folder;
        try { folder = DataFolder.Resolve(settings.DataDir); }
        catch (DataFolderException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }

        var path = folder.PreferencesFile;
        var read = PreferenceFile.Read(path);
        // Other statuses fall through to the printing below, where an empty set of values prints
        // nothing and still returns 0.
        switch (read.Status)
        {
            case PreferenceReadStatus.Corrupt:
                context.Error.WriteLine($"chainfall: the preferences file '{TerminalText.Escape(path)}' is corrupt: {TerminalText.Guard(read.Problem!)}; it was left unchanged");
                return 2;
            case PreferenceReadStatus.Unreadable:
                context.Error.WriteLine($"chainfall: cannot read the preferences file '{TerminalText.Escape(path)}': {TerminalText.Guard(read.Problem!)}");
                return 1;
        }

        var keys = read.Values.Keys.ToArray();
        // Ordinal order does not depend on the machine's culture, so dumps can be compared; "B"
        // sorts before "a".
        Array.Sort(keys, StringComparer.Ordinal);
        var line = new StringBuilder();
        foreach (var key in keys)
        {
            var value = read.Values[key];
            line.Clear();
            // Key and value are escaped but the separators are not, so a tab inside a key is
            // written as \t and cannot be mistaken for a column break.
            TerminalText.AppendEscaped(line, key);
            line.Append('\t').Append(value.TypeName).Append('\t');
            TerminalText.AppendEscaped(line, value.FormatValue());
            // The explicit '\n' keeps line ends the same on every platform, which WriteLine would
            // not.
            context.Output.Write(line.Append('\n').ToString());
        }
        return 0;
    }
}
