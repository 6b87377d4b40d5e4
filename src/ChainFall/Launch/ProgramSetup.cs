using ChainFall.Engine.Core;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Launch;

/// <summary>
/// What a run of the game opens before its first frame, in this order: the data folder (created), the
/// log outputs (so that what follows is logged), and the preference store.
/// </summary>
public static class ProgramSetup
{
    /// <summary>
    /// Opens the data folder, the log outputs and the store. When the data folder cannot be found or
    /// created, prints a message naming it on the context's error writer and returns null (exit with 1).
    /// </summary>
    public static ProgramStorage? OpenStorage(LaunchSettings settings, ConsoleOutput context, DebugLog log)
    {
        DataFolder folder;
        try
        {
            folder = DataFolder.Resolve(settings.DataDir).Create();
        }
        catch (DataFolderException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return null;
        }
        var outputs = LogSetup.Attach(log, settings.LogToStderr, folder, context.Error);
        var store = PreferenceStore.Open(folder, log);
        return new ProgramStorage(folder, outputs, store);
    }
}

/// <summary>The data folder, log outputs and preference store of one run; dispose at exit to save and close.</summary>
public sealed class ProgramStorage(DataFolder dataFolder, LogOutputs logOutputs, PreferenceStore preferences) : IDisposable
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
    }
}
