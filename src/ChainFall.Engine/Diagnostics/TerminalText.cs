using System.Globalization;
using System.Text;

namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// The one way text from a file or the network is shown on a terminal or written to the log, so that it
/// can neither steer the terminal nor pass for something else: a backslash, tab and line breaks become
/// \\, \t, \n and \r; every other control character (C0, DEL, C1, and with them every escape sequence,
/// which starts with ESC or CSI), the Unicode line and paragraph separators and the bidirectional
/// overrides and isolates become \uXXXX. Everything else stands as it is.
/// </summary>
/// <remarks>
/// <see cref="Escape"/> is for a text as it came (a key, a name, a path). <see cref="Guard"/> is for a
/// whole line or message that may hold parts escaped already: it escapes the same characters but leaves
/// a backslash as it is, so nothing is escaped twice; a backslash cannot steer a terminal.
/// </remarks>
public static class TerminalText
{
    /// <summary><paramref name="text"/> escaped; the same instance when nothing in it needs escaping.</summary>
    public static string Escape(string text) => Escaped(text, backslash: true);

    /// <summary>A whole line escaped, its backslashes left as they are; the same instance when nothing needs escaping.</summary>
    public static string Guard(string text) => Escaped(text, backslash: false);

    /// <summary>Appends <paramref name="text"/> to <paramref name="into"/>, escaped.</summary>
    public static void AppendEscaped(StringBuilder into, ReadOnlySpan<char> text) => Append(into, text, backslash: true);

    private static string Escaped(string text, bool backslash)
    {
        int first = IndexOfEscaped(text, backslash);
        if (first < 0) return text;
        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        Append(escaped, text.AsSpan(first), backslash);
        return escaped.ToString();
    }

    private static void Append(StringBuilder into, ReadOnlySpan<char> text, bool backslash)
    {
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\' when backslash: into.Append(@"\\"); break;
                case '\t': into.Append(@"\t"); break;
                case '\n': into.Append(@"\n"); break;
                case '\r': into.Append(@"\r"); break;
                default:
                    if (IsControlOrOverride(c)) into.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else into.Append(c);
                    break;
            }
        }
    }

    /// <summary>True for the characters that could steer a terminal or disguise a text.</summary>
    private static bool IsControlOrOverride(char c) =>
        char.IsControl(c) // C0, DEL and C1
        || c is '\u2028' or '\u2029' // line and paragraph separators
        || c is '\u061c' or '\u200e' or '\u200f' // bidirectional marks
        || c is >= '\u202a' and <= '\u202e' // embeddings and overrides
        || c is >= '\u2066' and <= '\u2069'; // isolates

    private static int IndexOfEscaped(string text, bool backslash)
    {
        for (int i = 0; i < text.Length; i++)
            if ((backslash && text[i] == '\\') || IsControlOrOverride(text[i])) return i;
        return -1;
    }
}
