/*
 * Holds the mutable records that describe placed fields: a plain ground tile, kinds that pay
 * coins, and kinds that add a percentage. FieldDataFactory.Create picks the concrete class from a
 * build command's type and passes in the values, so the concrete classes add little beyond naming
 * their FieldType. Two abstract bases carry the stored values and the upgrade methods, one on int
 * and one on float. Upgrades change a record in place, so whoever holds the reference sees the new
 * value, but a field view switches its look only when the record is handed to it again through
 * SetFieldData or Upgrade.
 */
using SketchIsles.Model;

namespace SketchIsles.Fields;

/// <summary>The plain record of one placed field.</summary>
public interface IFieldData
{
    /// <summary>
    /// StageGrid.TryGetFieldData finds records through a dictionary lookup by id; assigning a new
    /// Id to a record does not move it to another key.
    /// </summary>
    int Id { get; }

    /// <summary>Island index inside the current area (not an area index).</summary>
    int StageIndex { get; }

    /// <summary>The anchor cell; multi-cell fields extend towards higher columns and rows.</summary>
    FieldPositionData PositionData { get; }

    /// <summary>
    /// Derived from the record's class and not stored, so a record cannot change kind; another kind
    /// takes a new record.
    /// </summary>
    FieldType FieldType { get; }
}

/// <summary>
/// FieldDataFactory checks for this interface besides ICanUpgradeField of int before it applies an
/// LESolo effect, and RevenueFieldObject accepts only records that have it.
/// </summary>
public interface IDataHasRevenue
{
    /// <summary>Coins paid per completed revenue task, before magnification and doubling.</summary>
    int Revenue { get; }
}

/// <summary>
/// The counterpart for LEMulti effects: FieldDataFactory requires it together with ICanUpgradeField
/// of float.
/// </summary>
public interface IDataHasRevenueMagnification
{
    /// <summary>Bonus in percent on every payout of the area (10 means +10 %).</summary>
    float Magnification { get; }
}

/// <summary>A record whose value and look an upgrade replaces (int for revenue kinds, float for magnification kinds).</summary>
public interface ICanUpgradeField<in T>
{
    /// <summary>
    /// Not range-checked here. FieldKindObject clamps it when showing a look, so index 5 on a view
    /// with three looks shows look 2 while the record still says 5.
    /// </summary>
    int ViewIndex { get; }
    /// <summary>
    /// Leaves ViewIndex as it was; FieldDataFactory.UpgradeValue relies on this to change the value
    /// alone.
    /// </summary>
    void Upgrade(T value);
    /// <summary>
    /// Replaces value and view index together, as FieldDataFactory.Upgrade needs.
    /// </summary>
    void Upgrade(T value, int viewIndex);
}

/// <summary>A ground tile.</summary>
public class PlaneFieldData : IFieldData
{
    public int Id { get; set; }
    public int StageIndex { get; set; }
    public FieldPositionData PositionData { get; set; }

    /// <summary>
    /// Takes no view index and implements no upgrade interface, so FieldDataFactory.Upgrade returns
    /// false for a tile and leaves it unchanged.
    /// </summary>
    public PlaneFieldData(int id, FieldPositionData position, int stageIndex)
    {
        Id = id;
        PositionData = position;
        StageIndex = stageIndex;
    }

    /// <summary>
    /// The property shares its name with the enum; C# resolves the right-hand side to the enum
    /// member, so this does not call itself.
    /// </summary>
    public FieldType FieldType => FieldType.Plane;

    public override string ToString() => $"{FieldType} {Id} at {PositionData} on island {StageIndex}";
}

/// <summary>Shared shape of the kinds that pay coins per revenue task.</summary>
public abstract class RevenueFieldData : IFieldData, IDataHasRevenue, ICanUpgradeField<int>
{
    public int Id { get; set; }
    public int StageIndex { get; set; }
    public FieldPositionData PositionData { get; set; }
    /// <summary>
    /// FieldDataFactory.Create passes 0 when the command's effect is not an LESolo, so a record of
    /// a paying kind can hold zero.
    /// </summary>
    public int Revenue { get; set; }
    public int ViewIndex { get; set; }

    /// <summary>
    /// The last two arguments swap places on the way to SetProperties. Both are int, so the
    /// compiler would accept a mix-up: island 2 with view 0 arrives here as (2, 0) and must be
    /// passed on as (0, 2).
    /// </summary>
    protected RevenueFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex) =>
        SetProperties(id, position, revenue, viewIndex, stageIndex);

    public abstract FieldType FieldType { get; }

    /// <summary>Note the order: view index before island index, unlike the constructor.</summary>
    public void SetProperties(int id, FieldPositionData position, int revenue, int viewIndex, int stageIndex)
    {
        // Overwrites the whole stored state, identity included, while FieldType stays fixed by the
        // class.
        Id = id;
        PositionData = position;
        Revenue = revenue;
        ViewIndex = viewIndex;
        StageIndex = stageIndex;
    }

    /// <summary>
    /// The new revenue replaces the old one and is not added to it: a record at 5 upgraded with 8
    /// holds 8.
    /// </summary>
    public void Upgrade(int revenue) => Revenue = revenue;

    public void Upgrade(int revenue, int viewIndex)
    {
        Revenue = revenue;
        ViewIndex = viewIndex;
    }

    public override string ToString() => $"{FieldType} {Id} at {PositionData} on island {StageIndex}, revenue {Revenue}, view {ViewIndex}";
}

/// <summary>Shared shape of the kinds that add a percentage to every payout of the area.</summary>
public abstract class MagnificationFieldData : IFieldData, IDataHasRevenueMagnification, ICanUpgradeField<float>
{
    public int Id { get; set; }
    public int StageIndex { get; set; }
    public FieldPositionData PositionData { get; set; }
    /// <summary>
    /// A percentage, not a factor: 0 means no bonus, which is also what FieldDataFactory.Create
    /// passes when the effect is not an LEMulti.
    /// </summary>
    public float Magnification { get; set; }
    public int ViewIndex { get; set; }

    /// <summary>
    /// As in the revenue base, view and island index change order between the constructor and
    /// SetProperties, and only the position of the arguments keeps them apart.
    /// </summary>
    protected MagnificationFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex) =>
        SetProperties(id, position, magnification, viewIndex, stageIndex);

    public abstract FieldType FieldType { get; }

    /// <summary>Note the order: view index before island index, unlike the constructor.</summary>
    public void SetProperties(int id, FieldPositionData position, float magni, int viewIndex, int stageIndex)
    {
        Id = id;
        PositionData = position;
        Magnification = magni;
        ViewIndex = viewIndex;
        StageIndex = stageIndex;
    }

    /// <summary>
    /// Replaces the percentage without compounding: 10 upgraded with 15 gives 15, not 25 or 26.5.
    /// The view index stays.
    /// </summary>
    public void Upgrade(float magni) => Magnification = magni;

    public void Upgrade(float magni, int viewIndex)
    {
        Magnification = magni;
        ViewIndex = viewIndex;
    }

    public override string ToString() => $"{FieldType} {Id} at {PositionData} on island {StageIndex}, +{Magnification}%, view {ViewIndex}";
}

// Revenue kinds.

public class GrassFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    /// <summary>
    /// The constructor parameters go only to the base. Reading one in a member here would capture a
    /// second copy that keeps the build-time value after an upgrade.
    /// </summary>
    public override FieldType FieldType => FieldType.Grass;
}

public class TreeFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Tree;
}

public class VegetableFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Vegetable;
}

public class MountainFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Mountain;
}

public class MarketFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Market;
}

public class PlantFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Plant;
}

/// <summary>
/// The view of this kind can publish a task from Start with this record attached, so the record has
/// to be set on the view before its first frame.
/// </summary>
public class DriedFishFieldData(int id, FieldPositionData position, int revenue, int stageIndex, int viewIndex)
    : RevenueFieldData(id, position, revenue, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.DriedFish;
}

// Magnification kinds.

public class FireFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Fire;
}

public class HouseFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.House;
}

/// <summary>
/// A kind of its own, not a later look of House: looks within a kind differ by ViewIndex, and an
/// upgrade never turns a HouseFieldData into this class.
/// </summary>
public class House2FieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.House2;
}

public class WellFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Well;
}

public class ChairFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Chair;
}

public class GramophoneFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    /// <summary>
    /// The enum member is spelled with a capital P, unlike the class, and ToString prints the
    /// enum's spelling.
    /// </summary>
    public override FieldType FieldType => FieldType.GramoPhone;
}

public class TankFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Tank;
}

public class SwingFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Swing;
}

public class TentFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Tent;
}

public class LaundryFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Laundry;
}

public class LampFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Lamp;
}

public class AntennaFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    public override FieldType FieldType => FieldType.Antenna;
}

public class StatueFieldData(int id, FieldPositionData position, float magnification, int stageIndex, int viewIndex)
    : MagnificationFieldData(id, position, magnification, stageIndex, viewIndex)
{
    /// <summary>
    /// A further kind needs a class like this one and its own case in FieldDataFactory.Create,
    /// where an unlisted type yields null and a warning.
    /// </summary>
    public override FieldType FieldType => FieldType.Statue;
}
