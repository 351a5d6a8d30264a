/*
 * Wraps lists and dictionaries for JSON; the dictionary form relies on the serialiser's callbacks
 * to copy between target and its two lists.
 */
using System.Text.Json.Serialization;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>A list wrapped for the JSON serialiser.</summary>
public class Serialization<T>
{
    [JsonInclude] public List<T> target = new();

    public Serialization() { }
    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}

/// <summary>A map wrapped for the JSON serialiser as two parallel lists.</summary>
public class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude] public List<TKey> keys = new();
    [JsonInclude] public List<TValue> values = new();
    [JsonIgnore] public Dictionary<TKey, TValue> target = new();

    public Serialization() { }
    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    /// <summary>
    /// Both lists come from the unchanged dictionary, so equal positions belong together.
    /// </summary>
    public void OnSerializing()
    {
        keys = target.Keys.ToList();
        values = target.Values.ToList();
    }

    public void OnDeserialized()
    {
        Log.Info("OnAfterDeserialize");
        target = new Dictionary<TKey, TValue>();
        // Surplus keys or values are dropped when the lengths differ; for a repeated key the last
        // value wins.
        int n = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < n; i++) target[keys[i]] = values[i];
    }
}
