namespace SketchIsles.Engine;

/// <summary>
/// The game's way to the preferences store. The host decides which store stands behind it
/// (the SQLite one on the desktop, a memory one in tests). The store belongs to the current run.
/// </summary>
public static class Prefs
{
    sealed class Slot { public IPrefs Store = new MemoryPrefs(); }

    static IPrefs _store => RunLocal<Slot>.Value.Store;

    public static IPrefs Store
    {
        get => _store;
        set => RunLocal<Slot>.Value.Store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    public static void Save() => _store.Save();

    /// <summary>Runs <paramref name="writes"/> as one step of the store: all of them are kept, or none.</summary>
    public static void Batch(Action writes) => _store.Batch(writes);

    /// <summary>Why writes do not reach the disk at the moment, if anything keeps them from it.</summary>
    public static PrefsWriteProblem WriteProblem => _store.WriteProblem;
}
