using ChainFall.Game.Integration.Attribution;

namespace ChainFall.Game.Tests.Services.Fakes;

public sealed class RecordingAttribution : IAttributionService
{
    public readonly List<string> Calls = new();
    public void SetDeveloperKey(string key) => Calls.Add($"SetDeveloperKey {key}");
    public void SetIsDebug(bool debug) => Calls.Add($"SetIsDebug {debug}");
    public void SetAppId(string storeIdentifier) => Calls.Add($"SetAppId {storeIdentifier}");
    public void StartSdk(string developerKey, string callbackObjectName) => Calls.Add($"StartSdk {developerKey} {callbackObjectName}");
}
