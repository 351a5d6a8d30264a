using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Fields;

/// <summary>Makes field records from build commands and applies upgrade commands to them.</summary>
public static class FieldDataFactory
{
    /// <summary>
    /// The record a build command makes on island <paramref name="islandIndex"/>, or null for a kind outside the 21
    /// (logged once per command; the caller ignores the command).
    /// </summary>
    public static IFieldData? Create(FieldBuildCommand? command, int islandIndex, int viewIndex)
    {
        if (command is null) return null;
        int id = command.Id;
        var cell = command.Position;
        // A kind whose effect is of the other class earns nothing rather than being rejected.
        int revenue = command.Effect is LESolo solo ? solo.Revenue : 0;
        float magni = command.Effect is LEMulti multi ? multi.Magnification : 0f;

        IFieldData? data = command.Type switch
        {
            FieldType.Plane => new PlaneFieldData(id, cell, islandIndex),
            FieldType.Grass => new GrassFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Tree => new TreeFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Vegetable => new VegetableFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Mountain => new MountainFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Market => new MarketFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Plant => new PlantFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.DriedFish => new DriedFishFieldData(id, cell, revenue, islandIndex, viewIndex),
            FieldType.Fire => new FireFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.House => new HouseFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.House2 => new House2FieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Well => new WellFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Chair => new ChairFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.GramoPhone => new GramophoneFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Tank => new TankFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Swing => new SwingFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Tent => new TentFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Laundry => new LaundryFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Lamp => new LampFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Antenna => new AntennaFieldData(id, cell, magni, islandIndex, viewIndex),
            FieldType.Statue => new StatueFieldData(id, cell, magni, islandIndex, viewIndex),
            _ => null,
        };
        if (data is null) Log.Warning($"Build command {id} has unknown field kind {(int)command.Type}; ignored");
        return data;
    }

    /// <summary>
    /// Applies an upgrade in place: a revenue kind takes an <see cref="LESolo"/>, a magnification kind an
    /// <see cref="LEMulti"/>. Any other pairing changes nothing, not even the view index. Returns whether it changed.
    /// </summary>
    public static bool Upgrade(IFieldData? data, FieldUpgradeCommand? command, int viewIndex)
    {
        if (data is null || command is null) return false;
        switch (data, command.Effect)
        {
            case (ICanUpgradeField<int> revenueKind, LESolo solo) when data is IDataHasRevenue:
                revenueKind.Upgrade(solo.Revenue, viewIndex);
                return true;
            case (ICanUpgradeField<float> magniKind, LEMulti multi) when data is IDataHasRevenueMagnification:
                magniKind.Upgrade((float)multi.Magnification, viewIndex);
                return true;
            default:
                Log.Info($"Upgrade command {command.Id} does not fit {data.FieldType} field {data.Id}; left unchanged");
                return false;
        }
    }

    /// <summary>
    /// Applies only the value of an upgrade (no view index), under the same pairing rule; used when a view is upgraded
    /// together with its record. Returns whether it changed.
    /// </summary>
    public static bool UpgradeValue(IFieldData? data, FieldUpgradeCommand? command)
    {
        if (data is null || command is null) return false;
        switch (data, command.Effect)
        {
            case (ICanUpgradeField<int> revenueKind, LESolo solo) when data is IDataHasRevenue:
                revenueKind.Upgrade(solo.Revenue);
                return true;
            case (ICanUpgradeField<float> magniKind, LEMulti multi) when data is IDataHasRevenueMagnification:
                magniKind.Upgrade((float)multi.Magnification);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Cells a field of this kind takes out of the walkable map, in removal order. A plane adds its cell instead and a
    /// vegetable bed stays walkable; both give none.
    /// </summary>
    public static IEnumerable<FieldPositionData> UnwalkableCells(FieldType type, FieldPositionData anchor)
    {
        if (type is FieldType.Plane or FieldType.Vegetable || !FieldTypes.IsDefined(type)) return [];
        return FieldTypes.CoveredCells(type, anchor);
    }
}
