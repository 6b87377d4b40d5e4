using System.Text.Json;
using ChainFall.Game.Settings;

namespace ChainFall.Game.Integration.RemoteConfig;

/// <summary>One parsed remote-configuration document: a JSON object of key to value, and where it came from.</summary>
internal sealed class RemoteConfigDocument
{
    private readonly Dictionary<string, JsonElement> _values;
    // Keys whose value was of the wrong type and has been reported; reads happen on the main thread.
    private readonly HashSet<string> _reported = new();

    private RemoteConfigDocument(string source, string text, Dictionary<string, JsonElement> values)
    {
        Source = source;
        Text = text;
        _values = values;
    }

    public string Source { get; }
    /// <summary>The document as it arrived; a new arrival with the same text changes nothing.</summary>
    public string Text { get; }
    public int Count => _values.Count;

    public static readonly RemoteConfigDocument Empty = new("built-in defaults", "{}", new Dictionary<string, JsonElement>());

    /// <summary>The document, or null with <paramref name="problem"/> saying why it cannot be used.</summary>
    public static RemoteConfigDocument? TryParse(string source, string text, out string? problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of keys to values";
                return null;
            }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
                values[property.Name] = property.Value.Clone();
            problem = null;
            return new RemoteConfigDocument(source, text, values);
        }
        catch (JsonException e)
        {
            problem = $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}";
            return null;
        }
    }

    /// <summary>How many of <paramref name="parameters"/> this document holds a value of the right type for.</summary>
    public int UsableValues(IEnumerable<RemoteParameter> parameters)
    {
        int usable = 0;
        foreach (var parameter in parameters)
        {
            if (!_values.TryGetValue(parameter.Key, out var e)) continue;
            bool fits = parameter.Type switch
            {
                RemoteValueType.Float => IsFloat(e),
                RemoteValueType.Integer => IsInteger(e, out _),
                _ => e.ValueKind is JsonValueKind.True or JsonValueKind.False,
            };
            if (fits) usable++;
        }
        return usable;
    }

    private static bool IsFloat(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;

    private static bool IsInteger(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // 3.0 is an integer written by a tool that knows only floating point.
        if (e.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    public bool TryGetFloat(string key, out float value, Action<string> report)
    {
        value = 0f;
        if (!_values.TryGetValue(key, out var e)) return false;
        if (IsFloat(e))
        {
            value = (float)e.GetDouble();
            return true;
        }
        Report(key, e, e.ValueKind == JsonValueKind.Number ? "a number within the range of a float (at most 3.4e38 either way)" : "a number", report);
        return false;
    }

    public bool TryGetInt(string key, out int value, Action<string> report)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e)) return false;
        if (IsInteger(e, out value)) return true;
        // A whole number too large to be one (1e39) is told its range, a fraction only that it is not whole.
        bool tooLarge = e.ValueKind == JsonValueKind.Number && (!e.TryGetDouble(out var n) || n == Math.Floor(n));
        Report(key, e, tooLarge ? "a whole number from -2147483648 to 2147483647" : "a whole number", report);
        return false;
    }

    public bool TryGetBool(string key, out bool value, Action<string> report)
    {
        value = false;
        if (!_values.TryGetValue(key, out var e)) return false;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = e.ValueKind == JsonValueKind.True;
            return true;
        }
        Report(key, e, "true or false", report);
        return false;
    }

    private void Report(string key, JsonElement e, string expected, Action<string> report)
    {
        if (!_reported.Add(key)) return;
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        report($"remote config: {Source}: \"{key}\" is {raw}, expected {expected}; the default is used for it");
    }
}
