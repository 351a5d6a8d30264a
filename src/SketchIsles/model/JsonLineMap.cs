using System.Text;
using System.Text.Json;

namespace SketchIsles.Model;

/// <summary>
/// Remembers the 1-based line of every value in a JSON document by its path ("variants[0].areas[1].offsets"),
/// so that problems found after parsing can still name a line.
/// </summary>
public sealed class JsonLineMap
{
    readonly Dictionary<string, int> _lines = new();

    public static JsonLineMap Build(byte[] utf8)
    {
        var map = new JsonLineMap();
        var lineStarts = new List<long> { 0 };
        for (int i = 0; i < utf8.Length; i++)
            if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);

        int LineOf(long offset)
        {
            int idx = lineStarts.BinarySearch(offset);
            return (idx >= 0 ? idx : ~idx - 1) + 1;
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Each frame: the container path and, for arrays, the next element index.
        var stack = new Stack<(string Path, bool IsArray, int Index)>();
        string? pendingName = null;

        string NextPath()
        {
            if (stack.Count == 0) return "";
            var top = stack.Pop();
            string path;
            if (top.IsArray)
            {
                path = $"{top.Path}[{top.Index}]";
                top.Index++;
            }
            else
            {
                path = top.Path.Length == 0 ? pendingName ?? "" : $"{top.Path}.{pendingName}";
            }
            stack.Push(top);
            return path;
        }

        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        pendingName = reader.GetString();
                        break;
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                    {
                        string path = NextPath();
                        map._lines.TryAdd(path, LineOf(reader.TokenStartIndex));
                        stack.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
                        break;
                    }
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        stack.Pop();
                        break;
                    default:
                        map._lines.TryAdd(NextPath(), LineOf(reader.TokenStartIndex));
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A document that does not parse is reported by the deserializer with its own line.
        }
        return map;
    }

    /// <summary>The line of the value at <paramref name="path"/>, or of its nearest enclosing value; 1 when unknown.</summary>
    public int LineOf(string path)
    {
        while (true)
        {
            if (_lines.TryGetValue(path, out int line)) return line;
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0) return _lines.TryGetValue("", out line) ? line : 1;
            path = path[..cut];
        }
    }
}
