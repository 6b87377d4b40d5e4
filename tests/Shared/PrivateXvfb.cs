using System.Diagnostics;

namespace ChainFall.Testing;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), for tests about how the window meets
/// its display. Killed on dispose.
/// </summary>
public sealed class PrivateXvfb : IDisposable
{
    public const string Program = "Xvfb";

    private PrivateXvfb(Process process, string display)
    {
        Process = process;
        Display = display;
    }

    public Process Process { get; }
    /// <summary>The display name, ":N".</summary>
    public string Display { get; }

    /// <summary>Null when Xvfb is installed, else why the test cannot run.</summary>
    public static string? Missing() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, Program))) == true
            ? null
            : "needs Xvfb (Debian package xvfb) to start an X server of its own";

    /// <summary>Starts a server with <paramref name="arguments"/> added to a small screen; it reports its display number when it is ready.</summary>
    public static PrivateXvfb Start(params string[] arguments)
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "320x240x24" }.Concat(arguments)) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLine();
        if (number is null || !int.TryParse(number, out _))
        {
            process.WaitForExit();
            throw new InvalidOperationException($"Xvfb gave no display number (exit {process.ExitCode})");
        }
        return new PrivateXvfb(process, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!Process.HasExited) { Process.Kill(); Process.WaitForExit(); }
        Process.Dispose();
    }
}

/// <summary>A test that starts an X server of its own: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X servers are tested on Linux";
        else if (PrivateXvfb.Missing() is { } missing) Skip = missing;
    }
}
