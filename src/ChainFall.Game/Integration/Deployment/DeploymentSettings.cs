using System.Text.RegularExpressions;

namespace ChainFall.Game.Integration.Deployment;

/// <summary>
/// Keys and names the outside services are started with. They come from the environment or from
/// deployment.json in the data folder, never from the source. <see cref="AnalyticsSecret"/> is handed
/// to analytics service 1 only and never logged, shown or written anywhere else.
/// </summary>
public sealed partial class DeploymentSettings
{
    public required string AdMediationAppKey { get; init; }
    public required string AnalyticsAppKey { get; init; }
    public required string AnalyticsSecret { get; init; }
    public required string AttributionDevKey { get; init; }
    public required string StoreIdentifier { get; init; }
    public required string AttributionCallbackObject { get; init; }
    public bool AttributionDebug { get; init; } = true;

    /// <summary>The first setting whose value is not of its form, as (setting, expected form); null when all are.</summary>
    public (string Setting, string Form)? FirstMalformed()
    {
        foreach (var rule in Rules)
        {
            if (!rule.Pattern.IsMatch(rule.Read(this))) return (rule.Setting, rule.Form);
        }
        return null;
    }

    /// <summary>Names the settings without their values: the secret must never reach a log by accident.</summary>
    public override string ToString() =>
        $"DeploymentSettings(store {StoreIdentifier}, callback object {AttributionCallbackObject}, debug {AttributionDebug}, keys hidden)";

    internal sealed record Rule(string Setting, string Form, Regex Pattern, Func<DeploymentSettings, string> Read, bool Secret = false);

    internal static readonly Rule[] Rules =
    {
        new("adMediationAppKey", "8 lowercase hexadecimal digits", MediationKeyForm(), s => s.AdMediationAppKey),
        new("analyticsAppKey", "a GUID (8-4-4-4-12 hexadecimal digits)", GuidForm(), s => s.AnalyticsAppKey),
        new("analyticsSecret", "32 letters and digits", SecretForm(), s => s.AnalyticsSecret, Secret: true),
        new("attributionDevKey", "22 letters and digits", DevKeyForm(), s => s.AttributionDevKey),
        new("storeIdentifier", "a reverse-domain package name such as com.example.game", StoreIdForm(), s => s.StoreIdentifier),
        new("attributionCallbackObject", "a scene object name of letters, digits, spaces or underscores", ObjectNameForm(), s => s.AttributionCallbackObject),
    };

    [GeneratedRegex("^[0-9a-f]{8}$")] private static partial Regex MediationKeyForm();
    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")] private static partial Regex GuidForm();
    [GeneratedRegex("^[A-Za-z0-9]{32}$")] private static partial Regex SecretForm();
    [GeneratedRegex("^[A-Za-z0-9]{22}$")] private static partial Regex DevKeyForm();
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$")] private static partial Regex StoreIdForm();
    [GeneratedRegex("^[A-Za-z0-9_ ]{1,64}$")] private static partial Regex ObjectNameForm();
}
