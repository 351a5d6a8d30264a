namespace SketchIsles.Model;

/// <summary>Kind of a field. The numbers are what the stage tables write and index the series icons.</summary>
public enum FieldType
{
    Plane = 0,
    Grass = 1,
    Tree = 2,
    Vegetable = 3,
    Fire = 4,
    House = 5,
    House2 = 6,
    Well = 7,
    Chair = 8,
    GramoPhone = 9,
    Mountain = 10,
    Tank = 11,
    Market = 12,
    Plant = 13,
    Swing = 14,
    Tent = 15,
    Laundry = 16,
    Lamp = 17,
    Antenna = 18,
    DriedFish = 19,
    Statue = 20,
}

public static class FieldTypes
{
    public const int Count = 21;

    public static bool IsDefined(FieldType type) => (int)type >= 0 && (int)type < Count;

    /// <summary>Kinds whose field pays coins per revenue task; the other non-plane kinds give a percentage.</summary>
    public static bool IsRevenueKind(FieldType type) => type is FieldType.Grass or FieldType.Tree or FieldType.Vegetable
        or FieldType.Mountain or FieldType.Market or FieldType.Plant or FieldType.DriedFish;

    public static bool IsMagnificationKind(FieldType type) => IsDefined(type) && type != FieldType.Plane && !IsRevenueKind(type);

    /// <summary>Cells a field of this kind covers besides its anchor, as (column, row) offsets.</summary>
    public static IReadOnlyList<FieldPositionData> ExtraCells(FieldType type) => type switch
    {
        FieldType.House or FieldType.House2 or FieldType.Mountain or FieldType.Market or FieldType.Swing
            or FieldType.Laundry or FieldType.DriedFish => TwoWide,
        FieldType.Tent => Square,
        _ => [],
    };

    static readonly FieldPositionData[] TwoWide = [new(1, 0)];
    static readonly FieldPositionData[] Square = [new(1, 0), new(0, 1), new(1, 1)];

    /// <summary>Every cell a field covers when anchored at <paramref name="anchor"/>.</summary>
    public static IEnumerable<FieldPositionData> CoveredCells(FieldType type, FieldPositionData anchor)
    {
        yield return anchor;
        foreach (var d in ExtraCells(type))
            yield return new FieldPositionData(anchor.ColumnIndex + d.ColumnIndex, anchor.RowIndex + d.RowIndex);
    }
}
