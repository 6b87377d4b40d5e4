using ChainFall.Game.Integration;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>
/// Remote values set by the test; <see cref="RaiseUpdated"/> plays the update notification. A typed read
/// finds a value only when it was set with that type. Given a journal, every read is noted there as
/// "remote get KEY".
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    private readonly List<string>? _journal;
    public readonly Dictionary<string, object> Values = new();
    public event Action? Updated;

    public FakeRemoteConfig(List<string>? journal = null) => _journal = journal;

    public float GetFloat(string key, float defaultValue) => Read(key) is float f ? f : defaultValue;
    public int GetInt(string key, int defaultValue) => Read(key) is int i ? i : defaultValue;
    public bool GetBool(string key, bool defaultValue) => Read(key) is bool b ? b : defaultValue;
    public void RaiseUpdated() => Updated?.Invoke();

    private object? Read(string key)
    {
        _journal?.Add("remote get " + key);
        return Values.GetValueOrDefault(key);
    }
}
