using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Launch;

/// <summary>
/// What a run of the game opens before its first frame, in this order: the data folder (created) and its
/// lock, the log outputs (so that what follows is logged), and the preference store.
/// </summary>
public static class ProgramSetup
{
    /// <summary>The storage of a run, or null with the reason on the context's error writer (see the overload for its exit code).</summary>
    public static ProgramStorage? OpenStorage(LaunchSettings settings, ConsoleOutput context, DebugLog log) =>
        OpenStorage(settings, context, log, out _);

    /// <summary>
    /// Opens the data folder, takes its lock, then opens the log outputs and the store. Returns null with the
    /// exit code in <paramref name="failure"/> and a message on the context's error writer: 1 when the
    /// folder cannot be found or created, 2 when another copy of the game plays on it.
    /// </summary>
    public static ProgramStorage? OpenStorage(LaunchSettings settings, ConsoleOutput context, DebugLog log, out int failure)
    {
        DataFolder folder;
        try
        {
            folder = DataFolder.Resolve(settings.DataDir).Create();
        }
        catch (DataFolderException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            failure = 1;
            return null;
        }
        // Before the log: starting the log file sets the running copy's log aside.
        var held = DataFolderLock.Take(folder.Path, out var inUse);
        if (held is null)
        {
            context.Error.WriteLine($"chainfall: {inUse}");
            failure = 2;
            return null;
        }
        failure = 0;
        var outputs = LogSetup.Attach(log, settings.LogToStderr, folder, context.Error);
        var store = PreferenceStore.Open(folder, log);
        return new ProgramStorage(folder, outputs, store, held);
    }
}

/// <summary>The data folder, log outputs and preference store of one run; dispose at exit to save and close.</summary>
public sealed class ProgramStorage(DataFolder dataFolder, LogOutputs logOutputs, PreferenceStore preferences, DataFolderLock folderLock) : IDisposable
{
    public DataFolder DataFolder { get; } = dataFolder;
    public LogOutputs LogOutputs { get; } = logOutputs;
    public PreferenceStore Preferences { get; } = preferences;

    /// <summary>Saves the store at the end of every frame of <paramref name="runtime"/> and registers it there.</summary>
    public void AttachTo(GameRuntime runtime) => Preferences.AttachTo(runtime);

    public void Dispose()
    {
        Preferences.Dispose();
        LogOutputs.Dispose();
        // Last: the folder is another copy's only once everything of this run is written.
        folderLock.Dispose();
    }
}
