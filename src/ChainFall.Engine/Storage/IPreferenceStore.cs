namespace ChainFall.Engine.Storage;

/// <summary>
/// Small persistent values under string keys: integers, floats and texts. Typed getters return the
/// default when the key is missing or holds another type. A value that is set is on disk by the end of
/// the frame in which it was set.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes pending changes now.</summary>
    void Save();
}
