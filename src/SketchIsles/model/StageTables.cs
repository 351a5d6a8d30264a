namespace SketchIsles.Model;

/// <summary>The text of one authored table and the name it is reported under (its file).</summary>
public class StageTable
{
    public string Name;
    public string Text;

    public StageTable(string name, string text)
    {
        Name = name;
        Text = text;
    }
}

/// <summary>The two tables of one island.</summary>
public class StageSet
{
    public int StageIndex;
    public StageTable FieldData;
    public StageTable LevelUpSequenceData;
}

/// <summary>The island tables of one area.</summary>
public class StageSetList
{
    public int AreaIndex;
    public List<StageSet> Values = new();
}

/// <summary>Grid offsets of the islands of one area; element i is island i's offset.</summary>
public class OffsetDataList
{
    public int AreaIndex;
    public List<FieldPositionData> Values = new();
}

/// <summary>One data line of a level-up sequence table.</summary>
public class LevelUpSet
{
    public int InfoId;
    public int BaseNeedAmount;
    public float NeedRate;
    public FieldBuildCommand BuildCommand;
    public string Name;
    public float EffectRate;
    public int LevelCount;
    public List<int>? ViewChangeTiming;

    /// <summary>1-based line of the table it came from, for messages.</summary>
    public int SourceLine;

    public LevelUpSet(int infoId, int baseNeedAmount, float needRate, int levelCount, FieldBuildCommand buildCommand,
        string name, float effectRate, List<int>? viewChangeTiming)
    {
        InfoId = infoId;
        BaseNeedAmount = baseNeedAmount;
        NeedRate = needRate;
        LevelCount = levelCount;
        BuildCommand = buildCommand;
        Name = name;
        EffectRate = effectRate;
        ViewChangeTiming = viewChangeTiming;
    }
}

/// <summary>A level-up sequence table as read: the sets in table order and the plane series id (−1 when none).</summary>
public class LevelUpSequence
{
    public List<LevelUpSet> Sets = new();
    public Dictionary<int, LevelUpSet> ById = new();
    public int PlaneSeriesId = -1;
}

/// <summary>A field placement table as read.</summary>
public class FieldPlacement
{
    public List<FieldBuildCommand> PlaneDefaults = new();
    /// <summary>Plane cells for sale, in sale order.</summary>
    public List<FieldBuildCommand> PlaneSales = new();
    /// <summary>Sale order value written in the table for each entry of <see cref="PlaneSales"/>.</summary>
    public List<int> PlaneSaleOrders = new();
    public Dictionary<int, FieldPositionData> FieldsFromStart = new();
    public Dictionary<int, FieldPositionData> BoughtFields = new();
    /// <summary>1-based table line of each placed series' cell, for messages.</summary>
    public Dictionary<int, int> FromStartLines = new();
    public Dictionary<int, int> BoughtLines = new();
    /// <summary>1-based table line of each plane cell (default and sale), for messages.</summary>
    public Dictionary<FieldPositionData, int> PlaneLines = new();
    /// <summary>Things the reader tolerated (ignored cells, unbalanced markers), as (1-based line, message).</summary>
    public List<(int Line, string Message)> Notes = new();
}
