/*
 * Turns one analytics event into a single line of JSON text. Typed and Map differ only in the
 * shape of "params": an array of name, type and value objects, or one object keyed by parameter
 * name. Each passes Build a callback that writes just that part, while Build owns the writer and
 * puts the event name before it and the id and time after it. No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>Builds the one-line JSON record of an event: name, parameters, then its id and time.</summary>
internal static class AnalyticsLine
{
    /// <summary>
    /// An int parameter level of 3 becomes {"name":"level","type":"int","value":3}; the array keeps
    /// the list's order and accepts repeated names.
    /// </summary>
    public static string Typed(string name, IReadOnlyList<AnalyticsParameter> parameters, string id, DateTimeOffset time) =>
        Build(name, id, time, w =>
        {
            w.WriteStartArray("params");
            foreach (var p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Type)
                {
                    case AnalyticsValueType.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", p.IntValue);
                        break;
                    case AnalyticsValueType.Float:
                        w.WriteString("type", "float");
                        WriteFloat(w, "value", p.FloatValue);
                        break;
                    default:
                        w.WriteString("type", "text");
                        w.WriteString("value", p.TextValue ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });

    public static string Map(string name, OrderedDictionary<string, object> parameters, string id, DateTimeOffset time) =>
        Build(name, id, time, w =>
        {
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                // The runtime type picks the JSON form. Types without a case go out as invariant
                // text, so a long 5 becomes "5" in quotes, and null becomes an empty string.
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: WriteFloat(w, key, f); break;
                    case double d: w.WriteNumber(key, d); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        });

    // JSON has no NaN or infinity; such a value goes out as null rather than breaking the line.
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteNull(name);
    }

    private static string Build(string name, string id, DateTimeOffset time, Action<Utf8JsonWriter> writeParams)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            writeParams(w);
            w.WriteString("id", id);
            // Converting to UTC first is what makes the literal Z true: 12:00 at +02:00 is written
            // as 10:00:00.000Z.
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes it. GetBuffer can be longer than
        // what was written, so Length bounds the text.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
