using ChainFall.Engine.Storage;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>A preference store kept in memory; counts writes so tests can see what was stored.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    public readonly List<string> Writes = new();

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) { _values[key] = value; Writes.Add(key); }
    public void SetFloat(string key, float value) { _values[key] = value; Writes.Add(key); }
    public void SetString(string key, string value) { _values[key] = value; Writes.Add(key); }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }
}
