using ChainFall.Game.Integration;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>Remote values set by the test; <see cref="RaiseUpdated"/> plays the update notification.</summary>
public sealed class FakeRemoteConfig : IRemoteConfigService
{
    public readonly Dictionary<string, object> Values = new();
    public event Action? Updated;

    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;
    public void RaiseUpdated() => Updated?.Invoke();
}
