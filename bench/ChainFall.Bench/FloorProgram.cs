namespace ChainFall.Bench;

/// <summary>Where the bare Raylib-cs floor program (bench/ChainFall.Floor) was built beside this bench.</summary>
public static class FloorProgram
{
    /// <summary>The same line the floor writes on stderr when its first frame is up.</summary>
    public const string FirstFrameLine = "floor: first frame";

    public static string PathOf()
    {
        string config = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory))!);
        string name = OperatingSystem.IsWindows() ? "chainfall-floor.exe" : "chainfall-floor";
        string path = Path.Combine(BenchOutput.CheckoutRoot, "bench", "ChainFall.Floor", "bin", config, "net10.0", name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"the floor program is not built at {path}: build bench/ChainFall.Floor in {config}");
    }
}
