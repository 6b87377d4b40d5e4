using System.Runtime;

namespace ChainFall.Launch;

/// <summary>
/// The methods the game compiles on its way to the first level, recorded in the data folder on one start
/// and compiled ahead on spare cores on the next, while the main thread is still opening the window and
/// building the scenes (the runtime's multi-core JIT). A profile from another build is ignored by the
/// runtime, and a missing or unwritable one only costs the head start.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling ahead what the last start recorded, for the data folder at <paramref name="folder"/>.</summary>
    public static void Start(string folder)
    {
        if (!MakeRoom(folder)) return;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the recording and writes the profile: the start is over, and play compiles the rest as it goes.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);

    /// <summary>
    /// Whether the runtime may read and write the profile in <paramref name="folder"/>. It opens the path as
    /// it finds it, so a link there is removed first (what it pointed at is left alone), and so is anything
    /// empty in its place, such as a pipe that would hold the start up; a real profile is never empty. A
    /// folder in its place is left, and the start goes without a profile.
    /// </summary>
    public static bool MakeRoom(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) return false;
        var entry = new FileInfo(path);
        try
        {
            if (entry.LinkTarget is not null || (entry.Exists && entry.Length == 0)) entry.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
