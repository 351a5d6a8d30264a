/*
 * Turns the world file and the table texts it names into authored content, and builds models from
 * that content. Load calls Read, which deserializes the JSON, walks variants, areas and islands
 * and hands problems to a callback; Load throws the first of them, then builds each variant once
 * as a test. WorldVariant.CreateModel feeds the stored tables through a new generator and copies
 * the coin sets and bridges, so a model can change them without touching the content. An island
 * whose tables could not be read stays in its list as null, which keeps the island indexes in step
 * throughout.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>Where the shipped content lives at run time.</summary>
public static class ContentPaths
{
    public const string WorldFileName = "world.json";

    public static string Default => Path.Combine(AppContext.BaseDirectory, "content");
}

/// <summary>The tables of one island as authored.</summary>
public class IslandContent
{
    public StageTable LevelUpTable;
    public StageTable FieldTable;
}

/// <summary>One area of a variant as authored.</summary>
public class AreaContent
{
    /// <summary>
    /// An entry is null when one of its tables could not be read. Its place is kept because the
    /// position in this list is the island index.
    /// </summary>
    public List<IslandContent?> Islands = new();
    public List<FieldPositionData> Offsets = new();
    public BridgeDataList Bridges = new();
    public EnvironmentFile? Environment;
}

/// <summary>
/// One complete variant of the world as authored: table texts and area settings. <see cref="CreateModel"/> builds
/// fresh model objects from it, so every scene load starts from the tables and nothing of a previous run leaks in.
/// </summary>
public class WorldVariant
{
    public string Name = "";
    public List<AreaContent> Areas = new();
    public StageTable CharacterTable;
    public List<BaseCoinAmountSet> BaseCoinAmounts = new();
    public List<BaseCoinAmountSet> CoinAmountsiL3 = new();
    public List<BaseCoinAmountSet> CoinAmountsiL4 = new();
    public List<BaseCoinAmountSet> CoinAmountsiL5 = new();
    /// <summary>
    /// Read overwrites this with the world file's value, which is 300 as well when the file leaves
    /// the setting out.
    /// </summary>
    public float BaseCharaCoinAmount = 300f;
    public List<AnimalFile> Animals = new();

    /// <summary>A reader configured with this variant's tables and offsets, targeting a new empty model.</summary>
    public LevelUpSeriesOfStageGenerator CreateGenerator(IReadOnlyList<Sprite?>? icons = null, Sprite? charaIcon = null)
    {
        var generator = new LevelUpSeriesOfStageGenerator { _charaSet = CharacterTable, _charaIcon = charaIcon };
        if (icons != null) generator._icons.AddRange(icons);
        for (int a = 0; a < Areas.Count; a++)
        {
            var area = Areas[a];
            var sets = new StageSetList { AreaIndex = a };
            var stage = new StageList();
            for (int i = 0; i < area.Islands.Count; i++)
            {
                // A null island still gets an empty series list, so positions here stay equal to
                // island indexes. With islands [A, null, C] the stage holds three lists, while the
                // sets hold only StageIndex 0 and 2.
                stage.Islands.Add(new StageLevelSeriesList());
                var island = area.Islands[i];
                if (island != null)
                    sets.Values.Add(new StageSet { StageIndex = i, FieldData = island.FieldTable, LevelUpSequenceData = island.LevelUpTable });
            }
            generator._stageSetsGroup.Add(sets);
            generator._stages.Add(stage);
            // Values is a new object made from the authored offsets, so the generator does not
            // hold the variant's own list.
            generator._stagePositionOffsetsGroup.Add(new OffsetDataList { AreaIndex = a, Values = new(area.Offsets) });
        }
        return generator;
    }

    /// <summary>Reads every table of the variant into a new model. Throws <see cref="StageTableException"/>.</summary>
    public WorldModel CreateModel(IReadOnlyList<Sprite?>? icons = null, Sprite? charaIcon = null)
    {
        var generator = CreateGenerator(icons, charaIcon);
        // Apply has to run before the model is put together, because the stages, character series
        // and view indexes below are the generator's own lists handed over, not copies. Generator
        // and model share them afterwards.
        generator.Apply();
        return new WorldModel
        {
            Name = Name,
            Generator = generator,
            Stages = generator._stages,
            CharacterSeriesLists = generator._stageCharaSeriesList,
            ViewIndexDatas = generator._viewIndexGetter,
            Bridges = Areas.Select(a => CopyBridges(a.Bridges)).ToList(),
            BaseCoinAmounts = BaseCoinAmounts.Select(Copy).ToList(),
            CoinAmountsiL3 = CoinAmountsiL3.Select(Copy).ToList(),
            CoinAmountsiL4 = CoinAmountsiL4.Select(Copy).ToList(),
            CoinAmountsiL5 = CoinAmountsiL5.Select(Copy).ToList(),
            BaseCharaCoinAmount = BaseCharaCoinAmount,
        };
    }

    /// <summary>
    /// Makes a separate set from the three values, so a change to a model's amounts does not reach
    /// the variant or the next model.
    /// </summary>
    static BaseCoinAmountSet Copy(BaseCoinAmountSet s) => new(s.Type, s.BaseNeedAmount, s.BaseRewardAmount);

    /// <summary>
    /// Rebuilds the groups and the bridges inside them as new objects; copying only the outer list
    /// would leave models sharing BridgeDatasWithLevel entries with the variant.
    /// </summary>
    static BridgeDataList CopyBridges(BridgeDataList list) => new()
    {
        StageBridges = list.StageBridges.Select(g => new BridgeDatasWithLevel
        {
            StageIndex = g.StageIndex,
            Datas = g.Datas.Select(b => new BridgeData(b.PositionFront, b.PositionBack)).ToList(),
        }).ToList(),
    };
}

/// <summary>The prepared model of one variant, handed to the progress store which owns it from then on.</summary>
public class WorldModel
{
    public string Name = "";
    public List<StageList> Stages = new();
    public List<CharacterSeriesList> CharacterSeriesLists = new();
    public List<BridgeDataList> Bridges = new();
    public List<ViewIndexDataSet> ViewIndexDatas = new();
    public List<BaseCoinAmountSet> BaseCoinAmounts = new();
    public List<BaseCoinAmountSet> CoinAmountsiL3 = new();
    public List<BaseCoinAmountSet> CoinAmountsiL4 = new();
    public List<BaseCoinAmountSet> CoinAmountsiL5 = new();
    public float BaseCharaCoinAmount = 300f;
    /// <summary>The reader that made the model; it also shifts islands by their offsets.</summary>
    public LevelUpSeriesOfStageGenerator Generator = new();
}

/// <summary>All authored content: the variants of the world and the settings defaults.</summary>
public class WorldContent
{
    public string ContentDir = "";
    public List<WorldVariant> Variants = new();
    public SettingsDefaults Settings = new();

    /// <summary>
    /// Reads the world file and every table of every variant, and builds each variant once so that a broken table
    /// stops here. Throws <see cref="ContentException"/> ("file:line: message") for the first problem.
    /// </summary>
    public static WorldContent Load(string contentDir)
    {
        // Read carries on after a problem, so the callback keeps the earliest one and ignores
        // those that follow.
        ContentException? first = null;
        var content = Read(contentDir, e => first ??= e);
        if (first != null) throw first;
        // The models are thrown away; building them only makes a table that cannot be parsed fail
        // here. The null-forgiving mark relies on a null result having come with a report, which
        // has already thrown above.
        foreach (var v in content!.Variants) v.CreateModel();
        return content;
    }

    /// <summary>
    /// Reads what can be read, reporting every problem to <paramref name="report"/>. Islands whose tables are
    /// missing are left null. Returns null when the world file itself cannot be used.
    /// </summary>
    public static WorldContent? Read(string contentDir, Action<ContentException> report) =>
        Read(contentDir, report, out _, out _);

    /// <summary>
    /// Also hands out the raw file object and the line map. The file stays null unless the JSON was
    /// deserialized; the map covers the real bytes as soon as they are read, even when the JSON
    /// then turns out to be malformed.
    /// </summary>
    internal static WorldContent? Read(string contentDir, Action<ContentException> report, out WorldFile? file, out JsonLineMap lines)
    {
        const string worldName = ContentPaths.WorldFileName;
        file = null;
        // Out parameters need a value before the early returns, so the map starts out built from
        // no bytes.
        lines = JsonLineMap.Build([]);
        string worldPath = Path.Combine(contentDir, worldName);
        if (!File.Exists(worldPath))
        {
            report(new ContentException(worldName, 1, $"world file not found in {contentDir}"));
            return null;
        }
        var bytes = ContentText.ReadBytes(worldPath, worldName, ContentText.MaxWorldFileBytes, report);
        if (bytes == null) return null;
        lines = JsonLineMap.Build(bytes);
        try
        {
            file = JsonSerializer.Deserialize(bytes, WorldFileJson.Default.WorldFile);
        }
        catch (JsonException e)
        {
            report(new ContentException(worldName, (int)(e.LineNumber ?? 0) + 1, e.Message));
            return null;
        }
        // A file holding just the JSON literal null deserializes without an exception and ends up
        // here.
        if (file == null)
        {
            report(new ContentException(worldName, 1, "world file is empty"));
            return null;
        }

        // A local function cannot capture an out parameter, so Problem uses this copy of the
        // reference.
        var lineMap = lines;
        void Problem(string path, string message) => report(new ContentException(worldName, lineMap.LineOf(path), message));
        // Lists may hold nulls ("islands": [null]); each is reported once and skipped.
        List<T> Present<T>(IReadOnlyList<T?> list, string path) where T : class
        {
            // The result is compact: [A, null, C] gives two items and one problem for index 1.
            var present = new List<T>();
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } item) present.Add(item);
                else Problem($"{path}[{i}]", "an entry is null");
            return present;
        }

        // A missing settings block is not reported here; the class defaults take its place.
        var content = new WorldContent { ContentDir = contentDir, Settings = file.SettingsDefaults ?? new SettingsDefaults() };
        var variants = Present(file.Variants, "variants");
        // Counted after nulls are dropped, so a list holding only nulls is reported both for its
        // entries and as having no variant.
        if (variants.Count == 0) Problem("variants", "no variant");

        for (int v = 0; v < variants.Count; v++)
        {
            var vf = variants[v];
            string vp = $"variants[{v}]";
            var variant = new WorldVariant
            {
                Name = vf.Name,
                BaseCharaCoinAmount = vf.BaseCharaCoinAmount,
                Animals = Present(vf.Animals, $"{vp}.animals"),
                BaseCoinAmounts = ToSets(Present(vf.BaseCoinAmounts, $"{vp}._baseCoinAmounts")),
                CoinAmountsiL3 = ToSets(Present(vf.CoinAmountsiL3, $"{vp}._coinAmountsiL3")),
                CoinAmountsiL4 = ToSets(Present(vf.CoinAmountsiL4, $"{vp}._coinAmountsiL4")),
                CoinAmountsiL5 = ToSets(Present(vf.CoinAmountsiL5, $"{vp}._coinAmountsiL5")),
            };
            // When the table cannot be read, its problem has been reported and a table with empty
            // text stands in, so CharacterTable is not null for callers that go on despite
            // problems.
            variant.CharacterTable = ReadTable(contentDir, vf.CharacterTable, $"{vp}.characterTable", Problem, report) ?? new StageTable(vf.CharacterTable, "");
            var areas = Present(vf.Areas, $"{vp}.areas");
            if (areas.Count == 0) Problem($"{vp}.areas", "variant has no area");

            for (int a = 0; a < areas.Count; a++)
            {
                var af = areas[a];
                string ap = $"{vp}.areas[{a}]";
                var area = new AreaContent { Environment = af.Environment };
                var islands = Present(af.Islands, $"{ap}.islands");
                if (islands.Count == 0) Problem($"{ap}.islands", "area has no island");
                for (int i = 0; i < islands.Count; i++)
                {
                    string ip = $"{ap}.islands[{i}]";
                    var lu = ReadTable(contentDir, islands[i].LevelUpTable, $"{ip}.levelUpTable", Problem, report);
                    var ft = ReadTable(contentDir, islands[i].FieldTable, $"{ip}.fieldTable", Problem, report);
                    // Both tables are read before this decision so that problems in either are
                    // reported in one pass. An island needs both; otherwise null holds its index.
                    area.Islands.Add(lu != null && ft != null ? new IslandContent { LevelUpTable = lu, FieldTable = ft } : null);
                }

                var offsets = Present(af.Offsets, $"{ap}.offsets");
                // Only the counts are compared, and reading goes on with the offsets there are.
                // Three islands with two offsets give one problem and two entries.
                if (offsets.Count != islands.Count)
                    Problem($"{ap}.offsets", $"area has {islands.Count} islands but {offsets.Count} offsets");
                for (int o = 0; o < offsets.Count; o++)
                    area.Offsets.Add(ToCell(offsets[o], $"{ap}.offsets[{o}]", Problem));

                var groups = Present(af.Bridges, $"{ap}.bridges");
                for (int g = 0; g < groups.Count; g++)
                {
                    var gf = groups[g];
                    // The number is passed on as written in the file, where it counts islands
                    // inside this area.
                    var group = new BridgeDatasWithLevel { StageIndex = gf.Island };
                    var bridges = Present(gf.Bridges, $"{ap}.bridges[{g}].bridges");
                    for (int b = 0; b < bridges.Count; b++)
                    {
                        string bp = $"{ap}.bridges[{g}].bridges[{b}]";
                        group.Datas.Add(new BridgeData(ToCell(bridges[b].Front, $"{bp}.front", Problem),
                            ToCell(bridges[b].Back, $"{bp}.back", Problem)));
                    }
                    area.Bridges.StageBridges.Add(group);
                }
                variant.Areas.Add(area);
            }
            content.Variants.Add(variant);
        }
        return content;
    }

    static List<BaseCoinAmountSet> ToSets(List<CoinAmountFile> list) =>
        list.Select(c => new BaseCoinAmountSet(c.Type, c.BaseNeedAmount, c.BaseRewardAmount)).ToList();

    /// <summary>
    /// Turns [3, 7] into column 3, row 7. Null, [3] or [3, 7, 1] is reported and yields the default
    /// cell, so the caller's list keeps its length and later cells keep their index.
    /// </summary>
    static FieldPositionData ToCell(int[]? cell, string path, Action<string, string> problem)
    {
        if (cell is { Length: 2 }) return new FieldPositionData(cell[0], cell[1]);
        problem(path, "a cell is written [column, row]");
        return default;
    }

    /// <summary>
    /// Gives the table's text, or null once a check fails. Faults in the reference go to problem,
    /// which looks up the line in the world file; faults in the table's own text go to report under
    /// the table's name.
    /// </summary>
    static StageTable? ReadTable(string contentDir, string relative, string path, Action<string, string> problem,
        Action<ContentException> report)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            problem(path, "no table file named");
            return null;
        }
        string full, root;
        try
        {
            // GetFullPath resolves ".." segments, and Path.Combine returns a rooted second path
            // alone, so the folder test below sees the place the name really leads to.
            full = Path.GetFullPath(Path.Combine(contentDir, relative));
            root = Path.GetFullPath(contentDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem(path, $"table \"{relative}\" is not a usable file name ({e.Message})");
            return null;
        }
        // The separator at the end matters: without it a sibling folder "content2" would pass as
        // lying in "content". Trimming first avoids a doubled separator when the root already ends
        // in one. The comparison is case-sensitive.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem(path, $"table \"{relative}\" lies outside the content folder");
            return null;
        }
        if (!File.Exists(full))
        {
            problem(path, $"table \"{relative}\" not found");
            return null;
        }
        // Messages and the StageTable carry this form, so a name reads the same whichever slash
        // the world file uses.
        string name = relative.Replace('\\', '/');
        var text = ContentText.ReadText(full, name, ContentText.MaxTableBytes, report);
        if (text == null) return null;
        if (string.IsNullOrWhiteSpace(text))
        {
            report(new ContentException(name, 1, "the table is empty"));
            return null;
        }
        // A positive result is the line number to report; otherwise no line is over the limit. The
        // length serves only the message.
        int longLine = ContentText.TooLongLine(text, out int length);
        if (longLine > 0)
        {
            report(new ContentException(name, longLine, $"line of {length} characters; at most {ContentText.MaxLineChars} are allowed"));
            return null;
        }
        // The text is stored unparsed; parsing waits until CreateModel runs the generator.
        return new StageTable(name, text);
    }
}
