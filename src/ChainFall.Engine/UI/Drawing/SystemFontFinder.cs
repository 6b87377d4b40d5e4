using System.Diagnostics;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// Finds TrueType fonts installed on the system through fontconfig (<c>fc-match</c>). The answer is
/// kept for the life of the process; null means no usable file was found.
/// </summary>
public static class SystemFontFinder
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string?> Found = new();

    /// <summary>The file of the regular or bold sans-serif face, or null.</summary>
    public static string? SansSerif(FontWeight weight) =>
        Find(weight == FontWeight.Bold ? "sans-serif:bold" : "sans-serif");

    /// <summary>The file fontconfig picks for <paramref name="pattern"/>, when it is a TrueType or OpenType file that exists.</summary>
    public static string? Find(string pattern)
    {
        lock (Gate)
        {
            if (Found.TryGetValue(pattern, out var cached)) return cached;
            var path = Ask(pattern);
            Found[pattern] = path;
            return path;
        }
    }

    private static string? Ask(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Arguments go as a list, never through a shell.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) { try { process.Kill(); } catch (InvalidOperationException) { } return null; }
            if (process.ExitCode != 0 || output.Length == 0) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) return null;
            return File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // no fontconfig on this system
        catch (IOException) { return null; }
    }
}
