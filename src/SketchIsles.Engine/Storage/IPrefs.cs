namespace SketchIsles.Engine;

/// <summary>
/// Key-value preferences: ints, floats and texts by key. Reading a missing key, or a key
/// stored as another kind, gives the default.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes pending writes durable; a no-op for stores that write at once.</summary>
    void Save();
}

internal enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
