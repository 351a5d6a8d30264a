/*
 * Stores booleans as ints, either through the static Prefs or through a given IPrefs, with the
 * same rules for both.
 */
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>Booleans on the preferences store, kept as the ints 1 and 0.</summary>
public static class PrefsExtensions
{
    /// <summary>
    /// The default travels as 1 or 0 too, and a stored number other than 1 reads as false.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue = false) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(this IPrefs prefs, string key, bool defaultValue = false) => prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(this IPrefs prefs, string key, bool value) => prefs.SetInt(key, value ? 1 : 0);
}
