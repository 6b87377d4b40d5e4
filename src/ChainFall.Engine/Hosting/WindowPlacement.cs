using System.Text.Json;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Engine.Hosting;

/// <summary>
/// Where the player's window was and how big, and whether it was full screen: kept in a small file of its
/// own in the data folder (not in the game's save), so the window opens next time as it was left. A file
/// that cannot be read is reported and ignored; the window then opens at its default size.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "window.json";

    private const int MinSide = 160, MaxSide = 16384, MaxOffset = 65536;

    /// <summary>The placement stored in <paramref name="path"/>; null when there is none or it is unusable (said to <paramref name="report"/>).</summary>
    public static WindowPlacement? Load(string path, Action<string> report)
    {
        if (!File.Exists(path)) return null;
        string problem;
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.NullableWindowPlacement);
            if (read is { } r && r.IsSensible()) return r;
            problem = read is not { } bad ? "it is empty" : $"it holds an unusable size or place ({bad.Width}x{bad.Height} at {bad.X},{bad.Y})";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }
        report($"window settings: '{path}' is not usable ({problem}); the window opens at its default size");
        return null;
    }

    /// <summary>Writes the placement to <paramref name="path"/> (atomically); false, said in <paramref name="log"/>, when it cannot.</summary>
    public bool Save(string path, DebugLog log)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write("window settings: '{0}' could not be written: {1}", path, e.Message);
            return false;
        }
    }

    private bool IsSensible() =>
        Width is >= MinSide and <= MaxSide && Height is >= MinSide and <= MaxSide
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;
}
