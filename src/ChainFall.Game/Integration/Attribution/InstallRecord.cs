using System.Globalization;
using System.Text.Json;

namespace ChainFall.Game.Integration.Attribution;

/// <summary>Reads attribution/install.json: the install id, the first launch and the launch count.</summary>
internal static class InstallRecord
{
    /// <summary>The record, or null when it lacks a valid install id or first launch.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="InstallRecordException">A key appears twice or holds the wrong kind of value.</exception>
    public static (string Id, DateTimeOffset FirstLaunch, int Launches)? Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InstallRecordException("it is not a JSON object");
        string? id = null, first = null;
        int launches = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            // Two values under one key leave no telling which one is the record's.
            if (!seen.Add(property.Name)) throw new InstallRecordException($"the key \"{property.Name}\" appears twice");
            var value = property.Value;
            switch (property.Name)
            {
                case "installId": id = Text(property); break;
                case "firstLaunch": first = Text(property); break;
                case "launches":
                    if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out launches))
                        throw new InstallRecordException("\"launches\" is not a whole number");
                    break;
            }
        }
        if (id is null || !Guid.TryParse(id, out _) || first is null
            || !DateTimeOffset.TryParse(first, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var firstLaunch))
            return null;
        return (id, firstLaunch, Math.Max(0, launches));
    }

    private static string Text(JsonProperty property) =>
        property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : throw new InstallRecordException($"\"{property.Name}\" is not a text");
}

/// <summary>The install record is JSON but not a record this build can use.</summary>
internal sealed class InstallRecordException(string message) : Exception(message);
