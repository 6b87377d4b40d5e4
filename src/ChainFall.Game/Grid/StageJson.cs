using System.Text.Json;
using System.Text.Json.Serialization;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

/// <summary>
/// Reading and writing stage files: compact JSON, lower-case vector keys, floats written in their
/// shortest form that reads back to the same 32-bit value. Text that is not a stage file fails with a
/// <see cref="StageFileException"/> naming the file and the position.
/// </summary>
public static class StageJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            AllowTrailingCommas = false,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            TypeInfoResolver = StageJsonShapes.Default,
        };
        o.Converters.Add(new Vector2JsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new QuaternionJsonConverter());
        o.Converters.Add(new ColorJsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>Parses a stage file; <paramref name="source"/> names it in the error.</summary>
    public static GameGrid.SerializedGrid Parse(string json, string? source = null)
    {
        string where = string.IsNullOrEmpty(source) ? "stage file" : source;
        if (string.IsNullOrWhiteSpace(json)) throw new StageFileException($"{where}: the file is empty, not a stage");
        GameGrid.SerializedGrid? grid;
        try
        {
            grid = JsonSerializer.Deserialize<GameGrid.SerializedGrid>(json, Options);
        }
        catch (JsonException e)
        {
            string position = e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: "
                : "";
            throw new StageFileException($"{where}: {position}{Describe(e)}", e);
        }
        if (grid is null) throw new StageFileException($"{where}: the text is 'null', not a stage object");
        RefuseNulls(grid, where);
        Validate(grid, where);
        return grid;
    }

    public static string Write(GameGrid.SerializedGrid grid) => JsonSerializer.Serialize(grid, Options);

    // A null where the file has a list, an entry or a name is refused rather than read as a default: a
    // null entry would otherwise become a black domino at the origin. A missing key still reads as its
    // default; null numbers, vectors and colours are refused by the reader itself.
    private static void RefuseNulls(GameGrid.SerializedGrid grid, string where)
    {
        if (grid.cells is null) throw NullKey(where, "cells", "[]");
        if (grid.obstacles is null) throw NullKey(where, "obstacles", "[]");
        if (grid.crystals is null) throw NullKey(where, "crystals", "[]");
        if (grid.tablePrefab is null) throw NullKey(where, "tablePrefab", "\"\"");
        RefuseNullEntries(grid.cells, where, "cells", "a domino");
        RefuseNullEntries(grid.crystals, where, "crystals", "a crystal");
        RefuseNullEntries(grid.obstacles, where, "obstacles", "an obstacle");
        for (int i = 0; i < grid.obstacles.Count; i++)
            if (grid.obstacles[i].prefabName is null) throw NullKey(where, $"obstacles[{i}].prefabName", "\"\"");
    }

    private static void RefuseNullEntries<T>(List<T> entries, string where, string key, string what) where T : class
    {
        int at = entries.IndexOf(null!);
        if (at >= 0) throw new StageFileException($"{where}: {key}[{at}] is null, not {what}; leave the entry out or write it in full");
    }

    private static StageFileException NullKey(string where, string key, string empty) =>
        new($"{where}: '{key}' is null; leave the key out, or write {empty}, for its default");

    // A number too large for a float is refused here, since a scene object cannot stand at infinity.
    private static void Validate(GameGrid.SerializedGrid grid, string where)
    {
        if (grid.tryCount < 0) throw new StageFileException($"{where}: tryCount is {grid.tryCount}; a stage needs zero or more tries");
        for (int i = 0; i < grid.cells.Count; i++)
        {
            var c = grid.cells[i];
            if (!float.IsFinite(c.coords.X) || !float.IsFinite(c.coords.Y) || !float.IsFinite(c.angle) || !IsFinite(c.color) || !IsFinite(c.emission))
                throw new StageFileException($"{where}: cells[{i}] holds a number beyond the range of a float");
        }
        for (int i = 0; i < grid.obstacles.Count; i++)
        {
            var o = grid.obstacles[i];
            if (!MathUtil.IsFinite(o.position) || !MathUtil.IsFinite(o.scale) || !MathUtil.IsFinite(o.rotation) || !IsFinite(o.color))
                throw new StageFileException($"{where}: obstacles[{i}] ({MessageText.Quote(o.prefabName)}) holds a number beyond the range of a float");
        }
        for (int i = 0; i < grid.crystals.Count; i++)
        {
            var c = grid.crystals[i];
            if (!MathUtil.IsFinite(c.position) || !IsFinite(c.color))
                throw new StageFileException($"{where}: crystals[{i}] holds a number beyond the range of a float");
        }
    }

    private static bool IsFinite(Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    private static string Describe(JsonException e)
    {
        // The serializer's message repeats the path and position; keep its first sentence and the path.
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = message.Replace(" Change the reader options.", "", StringComparison.Ordinal);
        message = InFileWords(message);
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") message += $" (at {MessageText.Path(e.Path)})";
        return MessageText.Clean(message);
    }

    private const string NotConverted = "The JSON value could not be converted to ";

    // What the serializer names by its .NET type, said as a stage file has it.
    private static readonly (string Type, string Words)[] Expected =
    [
        ($"System.Collections.Generic.List`1[{typeof(GameGrid.SerializedCell).FullName}]", "a list of dominoes ([{...}, ...])"),
        ($"System.Collections.Generic.List`1[{typeof(GameGrid.SerializedObstacle).FullName}]", "a list of obstacles ([{...}, ...])"),
        ($"System.Collections.Generic.List`1[{typeof(GameGrid.SerializedCrystal).FullName}]", "a list of crystals ([{...}, ...])"),
        (typeof(GameGrid.SerializedGrid).FullName!, "a stage: an object of cells, obstacles, crystals, tryCount and tablePrefab"),
        (typeof(GameGrid.SerializedCell).FullName!, "a domino: an object of coords, color, emission, angle and colorAfterFall"),
        (typeof(GameGrid.SerializedObstacle).FullName!, "an obstacle: an object of position, scale, rotation, color and prefabName"),
        (typeof(GameGrid.SerializedCrystal).FullName!, "a crystal: an object of position and color"),
        ("System.Int32", "a whole number from -2147483648 to 2147483647"),
        ("System.Single", "a number"),
        ("System.Boolean", "true or false"),
        ("System.String", "a text in double quotes"),
    ];

    private static string InFileWords(string message)
    {
        if (!message.StartsWith(NotConverted, StringComparison.Ordinal)) return message;
        var type = message[NotConverted.Length..].TrimEnd('.');
        foreach (var (name, words) in Expected)
            if (type == name) return $"expected {words}";
        return "expected another kind of value here";
    }
}

/// <summary>A stage file that cannot be read; the message names the file, the position and the problem.</summary>
public sealed class StageFileException(string message, Exception? inner = null) : Exception(message, inner);
