using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// One event waiting to be sent: its id and the line the queue file holds for it,
/// <c>{"service": NAME, "id": ID, "event": LINE}</c>.
/// </summary>
internal sealed record AnalyticsEntry(string Id, string Json)
{
    /// <summary>The entry for an event line handed over by a service, or null when the line has no text "id".</summary>
    public static AnalyticsEntry? TryMake(string service, string line)
    {
        try
        {
            var node = JsonNode.Parse(line);
            if (node?["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id)) return null;
            return new AnalyticsEntry(id, new JsonObject { ["service"] = service, ["id"] = id, ["event"] = node }.ToJsonString());
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The entry a line of the queue file holds, or null when the line is not one (torn by a crash).</summary>
    public static AnalyticsEntry? TryRead(ReadOnlyMemory<byte> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return null;
            return new AnalyticsEntry(id.GetString()!, Encoding.UTF8.GetString(line.Span));
        }
        catch (JsonException) { return null; }
    }
}
