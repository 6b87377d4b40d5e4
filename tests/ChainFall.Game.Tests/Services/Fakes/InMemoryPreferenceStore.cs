using ChainFall.Engine.Storage;

namespace ChainFall.Game.Tests.Services.Fakes;

/// <summary>
/// A preference store kept in memory; counts writes so tests can see what was stored. Given a journal,
/// it also notes every read and write there ("store get KEY", "store set KEY"), so a test can see them
/// in one order with the calls of other fakes sharing the journal.
/// </summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    private readonly List<string>? _journal;
    public readonly List<string> Writes = new();

    public InMemoryPreferenceStore(List<string>? journal = null) => _journal = journal;

    public int GetInt(string key, int defaultValue = 0) => Read(key) is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Read(key) is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Read(key) is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Write(key, value);
    public void SetFloat(string key, float value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() { }

    /// <summary>The store type a key holds: "int", "float" or "text"; null when absent.</summary>
    public string? TypeOf(string key) => _values.TryGetValue(key, out var v)
        ? v switch { int => "int", float => "float", string => "text", _ => v.GetType().Name }
        : null;

    /// <summary>The stored value as it was written, or null.</summary>
    public object? Raw(string key) => _values.GetValueOrDefault(key);

    private object? Read(string key)
    {
        _journal?.Add("store get " + key);
        return _values.GetValueOrDefault(key);
    }

    private void Write(string key, object value)
    {
        _journal?.Add("store set " + key);
        _values[key] = value;
        Writes.Add(key);
    }
}
