using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;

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
            if (File.Exists(path))
            {
                foreach (var (key, value) in ReadFile(path))
                    values.TryAdd(key, value);
            }
            else
            {
                var generated = Generate();
                WriteFile(path, generated);
                log?.Write("deployment: created {0} with generated keys for a local install", path);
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

    private static IEnumerable<(string, string)> ReadFile(string path)
    {
        RefuseWiderPermissions(path);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DeploymentSettingsException($"cannot read {path}: {e.Message}");
        }
        catch (JsonException e)
        {
            // Only the place is named: the parser's own message may quote part of the secret.
            throw new DeploymentSettingsException($"{path} is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}); fix it or delete it to have local keys generated");
        }
        if (root is not JsonObject obj)
            throw new DeploymentSettingsException($"{path} must hold a JSON object of setting names to values");
        var result = new List<(string, string)>();
        foreach (var (key, node) in obj)
        {
            if (node is JsonValue v && (v.TryGetValue<string>(out var s) || TryBoolText(v, out s)))
                result.Add((key, s!));
            else
                throw new DeploymentSettingsException($"{path}: setting \"{key}\" must be a text value");
        }
        return result;
    }

    private static bool TryBoolText(JsonValue v, out string? text)
    {
        if (v.TryGetValue<bool>(out var b)) { text = b ? "true" : "false"; return true; }
        text = null;
        return false;
    }

    private static void RefuseWiderPermissions(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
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

    private static void WriteFile(string path, List<(string Key, string Value)> values)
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
            throw new DeploymentSettingsException($"cannot create {path} with generated keys for a local install: {e.Message}; " +
                "make the data folder writable, or give every setting through its environment variable");
        }
    }
}
