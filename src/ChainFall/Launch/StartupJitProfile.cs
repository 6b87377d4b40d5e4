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
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Ends the recording and writes the profile: the start is over, and play compiles the rest as it goes.</summary>
    public static void Stop() => ProfileOptimization.StartProfile(null);
}
