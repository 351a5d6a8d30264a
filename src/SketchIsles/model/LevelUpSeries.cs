using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>Identity and presentation of a series.</summary>
public class LevelUpSeriesInfo
{
    public int Id;
    public string Name = "";
    public string? Description;
    /// <summary>The series icon; set by whoever prepares the model (none in headless runs).</summary>
    public Sprite? Icon;
}

public interface ILevelUpSeries
{
    LevelUpSeriesInfo Info { get; }
    int CurrentLevel { get; set; }
    bool IsCompleted { get; }
    int Count { get; }
    LevelUpCommandForSale? NextCommand { get; }
    ILevelUpCommand? LatestCommand { get; }
    List<ILevelUpCommand> GetAppliedCommands();
}

/// <summary>A field series of one island: default commands in effect from the start, then steps for sale.</summary>
public class LevelUpSeries : ILevelUpSeries
{
    public LevelUpSeriesInfo _info;
    public int _currentLevel;
    public List<ILevelUpCommand> _defaultCommands = new();
    public List<LevelUpCommandForSale> _commandsForSale = new();

    public LevelUpSeries() : this(new LevelUpSeriesInfo()) { }
    public LevelUpSeries(LevelUpSeriesInfo info) => _info = info;

    public LevelUpSeriesInfo Info => _info;
    public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }
    public bool IsCompleted => CurrentLevel >= Count;
    public int Count => _commandsForSale.Count;
    public bool HasDefault => _defaultCommands.Count > 0;
    public List<ILevelUpCommand> DefaultCommands => _defaultCommands;
    public List<LevelUpCommandForSale> CommandsForSale => _commandsForSale;

    public LevelUpCommandForSale? NextCommand =>
        CurrentLevel >= 0 && CurrentLevel < Count ? _commandsForSale[CurrentLevel] : null;

    public ILevelUpCommand? LatestCommand
    {
        get
        {
            var applied = GetAppliedCommands();
            return applied.Count == 0 ? null : applied[^1];
        }
    }

    public List<ILevelUpCommand> GetAppliedCommands()
    {
        var list = new List<ILevelUpCommand>(_defaultCommands);
        int bought = Math.Min(CurrentLevel, Count);
        for (int i = 0; i < bought; i++)
            list.Add(_commandsForSale[i].Command);
        return list;
    }

    /// <summary>Tells every field command of the series which island of the area it lies on.</summary>
    public void ApplyStageIndex(int index)
    {
        foreach (var c in _defaultCommands)
            if (c is IStageFieldCommand f) f.StageIndex = index;
        foreach (var s in _commandsForSale)
            if (s.Command is IStageFieldCommand f) f.StageIndex = index;
    }
}

/// <summary>The character series of one island; its id is the island index.</summary>
public class CharacterSeries : ILevelUpSeries
{
    public LevelUpSeriesInfo _info;
    public int _currentLevel;
    public List<CharacterCreateCommandForSale> _characterDatasForSale = new();

    public CharacterSeries() : this(new LevelUpSeriesInfo()) { }
    public CharacterSeries(LevelUpSeriesInfo info) => _info = info;

    public LevelUpSeriesInfo Info => _info;
    public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }
    public bool IsCompleted => CurrentLevel >= Count;
    public int Count => _characterDatasForSale.Count;
    public List<CharacterCreateCommandForSale> CharacterDatas => _characterDatasForSale;

    /// <summary>A fresh wrapper on every call.</summary>
    public LevelUpCommandForSale? NextCommand
    {
        get
        {
            if (CurrentLevel < 0 || CurrentLevel >= Count) return null;
            var entry = _characterDatasForSale[CurrentLevel];
            return new LevelUpCommandForSale(entry.NeedCoin, entry.Command);
        }
    }

    public ILevelUpCommand? LatestCommand
    {
        get
        {
            var applied = GetAppliedCommands();
            return applied.Count == 0 ? null : applied[^1];
        }
    }

    public List<ILevelUpCommand> GetAppliedCommands()
    {
        int n = Math.Clamp(CurrentLevel, 0, Count);
        var list = new List<ILevelUpCommand>(n);
        for (int i = 0; i < n; i++)
            list.Add(_characterDatasForSale[i].Command);
        return list;
    }

    public List<CharacterCreateCommandForSale> GetNotAppliedCommands()
    {
        int from = Math.Clamp(CurrentLevel, 0, Count);
        return _characterDatasForSale.GetRange(from, Count - from);
    }
}

/// <summary>One island: its field series in ascending id.</summary>
public class StageLevelSeriesList
{
    public string Label = "";
    public List<ILevelUpSeries> Values = new();
}

/// <summary>One area: its islands.</summary>
public class StageList
{
    public List<StageLevelSeriesList> Islands = new();
}

/// <summary>One area's character series; element i belongs to island i.</summary>
public class CharacterSeriesList
{
    public List<CharacterSeries> Values = new();
}

/// <summary>Which look a field has: registered per build command id by the table reader.</summary>
public class ViewIndexDataSet
{
    public int Id;
    public int Level = 1;
    public List<int>? ChangeLevelTimings = new();

    public int GetViewIndex() => GetViewIndex(Level);

    /// <summary>1 + the last position whose timing the level has reached, or 0 when none is reached.</summary>
    public int GetViewIndex(int level)
    {
        if (ChangeLevelTimings == null) return 0;
        int result = 0;
        for (int p = 0; p < ChangeLevelTimings.Count; p++)
            if (level >= ChangeLevelTimings[p]) result = p + 1;
        return result;
    }
}
