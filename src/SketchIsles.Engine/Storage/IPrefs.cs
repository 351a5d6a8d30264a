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

    /// <summary>
    /// Runs <paramref name="writes"/> as one step: every write in it is kept, or (when it throws, or the process dies
    /// on the way) none is. A payment and the marker that it was paid go together this way. Batches inside a batch
    /// join the outer one.
    /// </summary>
    void Batch(Action writes);

    /// <summary>Why writes do not reach the disk at the moment; <see cref="PrefsWriteProblem.None"/> while they do.</summary>
    PrefsWriteProblem WriteProblem => PrefsWriteProblem.None;
}

/// <summary>What keeps a store's writes from the disk.</summary>
public enum PrefsWriteProblem
{
    None,
    /// <summary>The disk (or the file's allowed size) is full; the values wait in memory for room.</summary>
    DiskFull,
    /// <summary>Any other refusal (read-only file, input/output error); the values wait in memory too.</summary>
    Failing,
}

internal enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
