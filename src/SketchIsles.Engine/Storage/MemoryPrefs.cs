/*
 * Keeps ints, floats and texts as boxed objects in one dictionary with case-sensitive keys. Typed
 * reads and writes pass through Get and Set, which reject null keys. Batch copies the dictionary
 * before running its writes and puts the copy back if they throw.
 */
namespace SketchIsles.Engine;

/// <summary>Preferences kept in memory only; for tests and as the default store.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public void SetFloat(string key, float value) => Set(key, value);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    /// <summary>
    /// Null becomes empty text, because a stored null would fail the type test in Get and read back
    /// as the default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();

    public void Save() { }

    private int _batchDepth;

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // A nested batch takes no copy, so rollback happens only when an exception leaves the
        // outermost one.
        if (_batchDepth > 0)
        {
            writes();
            return;
        }
        // A shallow copy is enough, since the stored values are immutable.
        var before = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        _batchDepth = 1;
        try
        {
            writes();
        }
        catch
        {
            _values.Clear();
            foreach (var (key, value) in before) _values[key] = value;
            throw;
        }
        finally
        {
            _batchDepth = 0;
        }
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The kind must match exactly: after SetInt("a", 5), GetFloat("a") gives the default, not
        // 5.
        return _values.TryGetValue(key, out var v) && v is T typed ? typed : defaultValue;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }
}
