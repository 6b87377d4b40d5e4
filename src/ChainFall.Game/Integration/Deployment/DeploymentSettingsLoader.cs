using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Game.Integration.Deployment;

/// <summary>
/// Finds the deployment settings: each one from its environment variable when set, otherwise from
/// deployment.json in the data folder. A local install without the file gets one with freshly
/// generated values of the right form. The file holds the analytics secret, so it is created readable
/// by its owner only, and one that others can read is refused.
/// </summary>
public static class DeploymentSettingsLoader
{
    public const string FileName = "deployment.json";

    private static readonly (string Json, string Env)[] Names =
    {
        ("adMediationAppKey", "CHAINFALL_AD_MEDIATION_APP_KEY"),
        ("analyticsAppKey", "CHAINFALL_ANALYTICS_APP_KEY"),
        ("analyticsSecret", "CHAINFALL_ANALYTICS_SECRET"),
        ("attributionDevKey", "CHAINFALL_ATTRIBUTION_DEV_KEY"),
        ("storeIdentifier", "CHAINFALL_STORE_ID"),
        ("attributionCallbackObject", "CHAINFALL_ATTRIBUTION_CALLBACK_OBJECT"),
        ("attributionDebug", "CHAINFALL_ATTRIBUTION_DEBUG"),
    };

    /// <summary>Loads (or on first run creates) the settings. Throws <see cref="DeploymentSettingsException"/> with a message saying what to fix.</summary>
    public static DeploymentSettings Load(string dataFolder, DebugLog? log = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var path = Path.Combine(dataFolder, FileName);
        var values = new Dictionary<string, string>();
        var fromEnvironment = new HashSet<string>();
        foreach (var (json, env) in Names)
        {
            var v = environment(env);
            if (!string.IsNullOrEmpty(v)) { values[json] = v; fromEnvironment.Add(json); }
        }

        if (values.Count < Names.Length)
        {
            if (ReadText(path) is { } text)
            {
                foreach (var (key, value) in Parse(path, text))
                    values.TryAdd(key, value);
            }
            else
            {
                var generated = Generate();
                WriteFile(path, generated, log);
                foreach (var (key, value) in generated) values.TryAdd(key, value);
            }
        }

        var settings = Build(values, path);
        if (settings.FirstMalformed() is var (setting, form))
        {
            var where = fromEnvironment.Contains(setting) ? EnvName(setting) : path;
            throw new DeploymentSettingsException($"deployment setting \"{setting}\" from {where} must be {form}");
        }
        return settings;
    }

    /// <summary>Longest settings file read; a real one is a few hundred bytes.</summary>
    private const int MaximumFileBytes = 64 * 1024;

    /// <summary>The file's text, or null when there is none. Only a regular file is read: a pipe or a device would hold the start for ever.</summary>
    private static string? ReadText(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, MaximumFileBytes);
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            return null;
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.NotRegularFile)
        {
            throw new DeploymentSettingsException($"{path} {e.Problem}; remove it to have local keys generated, or give every setting through its environment variable");
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.NotUtf8)
        {
            // Only the place is named: the bytes around it may be part of the secret.
            throw new DeploymentSettingsException($"{path} is not UTF-8 text; fix it or delete it to have local keys generated");
        }
        catch (BoundedFileException e)
        {
            throw new DeploymentSettingsException($"cannot read {path}: {e.Problem}");
        }
        // An empty file holds no secret to guard: what is wrong with it is that it is empty.
        if (string.IsNullOrWhiteSpace(text))
            throw new DeploymentSettingsException($"{path} is empty; delete it to have local keys generated, or write its settings into it");
        RefuseWiderPermissions(path);
        return text;
    }

    private static List<(string, string)> Parse(string path, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // Only the place is named: the parser's own message may quote part of the secret.
            throw new DeploymentSettingsException($"{path} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}); fix it or delete it to have local keys generated");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new DeploymentSettingsException($"{path} must hold a JSON object of setting names to values");
            var result = new List<(string, string)>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // With two values there is no telling which one was meant.
                if (!seen.Add(property.Name))
                    throw new DeploymentSettingsException($"{path}: setting \"{property.Name}\" appears twice; keep one");
                var v = property.Value;
                string? value = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (value is null) throw new DeploymentSettingsException($"{path}: setting \"{property.Name}\" must be a text value");
                result.Add((property.Name, value));
            }
            return result;
        }
    }

    private static void RefuseWiderPermissions(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        UnixFileMode mode;
        try { mode = File.GetUnixFileMode(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DeploymentSettingsException($"cannot read {path}: {e.Message}");
        }
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
                                  | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) != 0)
            throw new DeploymentSettingsException(
                $"{path} can be read or changed by other users (mode {Convert.ToString((int)mode, 8)}) and holds the analytics secret; " +
                $"make it private with: chmod 600 \"{path}\"");
    }

    private static DeploymentSettings Build(Dictionary<string, string> values, string path)
    {
        string Get(string key) => values.TryGetValue(key, out var v)
            ? v
            : throw new DeploymentSettingsException($"deployment setting \"{key}\" is missing: set {EnvName(key)} or add it to {path}");
        var debugText = values.TryGetValue("attributionDebug", out var d) ? d : "true";
        if (!bool.TryParse(debugText, out var debug))
            throw new DeploymentSettingsException($"deployment setting \"attributionDebug\" must be true or false, got \"{debugText}\"");
        return new DeploymentSettings
        {
            AdMediationAppKey = Get("adMediationAppKey"),
            AnalyticsAppKey = Get("analyticsAppKey"),
            AnalyticsSecret = Get("analyticsSecret"),
            AttributionDevKey = Get("attributionDevKey"),
            StoreIdentifier = Get("storeIdentifier"),
            AttributionCallbackObject = Get("attributionCallbackObject"),
            AttributionDebug = debug,
        };
    }

    private static string EnvName(string key)
    {
        foreach (var (json, env) in Names) if (json == key) return env;
        return key;
    }

    private static List<(string, string)> Generate() => new()
    {
        ("adMediationAppKey", RandomNumberGenerator.GetHexString(8, lowercase: true)),
        ("analyticsAppKey", Guid.NewGuid().ToString("D")),
        ("analyticsSecret", RandomAlphanumeric(32)),
        ("attributionDevKey", RandomAlphanumeric(22)),
        ("storeIdentifier", "com.chainfall.local"),
        ("attributionCallbackObject", "AttributionCallbacks"),
        ("attributionDebug", "true"),
    };

    private static string RandomAlphanumeric(int length) =>
        RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", length);

    /// <summary>
    /// Saves generated settings for the next runs. On a read-only or full disk the run goes on with them
    /// and says so once; the next run generates others (nothing outside this machine depends on them).
    /// </summary>
    private static void WriteFile(string path, List<(string Key, string Value)> values, DebugLog? log)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values)
            obj[key] = key == "attributionDebug" ? JsonValue.Create(value == "true") : JsonValue.Create(value);
        try
        {
            OwnerOnlyFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write("deployment: warning: cannot save generated keys for a local install to {0} ({1}); this run uses keys that are not kept", path, e.Message);
            return;
        }
        log?.Write("deployment: created {0} with generated keys for a local install", path);
    }
}
