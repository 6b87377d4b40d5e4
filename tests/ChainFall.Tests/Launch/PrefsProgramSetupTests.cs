/*
 * Checks how ProgramSetup.OpenStorage prepares a data folder, both when it can be created and when
 * it cannot. In the good case the storage is attached to a headless runtime, and one stepped frame
 * must bring a changed preference to disk. In the bad case the result is null and stderr names the
 * folder.
 */
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Commands;
using ChainFall.Launch;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

public sealed class PrefsProgramSetupTests : IDisposable
{
    private readonly string _root = TempFolder.Make();

    public void Dispose()
    {
        TempFolder.Remove(_root);
    }

    private static CommandContext Context(TextWriter error) => new(new GlobalOptions(), TextWriter.Null, error);

    [Fact]
    public void StartUpCreatesTheDataFolderLogsThereAndSavesThePreferencesEachFrame()
    {
        var folder = Path.Combine(_root, "data");
        var log = new DebugLog();
        // Host and storage share this log, so lines written to it reach the folder's log file.
        var host = new HeadlessHost(log: log);
        var storage = ProgramSetup.OpenStorage(new LaunchSettings { DataDir = folder }, Context(TextWriter.Null), log);
        Assert.NotNull(storage);
        storage.AttachTo(host.Runtime);

        host.Runtime.RequireService<IPreferenceStore>().SetInt("collected", 12);
        log.Write("grid reset");
        host.Step();

        // A second store opened from the file, before Dispose, shows that the frame itself saved
        // the value.
        Assert.Equal(12, PreferenceStore.Open(Path.Combine(folder, "prefs.json")).GetInt("collected"));
        storage.Dispose();
        Assert.EndsWith(" grid reset", File.ReadAllText(Path.Combine(folder, "logs", "chainfall.log")).TrimEnd());
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsNamedOnStderr()
    {
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "file"), "in the way");
        // A path below a regular file cannot become a folder, whatever rights the user has.
        var folder = Path.Combine(_root, "file", "data");
        var error = new StringWriter();
        Assert.Null(ProgramSetup.OpenStorage(new LaunchSettings { DataDir = folder }, Context(error), new DebugLog()));
        Assert.Contains(folder, error.ToString());
    }
}
