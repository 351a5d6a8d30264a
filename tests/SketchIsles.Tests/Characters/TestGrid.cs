/*
 * Provides the character code with a grid that tests can write as text or as a plain rectangle.
 * FromRows and Rect fill WalkableFields, and AddBridge then adds bridges, so a test builds the map
 * first and passes its dictionaries to the search. Fields stays empty unless a test fills it, and
 * OnInitField fires when a test calls RaiseInitField.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Tests.Characters;

/// <summary>A small island grid for characters, drawn as text rows ('0'..'9' = walkable cell of that island).</summary>
public sealed class TestGrid : ICharacterGrid
{
    public Dictionary<FieldPositionData, int> WalkableFields { get; } = new();
    public Dictionary<FieldPositionData, List<BridgeObject>> Bridges { get; } = new();
    public Dictionary<int, IFieldData> Fields { get; } = new();
    /// <summary>
    /// Starts with an empty handler, so it can be raised without a null check when nobody has
    /// subscribed.
    /// </summary>
    public event Action OnInitField = () => { };

    public bool TryGetFieldData(int id, out IFieldData data) => Fields.TryGetValue(id, out data!);

    public Vector3 GetVectorPosition(FieldPositionData p) => CharacterGrid.CellPosition(p);

    public Vector3 GetWalkableCenter()
    {
        // Min and Max throw on an empty sequence, so an empty grid answers with the origin.
        if (WalkableFields.Count == 0) return Vector3.Zero;
        int c0 = WalkableFields.Keys.Min(p => p.ColumnIndex), c1 = WalkableFields.Keys.Max(p => p.ColumnIndex);
        int r0 = WalkableFields.Keys.Min(p => p.RowIndex), r1 = WalkableFields.Keys.Max(p => p.RowIndex);
        // The halving is done in whole numbers before scaling: columns 0 to 3 give 3 / 2 = 1 and
        // so x = 10, not 15.
        return new Vector3((c1 + c0) / 2 * 10f, 0, (r1 + r0) / 2 * 10f);
    }

    public void RaiseInitField() => OnInitField();

    /// <summary>Rows top to bottom; the last row is row 0, column 0 is the first character.</summary>
    public static TestGrid FromRows(params string[] rows)
    {
        var g = new TestGrid();
        for (int i = 0; i < rows.Length; i++)
        {
            // With three rows, i = 0 becomes row 2 and i = 2 becomes row 0. A character that isn't
            // a digit leaves a gap, and rows may differ in length.
            int row = rows.Length - 1 - i;
            for (int col = 0; col < rows[i].Length; col++)
                if (char.IsDigit(rows[i][col])) g.WalkableFields[new FieldPositionData(col, row)] = rows[i][col] - '0';
        }
        return g;
    }

    public static TestGrid Rect(int columns, int rows, int island = 0)
    {
        var g = new TestGrid();
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                g.WalkableFields[new FieldPositionData(c, r)] = island;
        return g;
    }

    /// <summary>A bridge between two cells, listed under both ends (as the stage lists them).</summary>
    public BridgeObject AddBridge(FieldPositionData front, FieldPositionData back)
    {
        // The ends aren't checked against WalkableFields, so a bridge may lead off the grid.
        // Passing the same cell twice would list the bridge twice under it.
        var go = new GameObject($"bridge {front}-{back}");
        var b = go.AddComponent<BridgeObject>();
        b.Data = new BridgeData { PositionFront = front, PositionBack = back };
        foreach (var end in new[] { front, back })
        {
            if (!Bridges.TryGetValue(end, out var list)) Bridges[end] = list = new List<BridgeObject>();
            list.Add(b);
        }
        return b;
    }
}
