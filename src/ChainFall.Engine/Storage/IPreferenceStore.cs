namespace ChainFall.Engine.Storage;

/// <summary>
/// Small persistent values under string keys: integers, floats and texts. Typed getters return the
/// default when the key is missing or holds another type. A value that is set is on disk by the end of
/// the frame in which it was set. Booleans are stored by callers as the texts "True" and "False".
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The float under <paramref name="key"/> (bit for bit as set), or <paramref name="defaultValue"/> when there is none.</summary>
    float GetFloat(string key, float defaultValue = 0f);
    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores an integer, replacing whatever the key held.</summary>
    void SetInt(string key, int value);
    /// <summary>Stores a float, replacing whatever the key held; −0, NaN and the infinities are kept.</summary>
    void SetFloat(string key, float value);
    /// <summary>Stores a text, replacing whatever the key held.</summary>
    void SetString(string key, string value);
    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);
    /// <summary>Removes the key and its value.</summary>
    void DeleteKey(string key);
    /// <summary>Removes every key.</summary>
    void DeleteAll();
    /// <summary>Writes pending changes now.</summary>
    void Save();
}
