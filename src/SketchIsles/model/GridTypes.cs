namespace SketchIsles.Model;

/// <summary>A grid cell. Row 0 is the first table row; rows further down the table are negative.</summary>
public readonly struct FieldPositionData : IEquatable<FieldPositionData>
{
    public int ColumnIndex { get; }
    public int RowIndex { get; }

    public FieldPositionData(int columnIndex, int rowIndex)
    {
        ColumnIndex = columnIndex;
        RowIndex = rowIndex;
    }

    public bool Equals(FieldPositionData other) => ColumnIndex == other.ColumnIndex && RowIndex == other.RowIndex;
    public override bool Equals(object? obj) => obj is FieldPositionData other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(ColumnIndex, RowIndex);
    public static bool operator ==(FieldPositionData a, FieldPositionData b) => a.Equals(b);
    public static bool operator !=(FieldPositionData a, FieldPositionData b) => !a.Equals(b);
    public override string ToString() => $"({ColumnIndex}, {RowIndex})";
}

/// <summary>Names one island of the world: the area (called stage in member names) and the island inside it.</summary>
public readonly struct StageIndexData : IEquatable<StageIndexData>
{
    readonly int _areaIndex;
    readonly int _islandIndex;

    public StageIndexData(int areaIndex, int islandIndex)
    {
        _areaIndex = areaIndex;
        _islandIndex = islandIndex;
    }

    /// <summary>The area index.</summary>
    public int StageIndex => _areaIndex;
    public int IslandIndex => _islandIndex;

    public bool Equals(StageIndexData other) => _areaIndex == other._areaIndex && _islandIndex == other._islandIndex;
    public override bool Equals(object? obj) => obj is StageIndexData other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_areaIndex, _islandIndex);
    public static bool operator ==(StageIndexData a, StageIndexData b) => a.Equals(b);
    public static bool operator !=(StageIndexData a, StageIndexData b) => !a.Equals(b);
    public override string ToString() => $"({_areaIndex}, {_islandIndex})";
}

/// <summary>A prerequisite: series <see cref="SeriesId"/> of the same area must be at <see cref="Level"/> or above.</summary>
public class RequiredLevel
{
    public int SeriesId;
    public int Level;

    public RequiredLevel() { }

    public RequiredLevel(int seriesId, int level)
    {
        SeriesId = seriesId;
        Level = level;
    }
}

/// <summary>A bridge between two cells of the area grid.</summary>
public class BridgeData
{
    public FieldPositionData PositionFront;
    public FieldPositionData PositionBack;

    public BridgeData() { }

    public BridgeData(FieldPositionData front, FieldPositionData back)
    {
        PositionFront = front;
        PositionBack = back;
    }
}

/// <summary>The bridges that appear with one island (island index inside the area).</summary>
public class BridgeDatasWithLevel
{
    public int StageIndex;
    public List<BridgeData> Datas = new();
}

/// <summary>One area's bridges.</summary>
public class BridgeDataList
{
    public List<BridgeDatasWithLevel> StageBridges = new();
}
