using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SketchIsles.Model;

/// <summary>One drawn character: its id (−1 for the free first one) and its strokes.</summary>
public class HumanData
{
    [JsonRequired] public int Id;
    [JsonRequired] public LinesData LinesData = new();

    public HumanData() { }

    public HumanData(int id, IEnumerable<IEnumerable<Vector3>> lines)
    {
        Id = id;
        LinesData = LinesData.From(lines);
    }

    public List<List<Vector3>> AsList() => LinesData.Lines.Select(l => new List<Vector3>(l.Positions)).ToList();
}

public class LinesData
{
    [JsonRequired] public List<OneLineData> Lines = new();

    public static LinesData From(IEnumerable<IEnumerable<Vector3>> lines) =>
        new() { Lines = lines.Select(l => new OneLineData { Positions = l.ToList() }).ToList() };
}

public class OneLineData
{
    [JsonRequired] public List<Vector3> Positions = new();
}

/// <summary>What is written under "human_datas".</summary>
public class HumanDataList
{
    [JsonRequired] public List<HumanData> HumanDatas = new();

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Converters = { new PointConverter() },
    };

    /// <summary>
    /// The stored text. Written through a buffer of our own sized from the point count: the serializer's own
    /// buffers come from the shared array pool, which would keep megabytes of a large list for the rest of the run.
    /// </summary>
    public string ToJson()
    {
        long points = 0;
        foreach (var human in HumanDatas ?? [])
            foreach (var line in human?.LinesData?.Lines ?? [])
                points += line?.Positions?.Count ?? 0;
        // a point takes about 40 bytes ({"x":-0.12345678,"y":...}); a little over avoids a second buffer
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(Array.MaxLength, 256 + points * 48 + (HumanDatas?.Count ?? 0) * 64L));
        using (var writer = new Utf8JsonWriter(buffer))
            JsonSerializer.Serialize(writer, this, Options);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads the stored text; throws <see cref="JsonException"/> when it is not JSON of this shape.</summary>
    public static HumanDataList FromJson(string json)
    {
        // From bytes of our own: the text overload borrows a pool buffer three times the text's length and the
        // pool keeps it for the rest of the run.
        var list = JsonSerializer.Deserialize<HumanDataList>(Encoding.UTF8.GetBytes(json), Options) ?? throw new JsonException("null");
        if (list.HumanDatas == null || list.HumanDatas.Any(h => h == null || h.LinesData?.Lines == null
                || h.LinesData.Lines.Any(l => l == null || l.Positions == null)))
            throw new JsonException("missing part in character list");
        return list;
    }

    /// <summary>A point as {"x":…,"y":…,"z":…}.</summary>
    sealed class PointConverter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a point must be an object");
            float? x = null, y = null, z = null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad point");
                string? name = reader.GetString();
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a coordinate must be a number");
                float v = reader.GetSingle();
                switch (name)
                {
                    case "x": x = v; break;
                    case "y": y = v; break;
                    case "z": z = v; break;
                }
            }
            if (x is null || y is null || z is null) throw new JsonException("a point needs x, y and z");
            return new Vector3(x.Value, y.Value, z.Value);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", Finite(value.X));
            writer.WriteNumber("y", Finite(value.Y));
            writer.WriteNumber("z", Finite(value.Z));
            writer.WriteEndObject();
        }

        // the writer refuses NaN and infinities; a broken point must not lose the whole list
        static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    }
}
