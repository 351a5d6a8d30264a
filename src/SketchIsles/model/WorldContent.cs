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
                stage.Islands.Add(new StageLevelSeriesList());
                var island = area.Islands[i];
                if (island != null)
                    sets.Values.Add(new StageSet { StageIndex = i, FieldData = island.FieldTable, LevelUpSequenceData = island.LevelUpTable });
            }
            generator._stageSetsGroup.Add(sets);
            generator._stages.Add(stage);
            generator._stagePositionOffsetsGroup.Add(new OffsetDataList { AreaIndex = a, Values = new(area.Offsets) });
        }
        return generator;
    }

    /// <summary>Reads every table of the variant into a new model. Throws <see cref="StageTableException"/>.</summary>
    public WorldModel CreateModel(IReadOnlyList<Sprite?>? icons = null, Sprite? charaIcon = null)
    {
        var generator = CreateGenerator(icons, charaIcon);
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

    static BaseCoinAmountSet Copy(BaseCoinAmountSet s) => new(s.Type, s.BaseNeedAmount, s.BaseRewardAmount);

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

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Reads the world file and every table of every variant, and builds each variant once so that a broken table
    /// stops here. Throws <see cref="ContentException"/> ("file:line: message") for the first problem.
    /// </summary>
    public static WorldContent Load(string contentDir)
    {
        ContentException? first = null;
        var content = Read(contentDir, e => first ??= e);
        if (first != null) throw first;
        foreach (var v in content!.Variants) v.CreateModel();
        return content;
    }

    /// <summary>
    /// Reads what can be read, reporting every problem to <paramref name="report"/>. Islands whose tables are
    /// missing are left null. Returns null when the world file itself cannot be used.
    /// </summary>
    public static WorldContent? Read(string contentDir, Action<ContentException> report) =>
        Read(contentDir, report, out _, out _);

    internal static WorldContent? Read(string contentDir, Action<ContentException> report, out WorldFile? file, out JsonLineMap lines)
    {
        const string worldName = ContentPaths.WorldFileName;
        file = null;
        lines = JsonLineMap.Build([]);
        string worldPath = Path.Combine(contentDir, worldName);
        if (!File.Exists(worldPath))
        {
            report(new ContentException(worldName, 1, $"world file not found in {contentDir}"));
            return null;
        }
        byte[] bytes = File.ReadAllBytes(worldPath);
        lines = JsonLineMap.Build(bytes);
        try
        {
            file = JsonSerializer.Deserialize<WorldFile>(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            report(new ContentException(worldName, (int)(e.LineNumber ?? 0) + 1, e.Message));
            return null;
        }
        if (file == null)
        {
            report(new ContentException(worldName, 1, "world file is empty"));
            return null;
        }

        var lineMap = lines;
        void Problem(string path, string message) => report(new ContentException(worldName, lineMap.LineOf(path), message));

        var content = new WorldContent { ContentDir = contentDir, Settings = file.SettingsDefaults };
        if (file.Variants.Count == 0) Problem("variants", "no variant");

        for (int v = 0; v < file.Variants.Count; v++)
        {
            var vf = file.Variants[v];
            string vp = $"variants[{v}]";
            var variant = new WorldVariant
            {
                Name = vf.Name,
                BaseCharaCoinAmount = vf.BaseCharaCoinAmount,
                Animals = vf.Animals,
                BaseCoinAmounts = ToSets(vf.BaseCoinAmounts),
                CoinAmountsiL3 = ToSets(vf.CoinAmountsiL3),
                CoinAmountsiL4 = ToSets(vf.CoinAmountsiL4),
                CoinAmountsiL5 = ToSets(vf.CoinAmountsiL5),
            };
            variant.CharacterTable = ReadTable(contentDir, vf.CharacterTable, $"{vp}.characterTable", Problem) ?? new StageTable(vf.CharacterTable, "");
            if (vf.Areas.Count == 0) Problem($"{vp}.areas", "variant has no area");

            for (int a = 0; a < vf.Areas.Count; a++)
            {
                var af = vf.Areas[a];
                string ap = $"{vp}.areas[{a}]";
                var area = new AreaContent { Environment = af.Environment };
                if (af.Islands.Count == 0) Problem($"{ap}.islands", "area has no island");
                for (int i = 0; i < af.Islands.Count; i++)
                {
                    string ip = $"{ap}.islands[{i}]";
                    var lu = ReadTable(contentDir, af.Islands[i].LevelUpTable, $"{ip}.levelUpTable", Problem);
                    var ft = ReadTable(contentDir, af.Islands[i].FieldTable, $"{ip}.fieldTable", Problem);
                    area.Islands.Add(lu != null && ft != null ? new IslandContent { LevelUpTable = lu, FieldTable = ft } : null);
                }

                if (af.Offsets.Count != af.Islands.Count)
                    Problem($"{ap}.offsets", $"area has {af.Islands.Count} islands but {af.Offsets.Count} offsets");
                for (int o = 0; o < af.Offsets.Count; o++)
                    area.Offsets.Add(ToCell(af.Offsets[o], $"{ap}.offsets[{o}]", Problem));

                for (int g = 0; g < af.Bridges.Count; g++)
                {
                    var gf = af.Bridges[g];
                    var group = new BridgeDatasWithLevel { StageIndex = gf.Island };
                    for (int b = 0; b < gf.Bridges.Count; b++)
                    {
                        string bp = $"{ap}.bridges[{g}].bridges[{b}]";
                        group.Datas.Add(new BridgeData(ToCell(gf.Bridges[b].Front, $"{bp}.front", Problem),
                            ToCell(gf.Bridges[b].Back, $"{bp}.back", Problem)));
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

    static FieldPositionData ToCell(int[] cell, string path, Action<string, string> problem)
    {
        if (cell.Length == 2) return new FieldPositionData(cell[0], cell[1]);
        problem(path, "a cell is written [column, row]");
        return default;
    }

    static StageTable? ReadTable(string contentDir, string relative, string path, Action<string, string> problem)
    {
        if (string.IsNullOrWhiteSpace(relative))
        {
            problem(path, "no table file named");
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(contentDir, relative));
        string root = Path.GetFullPath(contentDir);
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
        return new StageTable(relative.Replace('\\', '/'), File.ReadAllText(full));
    }
}
