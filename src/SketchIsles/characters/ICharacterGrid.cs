using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Characters;

/// <summary>
/// The island grid as characters and the creation flow see it: walkable cells with their island, bridges, field
/// records, cell positions. The stage manager stands behind it in the game; tests give a small grid of their own.
/// </summary>
public interface ICharacterGrid
{
    /// <summary>Every walkable cell with the index of its island (the live map).</summary>
    Dictionary<FieldPositionData, int> WalkableFields { get; }

    /// <summary>For each bridge end cell, the bridges ending there (the live map).</summary>
    Dictionary<FieldPositionData, List<BridgeObject>> Bridges { get; }

    /// <summary>The field record with this id, if it has been built.</summary>
    bool TryGetFieldData(int id, out IFieldData data);

    Vector3 GetVectorPosition(FieldPositionData position);

    /// <summary>Centre of the bounding box of the walkable cells.</summary>
    Vector3 GetWalkableCenter();

    /// <summary>Raised once the area's fields have been rebuilt.</summary>
    event Action OnInitField;
}

/// <summary>Where characters find the grid of the shown area (one per run, like the scene it belongs to).</summary>
public static class CharacterGrid
{
    sealed class Holder
    {
        public ICharacterGrid? Grid;
        public StageGrid? Stage;
    }

    /// <summary>The grid characters walk on: the one set by a test or tool, else the stage manager's, else none.</summary>
    public static ICharacterGrid? Current
    {
        get
        {
            var h = Runtime.Current.Service<Holder>();
            if (h.Grid != null) return h.Grid;
            var s = StageManager.Singleton;
            if (!Object.IsAlive(s)) return null;
            if (h.Stage == null || h.Stage.Stage != s) h.Stage = new StageGrid(s!);
            return h.Stage;
        }
        set => Runtime.Current.Service<Holder>().Grid = value;
    }

    /// <summary>Cell (c, r) stands at (c × 10, 0, r × 10).</summary>
    public static Vector3 CellPosition(FieldPositionData p) => new(p.ColumnIndex * 10f, 0f, p.RowIndex * 10f);
}

/// <summary>The stage manager's grid as characters read it.</summary>
public sealed class StageGrid : ICharacterGrid
{
    public StageManager Stage { get; }

    public StageGrid(StageManager stage) => Stage = stage;

    public Dictionary<FieldPositionData, int> WalkableFields => Stage.WalkableFields;
    public Dictionary<FieldPositionData, List<BridgeObject>> Bridges => Stage.Bridges;

    public bool TryGetFieldData(int id, out IFieldData data) => Stage.FieldDatas.TryGetValue(id, out data!);

    public Vector3 GetVectorPosition(FieldPositionData position) => StageManager.GetVectorPosition(position);

    public Vector3 GetWalkableCenter() => Stage.GetWalkableCenter();

    public event Action OnInitField
    {
        // Subscriptions live as long as the scene; nothing unsubscribes.
        add => Stage.OnInitField += _ => value();
        remove { }
    }
}
