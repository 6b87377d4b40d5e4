using System.Diagnostics;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>The display answers but the graphics library cannot make its window there.</summary>
public class WindowOpenFailureTests
{
    [XvfbFact]
    public void AWindowTheGraphicsLibraryCannotOpenEndsTheProgramWithExitCode2AndTheReason()
    {
        // A display without GLX passes the display check, but no OpenGL window can be made on it.
        using var server = PrivateXvfb.Start("-extension", "GLX");
        var data = Directory.CreateTempSubdirectory("chainfall-window-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chainfall.dll"), "demo", "ui", "--data-dir", data.FullName,
                         "--screenshot", Path.Combine(data.FullName, "shot.png"), "--frames", "2" })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = server.Display;
            using var program = Process.Start(start)!;
            var stderr = program.StandardError.ReadToEndAsync();
            program.StandardOutput.ReadToEnd();
            program.WaitForExit();

            Assert.Equal(2, program.ExitCode);   // not 139, a crash inside the library
            Assert.Contains("chainfall: the window could not be opened: the graphics library reports \"GLFW: Error: 65542", stderr.Result);
            Assert.Contains("GLX extension not found", stderr.Result);
            Assert.False(File.Exists(Path.Combine(data.FullName, "shot.png")));
        }
        finally { data.Delete(recursive: true); }
    }
}
