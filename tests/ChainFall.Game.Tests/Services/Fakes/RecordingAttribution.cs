/*
 * Stands in for the attribution service and turns a call into one line of text, the method name
 * followed by its arguments. Calls holds the bare line; the shared journal gets it with the prefix
 * "attribution ", which tells it apart from the lines of other fakes.
 */
using ChainFall.Game.Integration.Attribution;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>Records the attribution calls; given a journal, notes each there too.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    private readonly List<string>? _journal;
    public readonly List<string> Calls = new();

    public RecordingAttribution(List<string>? journal = null) => _journal = journal;

    public void SetDeveloperKey(string key) => Record($"SetDeveloperKey {key}");
    public void SetIsDebug(bool debug) => Record($"SetIsDebug {debug}");
    public void SetAppId(string storeIdentifier) => Record($"SetAppId {storeIdentifier}");
    public void StartSdk(string developerKey, string callbackObjectName) => Record($"StartSdk {developerKey} {callbackObjectName}");

    private void Record(string call)
    {
        Calls.Add(call);
        _journal?.Add("attribution " + call);
    }
}
