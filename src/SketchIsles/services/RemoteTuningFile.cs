/*
 * Validates the shipped tuning file and reports each problem through a callback instead of
 * throwing. Check reads and parses the file, and stops after one message if that fails. Otherwise
 * it takes the known keys from Entries, which reads them by reflection from the fields of
 * RemoteConfigDataStore, and CheckValues tests each property against them with Problem. A new
 * field of the data set type in the store is therefore covered without a change here, provided
 * Problem knows its value type.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>
/// The game's own remote tuning, shipped beside the content (<see cref="RemoteConfigSettings.ShippedFileName"/>): a
/// flat JSON object of keys the game knows, each of its type and inside its range. Checked with the rest of the
/// content, so that a typo does not silently leave a value at its built-in default.
/// </summary>
public static class RemoteTuningFile
{
    /// <summary>Adds one "file:line: message" per problem of the tuning file in <paramref name="contentDir"/>; a missing file is none.</summary>
    public static void Check(string contentDir, Action<string> problem)
    {
        string name = RemoteConfigSettings.ShippedFileName;
        string path = Path.Combine(contentDir, name);
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            // The same reader and size limit as a fetch from a file, so a file too large for the
            // game is reported here as well.
            bytes = RegularFile.ReadAll(path, RemoteConfigSettings.MaxDocumentBytes);
        }
        catch (RegularFile.TooLargeException)
        {
            problem($"{name}:1: larger than {RemoteConfigSettings.MaxDocumentBytes} bytes");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem($"{name}:1: cannot be read ({e.Message})");
            return;
        }
        // The JSON parser rejects a byte-order mark. It is cut off before both the parser and the
        // line map see the bytes, so the two work on the same input.
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        JsonDocument json;
        JsonLineMap lines;
        try
        {
            json = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            lines = JsonLineMap.Build(bytes);
        }
        catch (JsonException e)
        {
            problem($"{name}:{(e.LineNumber ?? 0) + 1}: not JSON ({e.Message})");
            return;
        }
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem($"{name}:1: must be one object of key to value");
                return;
            }
            var entries = Entries();
            try
            {
                // Invalid UTF-8 inside a string passes the parser and only throws
                // InvalidOperationException when the name or text is read, hence the handler
                // around this call. Problems reported before that point stand.
                CheckValues(json.RootElement, entries, lines, name, problem);
            }
            catch (InvalidOperationException)
            {
                problem($"{name}:1: not UTF-8 text");
            }
        }
    }

    static void CheckValues(JsonElement root, Dictionary<string, (Type Type, (double Min, double Max)? Range)> entries, JsonLineMap lines, string name, Action<string> problem)
    {
        foreach (var p in root.EnumerateObject())
        {
            string at = $"{name}:{lines.LineOf(p.Name)}";
            if (entries.TryGetValue(p.Name, out var entry))
            {
                // The rates test runs only if type and range are in order, so one property yields
                // at most one message.
                if (Problem(entry.Type, entry.Range, p.Value) is { } why) problem($"{at}: {p.Name} {why}");
                else if (p.Name == nameof(RemoteConfigDataStore.RoulettePieceRates) && !Rewards.RouletteRewardManager.AreRates(p.Value.GetString()))
                    problem($"{at}: {p.Name} takes three positive numbers \"special,good,normal\"");
            }
            else problem($"{at}: unknown key \"{p.Name}\"");
        }
    }

    /// <summary>Every key of the store's table with its value type and accepted range.</summary>
    static Dictionary<string, (Type Type, (double Min, double Max)? Range)> Entries()
    {
        // An instance is needed because the ranges are held by the objects in its fields, not by
        // their types.
        var store = new RemoteConfigDataStore();
        var result = new Dictionary<string, (Type, (double, double)?)>(StringComparer.Ordinal);
        foreach (var f in typeof(RemoteConfigDataStore).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Skips public fields of any other type, which are not configuration entries.
            if (!f.FieldType.IsGenericType || f.FieldType.GetGenericTypeDefinition() != typeof(RemoteConfigDataStore.RemoteConfigDataSet<>)) continue;
            var entry = f.GetValue(store)!;
            // The value type differs from field to field, so the property is looked up on the
            // entry's runtime type. The int in nameof only serves to name the property; an entry
            // without a range gives null.
            var range = ((double, double)?)entry.GetType().GetProperty(nameof(RemoteConfigDataStore.RemoteConfigDataSet<int>.Range))!.GetValue(entry);
            // The field name is the JSON key, compared with case, and the type argument is the
            // value type that Problem tests.
            result[f.Name] = (f.FieldType.GetGenericArguments()[0], range);
        }
        return result;
    }

    /// <summary>
    /// Returns null for a good value, else the end of a sentence that CheckValues puts after the
    /// key. The type is tested before the range, and any type not named here is read as a travel
    /// pattern, whose total seconds are compared with the range.
    /// </summary>
    static string? Problem(Type type, (double Min, double Max)? range, JsonElement v)
    {
        // Both bounds are allowed, and no range means no limit. For 1..10, the value 10 passes and
        // 12 gives "12 is outside 1..10". The invariant culture keeps the decimal point the same
        // on every machine.
        string? Outside(double x, string what = "") => range is { } r && (x < r.Min || x > r.Max)
            ? string.Create(CultureInfo.InvariantCulture, $"{what}{x} is outside {r.Min}..{r.Max}") : null;
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "takes true or false";
        if (type == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? Outside(l) : "takes a whole number";
        if (type == typeof(float))
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? Outside(d) : "takes a number";
        // For texts the range limits the length after trimming, so "  ab " counts as 2.
        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? Outside(v.GetString()!.Trim().Length, "text length ") : "takes a text";
        // travel patterns: "hours,minutes,seconds"
        return v.ValueKind == JsonValueKind.String && Rewards.TravelBoatManager.TravelPatternData.TryParse(v.GetString(), out var p)
            ? Outside(p!.TotalSeconds, "trip of ")
            : "takes \"hours,minutes,seconds\"";
    }
}
