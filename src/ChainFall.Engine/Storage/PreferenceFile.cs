using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text;
using System.Text.Json;

namespace ChainFall.Engine.Storage;

/// <summary>
/// The format of prefs.json and how to read it without changing it. The file looks like
/// <c>{ "format": 1, "values": { "ballSpeed": { "float": 12.5 }, "collected": { "int": 40 }, "ballSpawnDelay": { "string": "True" } } }</c>,
/// keys sorted. Finite floats are JSON numbers in shortest round-trip form (−0 written as -0); NaN
/// and the infinities, which JSON numbers cannot hold, are the texts "NaN", "Infinity" and "-Infinity".
/// </summary>
public static class PreferenceFile
{
    /// <summary>The format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Files larger than this are refused as corrupt rather than read into memory.</summary>
    public const long MaximumSize = 16 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps texts such as player-facing words readable in the file; quotes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>What the file takes beyond its entries (the format line and the braces), at most.</summary>
    internal const long FrameBytesAtMost = 64;

    // Per entry: line breaks, indentation, quotes, braces, the type's name and a comma.
    private const long EntryOverheadAtMost = 48;
    // An int or a float, finite or as "NaN"/"Infinity" text, in its shortest form.
    private const long NumberBytesAtMost = 24;

    /// <summary>
    /// At least as many bytes as the entry takes in the file, and at most a few dozen more, worked out
    /// without writing it: the store refuses a value that would make the file larger than
    /// <see cref="MaximumSize"/>, which the next start would not read.
    /// </summary>
    internal static long EntryBytesAtMost(string key, in PreferenceValue value) =>
        EntryOverheadAtMost + TextBytesAtMost(key) + (value.Type == PreferenceType.String ? 2 + TextBytesAtMost(value.StringValue) : NumberBytesAtMost);

    // Up to the first character the writer escapes the text is plain UTF-8; an escape takes at most six
    // bytes per UTF-16 unit (\uXXXX), which no unescaped character exceeds.
    private static unsafe long TextBytesAtMost(string text)
    {
        int first;
        fixed (char* chars = text) first = WriterOptions.Encoder!.FindFirstCharacterToEncode(chars, text.Length);
        return first < 0 ? Encoding.UTF8.GetByteCount(text) : Encoding.UTF8.GetByteCount(text.AsSpan(0, first)) + 6L * (text.Length - first);
    }

    /// <summary>The file's content for <paramref name="values"/>, keys in ordinal order.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        int n = 0;
        foreach (var key in values.Keys) keys[n++] = key;
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + 48 * keys.Length);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("values");
            foreach (var key in keys)
            {
                var value = values[key];
                writer.WriteStartObject(key);
                switch (value.Type)
                {
                    case PreferenceType.Int:
                        writer.WriteNumber("int", value.IntValue);
                        break;
                    case PreferenceType.Float when float.IsFinite(value.FloatValue):
                        writer.WriteNumber("float", value.FloatValue);
                        break;
                    case PreferenceType.Float:
                        writer.WriteString("float", PreferenceValue.FormatFloat(value.FloatValue));
                        break;
                    default:
                        writer.WriteString("string", value.StringValue);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.Flush();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses the file's content.</summary>
    /// <exception cref="PreferenceFileCorruptException">The content is not a whole, valid preference file; the message says what is wrong.</exception>
    public static Dictionary<string, PreferenceValue> Parse(ReadOnlySpan<byte> content)
    {
        if (content.IsEmpty) throw new PreferenceFileCorruptException("the file is empty");
        // The JSON reader only checks the bytes of a text when it hands the text out, and then throws an
        // InvalidOperationException: a stray byte in a key would escape as a crash instead of a damaged file.
        if (!System.Text.Unicode.Utf8.IsValid(content))
            throw new PreferenceFileCorruptException($"it is not UTF-8 text (a bad byte at offset {FirstInvalidByte(content)})");
        JsonDocument document;
        try
        {
            var array = content.ToArray();
            document = JsonDocument.Parse(array, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new PreferenceFileCorruptException(EndsTooEarly(content) ? $"the file ends too early, it was cut short ({Where(e)})" : $"it is not valid JSON ({Where(e)}: {FirstLine(e.Message)})");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new PreferenceFileCorruptException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out var version))
                throw new PreferenceFileCorruptException("\"format\" is missing or not a whole number");
            if (version != FormatVersion)
                throw new PreferenceFileCorruptException($"it has format {version}, and this build reads format {FormatVersion}");
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new PreferenceFileCorruptException("\"values\" is missing or not an object");

            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                var value = ParseEntry(entry);
                if (!values.TryAdd(entry.Name, value)) throw new PreferenceFileCorruptException($"the key \"{entry.Name}\" appears twice");
            }
            return values;
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> without changing anything on disk. A missing file is an empty
    /// store (<see cref="PreferenceReadStatus.Missing"/>).
    /// </summary>
    public static PreferenceReadResult Read(string path)
    {
        byte[] content;
        try
        {
            // Only a regular file is read: a named pipe or a device there would hold the start for ever.
            content = BoundedFile.ReadAllBytes(path, MaximumSize);
        }
        catch (BoundedFileException e)
        {
            return e.Kind switch
            {
                BoundedFileProblem.Missing => PreferenceReadResult.Missing(),
                BoundedFileProblem.TooLarge => PreferenceReadResult.Corrupt($"it {e.Problem} for a preference file"),
                _ => PreferenceReadResult.Unreadable(e.Message),
            };
        }
        try
        {
            return PreferenceReadResult.Loaded(Parse(content));
        }
        catch (PreferenceFileCorruptException e)
        {
            return PreferenceReadResult.Corrupt(e.Message);
        }
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> content)
    {
        int at = 0;
        while (at < content.Length)
        {
            if (Rune.DecodeFromUtf8(content[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private static PreferenceValue ParseEntry(JsonProperty entry)
    {
        var body = entry.Value;
        if (body.ValueKind != JsonValueKind.Object) throw Bad(entry.Name, "is not an object");
        PreferenceValue? result = null;
        foreach (var field in body.EnumerateObject())
        {
            if (result is not null) throw Bad(entry.Name, "holds more than one value");
            result = field.Name switch
            {
                "int" => field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var i)
                    ? PreferenceValue.Of(i)
                    : throw Bad(entry.Name, $"has an int that is not a whole 32-bit number: {field.Value.GetRawText()}"),
                "float" => PreferenceValue.Of(ParseFloat(entry.Name, field.Value)),
                "string" => field.Value.ValueKind == JsonValueKind.String
                    ? PreferenceValue.Of(field.Value.GetString()!)
                    : throw Bad(entry.Name, $"has a string that is not a JSON text: {field.Value.GetRawText()}"),
                _ => throw Bad(entry.Name, $"has an unknown type \"{field.Name}\" (expected int, float or string)"),
            };
        }
        return result ?? throw Bad(entry.Name, "holds no value");
    }

    private static float ParseFloat(string key, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            // Parsed from the raw text so that -0 keeps its sign and out-of-range numbers are caught.
            var raw = element.GetRawText();
            if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
            throw Bad(key, $"has a float out of range: {raw}");
        }
        if (element.ValueKind == JsonValueKind.String)
        {
            switch (element.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Bad(key, $"has a float that is neither a number nor NaN, Infinity or -Infinity: {element.GetRawText()}");
    }

    private static PreferenceFileCorruptException Bad(string key, string problem) => new($"the entry \"{key}\" {problem}");

    /// <summary>True when the content is a valid beginning of JSON that stops before the top level closes.</summary>
    private static bool EndsTooEarly(ReadOnlySpan<byte> content)
    {
        // Read as a partial block: the reader stops asking for more data instead of failing at the end.
        var reader = new Utf8JsonReader(content, isFinalBlock: false, state: default);
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth == 0 && reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Where(JsonException e) =>
        e.LineNumber is long line ? $"line {line + 1}, byte {e.BytePositionInLine + 1}" : "at an unknown place";

    private static string FirstLine(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}

/// <summary>What reading a preference file found.</summary>
public enum PreferenceReadStatus
{
    /// <summary>The file was read and is valid.</summary>
    Loaded,
    /// <summary>There is no file (nothing was saved yet).</summary>
    Missing,
    /// <summary>The file exists but is not a valid preference file (damaged, cut short, or from another build).</summary>
    Corrupt,
    /// <summary>The file exists but cannot be read (permissions, I/O error).</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="PreferenceFile.Read"/>: the values, or why there are none.</summary>
public sealed class PreferenceReadResult
{
    private PreferenceReadResult(PreferenceReadStatus status, Dictionary<string, PreferenceValue> values, string? problem)
    {
        Status = status;
        Values = values;
        Problem = problem;
    }

    public PreferenceReadStatus Status { get; }

    /// <summary>The values read; empty unless <see cref="Status"/> is Loaded.</summary>
    public Dictionary<string, PreferenceValue> Values { get; }

    /// <summary>What is wrong with the file when it is corrupt or unreadable.</summary>
    public string? Problem { get; }

    internal static PreferenceReadResult Loaded(Dictionary<string, PreferenceValue> values) => new(PreferenceReadStatus.Loaded, values, null);
    internal static PreferenceReadResult Missing() => new(PreferenceReadStatus.Missing, Empty(), null);
    internal static PreferenceReadResult Corrupt(string problem) => new(PreferenceReadStatus.Corrupt, Empty(), problem);
    internal static PreferenceReadResult Unreadable(string problem) => new(PreferenceReadStatus.Unreadable, Empty(), problem);

    private static Dictionary<string, PreferenceValue> Empty() => new(StringComparer.Ordinal);
}

/// <summary>A preference file's content is not valid; the message says what is wrong.</summary>
public sealed class PreferenceFileCorruptException(string message) : Exception(message);
