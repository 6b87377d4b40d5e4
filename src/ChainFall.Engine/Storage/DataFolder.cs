namespace ChainFall.Engine.Storage;

/// <summary>Where the data folder's location came from.</summary>
public enum DataFolderSource
{
    /// <summary>The --data-dir option.</summary>
    Option,
    /// <summary>The CHAINFALL_DATA_DIR variable.</summary>
    Variable,
    /// <summary>The platform's usual per-user place.</summary>
    Default,
}

/// <summary>The operating-system families whose per-user data places differ.</summary>
public enum DataFolderPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// The per-user folder holding everything the game writes: prefs.json, logs/, caches. The --data-dir
/// option wins over the CHAINFALL_DATA_DIR variable, which wins over the platform's usual place
/// ($XDG_DATA_HOME/chainfall or ~/.local/share/chainfall on Linux, %LOCALAPPDATA%\ChainFall on Windows,
/// ~/Library/Application Support/ChainFall on macOS). Resolving never touches the disk;
/// <see cref="Create"/> makes the folder.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The variable that moves the data folder when no option is given.</summary>
    public const string VariableName = "CHAINFALL_DATA_DIR";

    /// <summary>The preference file's name inside the folder.</summary>
    public const string PreferencesFileName = "prefs.json";

    private DataFolder(string path, DataFolderSource source)
    {
        Path = path;
        Source = source;
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    public DataFolderSource Source { get; }

    /// <summary>The preference file: prefs.json in the folder.</summary>
    public string PreferencesFile => Combine(PreferencesFileName);

    /// <summary>The folder for log files.</summary>
    public string LogsFolder => Combine("logs");

    /// <summary>A path inside the data folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>A folder given directly (tests, tools); relative paths are taken from the working folder.</summary>
    public static DataFolder At(string path) => new(System.IO.Path.GetFullPath(path), DataFolderSource.Option);

    /// <summary>
    /// Works out the folder from the option, the environment and the platform. An empty option is an
    /// error; an empty variable counts as unset.
    /// </summary>
    /// <param name="dataDirOption">The --data-dir value, or null when not given.</param>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    /// <param name="platform">The platform whose defaults apply; the running one when null.</param>
    /// <exception cref="DataFolderException">The option is empty or no home folder can be found.</exception>
    public static DataFolder Resolve(string? dataDirOption, Func<string, string?>? environment = null, DataFolderPlatform? platform = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (dataDirOption is not null)
        {
            if (dataDirOption.Trim().Length == 0) throw new DataFolderException("--data-dir is empty; give a folder");
            return new DataFolder(FullPath(dataDirOption, "--data-dir"), DataFolderSource.Option);
        }
        var variable = environment(VariableName);
        if (!string.IsNullOrWhiteSpace(variable))
            return new DataFolder(FullPath(variable, VariableName), DataFolderSource.Variable);
        return new DataFolder(DefaultPath(environment, platform ?? CurrentPlatform()), DataFolderSource.Default);
    }

    /// <summary>Creates the folder when missing and returns it.</summary>
    /// <exception cref="DataFolderException">The folder cannot be created; the message names it.</exception>
    public DataFolder Create()
    {
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"cannot create the data folder '{Path}' ({Describe(Source)}): {e.Message}", e);
        }
        return this;
    }

    /// <summary>True when the folder exists on disk.</summary>
    public bool Exists => Directory.Exists(Path);

    public override string ToString() => Path;

    private static string DefaultPath(Func<string, string?> environment, DataFolderPlatform platform)
    {
        switch (platform)
        {
            case DataFolderPlatform.Windows:
                var local = environment("LOCALAPPDATA");
                if (string.IsNullOrWhiteSpace(local)) local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrWhiteSpace(local)) throw NoHome("%LOCALAPPDATA%");
                return System.IO.Path.Combine(local, "ChainFall");
            case DataFolderPlatform.MacOS:
                return System.IO.Path.Combine(Home(environment), "Library", "Application Support", "ChainFall");
            default:
                // Relative XDG paths are invalid by the XDG rules and are ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "chainfall");
                return System.IO.Path.Combine(Home(environment), ".local", "share", "chainfall");
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) throw NoHome("the home folder ($HOME)");
        return home;
    }

    private static DataFolderException NoHome(string what) =>
        new($"cannot find {what} for the data folder; give one with --data-dir DIR or {VariableName}");

    private static string FullPath(string path, string origin)
    {
        try { return System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException($"{origin} '{path}' is not a usable folder path: {e.Message}", e);
        }
    }

    private static string Describe(DataFolderSource source) => source switch
    {
        DataFolderSource.Option => "from --data-dir",
        DataFolderSource.Variable => $"from {VariableName}",
        _ => "the per-user default",
    };

    private static DataFolderPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
        : DataFolderPlatform.Linux;
}

/// <summary>The data folder cannot be found or created; the message names the folder and the reason.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message) : base(message) { }
    public DataFolderException(string message, Exception inner) : base(message, inner) { }
}
