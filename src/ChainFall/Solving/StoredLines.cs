using System.Text.Json;
using System.Text.Json.Serialization;
using ChainFall.Content;

namespace ChainFall.Solving;

/// <summary>
/// The solver's best line for every shipped stage, kept beside the catalogue in <see cref="FileName"/>,
/// keyed by the stage's path in the content folder; the bot plays them, never solving live. Made by
/// <c>chainfall difficulty --store-lines</c>.
/// </summary>
public sealed class StoredLines
{
    public const string FileName = "lines.json";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, IncludeFields = true };
    private readonly SortedDictionary<string, StoredLine> _lines;

    public StoredLines(IDictionary<string, StoredLine> lines) => _lines = new SortedDictionary<string, StoredLine>(lines, StringComparer.Ordinal);

    public static StoredLines Empty { get; } = new(new Dictionary<string, StoredLine>());

    public IReadOnlyDictionary<string, StoredLine> Lines => _lines;

    public StoredLine? For(string stage) => _lines.TryGetValue(stage, out var line) ? line : null;

    /// <summary>The content folder's lines; none when it has no such file. A file that does not read throws <see cref="ContentException"/>.</summary>
    public static StoredLines Read(ContentFolder folder)
    {
        if (!File.Exists(Path.Combine(folder.Root, FileName))) return Empty;
        var text = folder.ReadText(FileName, "content folder");
        try
        {
            var file = JsonSerializer.Deserialize<LinesFile>(text, Options) ?? throw new JsonException("the file holds null");
            return new StoredLines(file.stages ?? new());
        }
        catch (JsonException e) { throw new ContentException($"{FileName}: {e.Message}"); }
    }

    /// <summary>The lines as the file holds them: sorted by stage, numbers as the solver's grid gives them.</summary>
    public string ToJson() => JsonSerializer.Serialize(new LinesFile { stages = new Dictionary<string, StoredLine>(_lines) }, Options) + "\n";

    private sealed class LinesFile
    {
        public Dictionary<string, StoredLine>? stages;
    }
}

/// <summary>One stage's stored line with the solver's figures for it.</summary>
public sealed class StoredLine
{
    public List<StoredShot> shots = new();
    public double winShare;
    public int[] crystals = [];
    public double steadiness;
    /// <summary>Every crystal some winning line the solver found takes (indexes into the stage's crystals).</summary>
    public int[] crystalsWon = [];
    /// <summary>Which of the stage's winning lines this is (1 the best): a better one lost in the whole game.</summary>
    public int rank = 1;

    [JsonIgnore]
    public IReadOnlyList<Shot> Shots => shots.Select(s => new Shot(s.angle, s.strength)).ToArray();
}

public sealed class StoredShot
{
    public float angle;
    public float strength;
}
