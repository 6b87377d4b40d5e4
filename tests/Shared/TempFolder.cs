namespace ChainFall.Testing;

/// <summary>
/// A fresh folder under the system temp folder for one test, removed afterwards. A test class that keeps
/// only the path takes it from <see cref="Make"/> and gives it back to <see cref="Remove"/> when disposed.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public const string DefaultPrefix = "chainfall-tests-";

    public TempFolder(string prefix = DefaultPrefix) => Path = Make(prefix);

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose() => Remove(Path);

    /// <summary>Makes a new empty folder whose name starts with <paramref name="prefix"/> and returns its path.</summary>
    public static string Make(string prefix = DefaultPrefix) => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>A path under the system temp folder that nothing uses yet, for a test of what makes its folder.</summary>
    public static string Unmade(string prefix = DefaultPrefix) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Removes <paramref name="path"/> with everything in it. A file a test left open or read-only is no
    /// reason to fail the test: what cannot be removed stays for the system to clear.
    /// </summary>
    public static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
