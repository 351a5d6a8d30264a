/*
 * Reads comma-separated stage tables into series of commands with prices, effects and grid cells.
 * For an island, Apply finds its table set, reads the sequence table first because the placement
 * reader needs the plane series id, then registers view indexes and lets BuildIsland join both
 * results. The character table is read separately, with island counts taken from _stages, so the
 * areas and islands must exist beforehand. Commands come out in table cells; ApplyPosition is a
 * later, separate step that adds the area offsets to them in place.
 */
using System.Globalization;
using System.Text;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// Turns the authored stage tables into the level-up model: one series list and one character series per island,
/// and one view index entry per field series. Reading is all-or-nothing per island: a table that fails to read
/// raises <see cref="StageTableException"/> and leaves the island as it was.
/// </summary>
public class LevelUpSeriesOfStageGenerator
{
    /// <summary>
    /// A marker counts only when it is the whole first cell of a line, in this exact case; other
    /// cells on that line are ignored.
    /// </summary>
    public const string PLANE_DEF = "PLANE_DEF";
    public const string PLANE_END_DEF = "PLANE_END_DEF";
    public const string PLANE_SALE = "PLANE_SALE";
    public const string PLANE_END_SALE = "PLANE_END_SALE";
    public const string NOT_PLANE_DEF = "NOT_PLANE_DEF";
    public const string NOT_PLANE_END_DEF = "NOT_PLANE_END_DEF";
    public const string NOT_PLANE_SALE = "NOT_PLANE_SALE";
    public const string NOT_PLANE_END_SALE = "NOT_PLANE_END_SALE";

    /// <summary>
    /// Name and description given to the info of each series that ReadCharacterTable makes.
    /// </summary>
    public const string CharacterSeriesName = "New character";
    public const string CharacterSeriesDescription = "New character creation";

    /// <summary>
    /// Table sets grouped by area; FindStageSet searches them by AreaIndex and StageIndex, so list
    /// order matters only when an index occurs twice, where the first match wins.
    /// </summary>
    public List<StageSetList> _stageSetsGroup = new();
    public StageTable? _charaSet;
    /// <summary>The areas to fill; the reader fills islands, it never adds or removes them.</summary>
    public List<StageList> _stages = new();
    /// <summary>Replaced by the character table's series, one list per area.</summary>
    public List<CharacterSeriesList> _stageCharaSeriesList = new();
    /// <summary>
    /// Shared by the islands and keyed by build command id, so a later island that uses the same
    /// series id replaces the earlier entry.
    /// </summary>
    public List<ViewIndexDataSet> _viewIndexGetter = new();
    /// <summary>
    /// Offsets per area, where element i belongs to island i. Only the ApplyPosition methods read
    /// them; Apply does not move anything.
    /// </summary>
    public List<OffsetDataList> _stagePositionOffsetsGroup = new();
    /// <summary>Series icons indexed by field kind number.</summary>
    public List<Sprite?> _icons = new();
    public Sprite? _charaIcon;

    /// <summary>Diagnostic log; the platform log by default.</summary>
    public Action<string> Log = SketchIsles.Engine.Log.Info;

    // ---- whole world ----

    /// <summary>Builds every island of every area, labels them, then reads the character table.</summary>
    public void Apply()
    {
        // A table error stops the whole run: islands already built stay built, while later islands
        // and the character table are not reached.
        for (int a = 0; a < _stages.Count; a++)
        {
            var islands = _stages[a].Islands;
            for (int i = 0; i < islands.Count; i++)
            {
                Apply(islands[i].Values, i, a);
                // Labels count from 1, so the island at index 0 becomes "island1" in each area.
                islands[i].Label = "island" + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        ApplyCharaData();
    }

    /// <summary>Builds one island from its tables; an island without tables is left as it is.</summary>
    public void Apply(List<ILevelUpSeries> seriesList, int stageIndex, int areaIndex)
    {
        // Both tables are read completely before the view indexes or the series list are touched.
        // Keep that order, since an exception from either reader must leave the island unchanged.
        var set = FindStageSet(areaIndex, stageIndex);
        if (set == null) return;
        var sequence = ReadLevelUpSequenceTable(set.LevelUpSequenceData.Text, set.LevelUpSequenceData.Name);
        var placement = ReadFieldPlacementTable(set.FieldData.Text, sequence.PlaneSeriesId, set.FieldData.Name);
        RegisterViewIndexes(_viewIndexGetter, sequence);
        BuildIsland(seriesList, sequence, placement, _icons);
    }

    public StageSet? FindStageSet(int areaIndex, int stageIndex)
    {
        // Gives null when the area has no group or the group has no such island; Apply takes that
        // as nothing to build.
        var group = _stageSetsGroup.FirstOrDefault(g => g.AreaIndex == areaIndex);
        return group?.Values.FirstOrDefault(s => s.StageIndex == stageIndex);
    }

    public void ApplyCharaData()
    {
        // Without a character table the present lists stay in place.
        if (_charaSet == null) return;
        var counts = _stages.Select(s => s.Islands.Count).ToList();
        // The new lists are complete before the old ones are cleared, so a failing table keeps the
        // old series. The new series start at level 0; unlike BuildIsland, no level is carried
        // over.
        var lists = ReadCharacterTable(_charaSet.Text, counts, _charaIcon, _charaSet.Name);
        _stageCharaSeriesList.Clear();
        _stageCharaSeriesList.AddRange(lists);
    }

    // ---- island offsets ----

    /// <summary>Moves every island of the area from its table cells into the area's common grid.</summary>
    public void ApplyPosition(List<StageLevelSeriesList> islands, int areaIndex)
    {
        var offsets = _stagePositionOffsetsGroup.FirstOrDefault(o => o.AreaIndex == areaIndex);
        if (offsets == null) return;
        // Islands without a matching offset keep their table cells.
        for (int i = 0; i < islands.Count && i < offsets.Values.Count; i++)
            ShiftIsland(islands[i].Values, offsets.Values[i]);
    }

    /// <summary>
    /// Does the same for a single island; an unknown area or an index outside the offset list
    /// changes nothing.
    /// </summary>
    public void ApplyPosition(List<ILevelUpSeries> seriesList, int stageIndex, int areaIndex)
    {
        var offsets = _stagePositionOffsetsGroup.FirstOrDefault(o => o.AreaIndex == areaIndex);
        if (offsets == null || stageIndex < 0 || stageIndex >= offsets.Values.Count) return;
        ShiftIsland(seriesList, offsets.Values[stageIndex]);
    }

    /// <summary>
    /// Adds the offset to the present positions, so a second call on the same commands moves them
    /// again. BuildIsland puts in commands with fresh table cells, after which the shift is due
    /// once more. Only build commands are moved.
    /// </summary>
    public static void ShiftIsland(List<ILevelUpSeries> seriesList, FieldPositionData offset)
    {
        foreach (var series in seriesList.OfType<LevelUpSeries>())
        {
            foreach (var c in series.DefaultCommands)
                if (c is FieldBuildCommand b) b.Position = Add(b.Position, offset);
            foreach (var s in series.CommandsForSale)
                if (s.Command is FieldBuildCommand b) b.Position = Add(b.Position, offset);
        }
    }

    static FieldPositionData Add(FieldPositionData p, FieldPositionData d) =>
        new(p.ColumnIndex + d.ColumnIndex, p.RowIndex + d.RowIndex);

    /// <summary>Logs every character command id, area by area.</summary>
    public void ShowAllCharaIds()
    {
        var sb = new StringBuilder("charaIds: ");
        foreach (var area in _stageCharaSeriesList)
        {
            // Each id is preceded by a comma, the first one too: areas with ids 1, 2 and 3 alone
            // log as "charaIds: , 1, 2 | , 3 | ".
            foreach (var series in area.Values)
                foreach (var entry in series.CharacterDatas)
                    sb.Append(", ").Append(entry.Command.Id.ToString(CultureInfo.InvariantCulture));
            sb.Append(" | ");
        }
        Log(sb.ToString());
    }

    // ---- reading ----

    /// <summary>Splits a table into lines: a final line break adds no empty line; a CR before the LF is dropped.</summary>
    public static List<string> SplitLines(string text)
    {
        // "a\r\nb\n" splits into "a\r", "b" and an empty last piece, and ends as "a", "b". An
        // empty text gives no lines at all. Only one empty piece is removed, so blank lines before
        // it still count in line numbers and grid rows.
        var lines = text.Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        return lines;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign and nothing else: " 3", "3.0" and an empty cell
    /// fail, as does a number beyond the int range. The invariant culture keeps the result
    /// independent of the machine's settings.
    /// </summary>
    public static bool TryParseInt(string cell, out int value) =>
        int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Exponents, spaces and thousands separators are refused. The finite check turns away NaN and
    /// infinity, but value may still hold them when the result is false, so callers must not use it
    /// then.
    /// </summary>
    public static bool TryParseDecimal(string cell, out float value) =>
        float.TryParse(cell, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);

    /// <summary>Reads a level-up sequence table: the sets in table order and the plane series id.</summary>
    public static LevelUpSequence ReadLevelUpSequenceTable(string text, string tableName = "level-up table")
    {
        var result = new LevelUpSequence();
        var lines = SplitLines(text);
        for (int n = 0; n < lines.Count; n++)
        {
            // Line numbers in errors count from 1 and include skipped lines, matching what a text
            // editor shows.
            int lineNo = n + 1;
            var cells = lines[n].Split(',');
            // A line whose first cell is not an integer, such as a heading or a blank line, is
            // skipped without an error; once the id parses, the line must be complete.
            if (!TryParseInt(cells[0], out int infoId)) continue;
            StageTableException Fail(string problem) => new(tableName, lineNo, problem);

            if (cells.Length < 9) throw Fail($"data line has {cells.Length} cells, needs 9");

            // The cell holds the kind, a colon and the name, with anything after a second colon
            // dropped: "2:Hut:old" gives kind 2 and name "Hut".
            string kindCell = cells[1];
            int colon = kindCell.IndexOf(':');
            if (colon < 0) throw Fail($"cell 2 \"{kindCell}\" needs a field kind, a colon and a name");
            if (!TryParseInt(kindCell[..colon], out int kind)) throw Fail($"field kind \"{kindCell[..colon]}\" is not a number");
            string name = kindCell[(colon + 1)..];
            int nameEnd = name.IndexOf(':');
            if (nameEnd >= 0) name = name[..nameEnd];

            // The colon is optional here, and only the number before it is used.
            string effectCell = cells[2];
            int effectColon = effectCell.IndexOf(':');
            string effectNumber = effectColon >= 0 ? effectCell[..effectColon] : effectCell;
            if (!TryParseInt(effectNumber, out int effectKind)) throw Fail($"effect kind \"{effectCell}\" is not a number");

            if (!TryParseInt(cells[3], out int baseNeed)) throw Fail($"base price \"{cells[3]}\" is not a number");
            if (!TryParseDecimal(cells[4], out float needRate)) throw Fail($"price rate \"{cells[4]}\" is not a number");

            // Amount and rate are read only for a nonzero effect kind. Cells that do not parse
            // count as 0 rather than as errors; the reset also clears a non-finite rate left by
            // TryParseDecimal.
            int effectAmount = 0;
            float effectRate = 0f;
            if (effectKind != 0)
            {
                if (!TryParseInt(cells[5], out effectAmount)) effectAmount = 0;
                if (!TryParseDecimal(cells[6], out effectRate)) effectRate = 0f;
            }
            // An unreadable count means one level, which gives no upgrades, as BuildIsland adds
            // them only from 2 on.
            if (!TryParseInt(cells[7], out int levelCount)) levelCount = 1;

            // Null and an empty list both give view index 0. "3;x;7" becomes 3 and 7: levels below
            // 3 show view 0, levels 3 to 6 view 1, and from level 7 view 2.
            List<int>? timings = null;
            if (cells[8].Length > 0)
            {
                timings = new List<int>();
                foreach (var part in cells[8].Split(';'))
                    if (TryParseInt(part, out int t)) timings.Add(t);
            }

            // Ids must be unique, because placements, kept levels and command ids are all found
            // through them.
            if (result.ById.ContainsKey(infoId))
                throw Fail($"series id {infoId} appears twice (first on line {result.ById[infoId].SourceLine})");

            // Command ids are grouped by series in thousands: series 12 gets build id 12001. The
            // position is filled in later by BuildIsland. An effect kind other than 1 or 2 has no
            // effect.
            var build = new FieldBuildCommand
            {
                _Id = infoId * 1000 + 1,
                Type = (FieldType)kind,
                Effect = effectKind switch
                {
                    1 => new LESolo(effectAmount),
                    2 => new LEMulti(effectAmount),
                    _ => new LENone(),
                },
            };
            var set = new LevelUpSet(infoId, baseNeed, needRate, levelCount, build, name,
                effectKind == 0 ? 0f : effectRate, timings) { SourceLine = lineNo };
            result.Sets.Add(set);
            result.ById[infoId] = set;
            // Kind 0 marks the plane series; if several rows have it, the last one supplies the
            // id.
            if (kind == 0) result.PlaneSeriesId = infoId;
        }
        return result;
    }

    /// <summary>
    /// The values index the four-element arrays in ReadFieldPlacementTable, so a new block needs
    /// larger arrays and loop bounds there as well as a Markers entry.
    /// </summary>
    enum Block { PlaneDefault, PlaneSale, FromStart, Bought }

    static readonly (string Open, string Close, Block Block)[] Markers =
    [
        (PLANE_DEF, PLANE_END_DEF, Block.PlaneDefault),
        (PLANE_SALE, PLANE_END_SALE, Block.PlaneSale),
        (NOT_PLANE_DEF, NOT_PLANE_END_DEF, Block.FromStart),
        (NOT_PLANE_SALE, NOT_PLANE_END_SALE, Block.Bought),
    ];

    /// <summary>
    /// Reads a field placement table: plane defaults, plane sale cells in sale order, and the cells of the fields
    /// present from the start and of the bought fields, keyed by series id.
    /// </summary>
    public static FieldPlacement ReadFieldPlacementTable(string text, int planeSeriesId, string tableName = "field placement table")
    {
        // Works in two passes: the first sorts lines into the blocks open at that point, the
        // second turns the collected numbers into cells. Marker mistakes are only noted, whereas a
        // series placed twice in one block raises an exception.
        var lines = SplitLines(text);
        var open = new bool[4];
        var rowCount = new int[4];
        // (line number, row index, cells) per block, in table order
        var rows = new List<(int Line, int Row, int[] Values)>[4];
        for (int b = 0; b < 4; b++) rows[b] = new();

        var notes = new List<(int Line, string Message)>();
        // Unlike open, this stays true after the closing marker, which is how a reopened block is
        // noticed. Rows from its first opening are kept, even though numbering restarts.
        var opened = new bool[4];
        for (int n = 0; n < lines.Count; n++)
        {
            var cells = lines[n].Split(',');
            bool marker = false;
            foreach (var (o, c, blk) in Markers)
            {
                int b = (int)blk;
                if (cells[0] == o)
                {
                    if (opened[b]) notes.Add((n + 1, $"{o} opened a second time; its rows start again at row 0"));
                    open[b] = opened[b] = true;
                    rowCount[b] = 0;
                    marker = true;
                }
                else if (cells[0] == c)
                {
                    if (!open[b]) notes.Add((n + 1, $"{c} closes a block that is not open"));
                    open[b] = false;
                    marker = true;
                }
            }
            // Marker lines are not grid rows, so a marker inside another open block does not
            // advance that block's row count.
            if (marker) continue;
            int[]? values = null;
            for (int b = 0; b < 4; b++)
            {
                if (!open[b]) continue;
                // Cells that are not integers become 0, meaning empty. The numbers are parsed once
                // and shared, since blocks may overlap and a line then joins each open one.
                values ??= cells.Select(v => TryParseInt(v, out int x) ? x : 0).ToArray();
                rows[b].Add((n + 1, rowCount[b]++, values));
            }
        }

        foreach (var (o, c, blk) in Markers)
            if (open[(int)blk]) notes.Add((lines.Count, $"{o} is not closed by {c}"));

        var result = new FieldPlacement { Notes = notes };

        // Any positive number marks a default plane; its size is not used. Ids follow reading
        // order from planeSeriesId * 1000 + 1.
        int k = 0;
        foreach (var (line, row, values) in rows[(int)Block.PlaneDefault])
            for (int c = 0; c < values.Length; c++)
                if (values[c] > 0)
                {
                    // Rows run downwards in the table but towards negative indexes in the grid:
                    // column 4 of the third row, both counted from 0 and row 2, becomes (4, -2).
                    var cell = new FieldPositionData(c, -row);
                    result.PlaneDefaults.Add(PlaneCommand(planeSeriesId * 1000 + ++k, cell));
                    result.PlaneLines.TryAdd(cell, line);
                }

        // Sale ids continue after the defaults. With plane series 5 and three defaults, the
        // defaults take 5001 to 5003 and the first accepted sale cell 5004. They follow table
        // order, not sale order.
        int d = result.PlaneDefaults.Count;
        var sales = new List<(int Order, FieldBuildCommand Command)>();
        var seenOrders = new HashSet<int>();
        int j = 0;
        foreach (var (line, row, values) in rows[(int)Block.PlaneSale])
            for (int c = 0; c < values.Length; c++)
            {
                int v = values[c];
                if (v <= 0) continue;
                var cell = new FieldPositionData(c, -row);
                // The first cell read with an order wins. A repeated one is left before j
                // advances, so it uses up no id.
                if (!seenOrders.Add(v))
                {
                    notes.Add((line, $"plane sale order {v} at {cell} is written twice; this cell is ignored"));
                    continue;
                }
                sales.Add((v, PlaneCommand(planeSeriesId * 1000 + d + ++j, cell)));
                result.PlaneLines.TryAdd(cell, line);
            }
        // Orders need not be consecutive: 10, 20 and 40 become list positions 0, 1 and 2, and
        // prices and plane requirements count by position.
        foreach (var s in sales.OrderBy(s => s.Order))
        {
            result.PlaneSales.Add(s.Command);
            result.PlaneSaleOrders.Add(s.Order);
        }

        ReadFieldBlock(rows[(int)Block.FromStart], result.FieldsFromStart, result.FromStartLines, tableName, "from-the-start");
        ReadFieldBlock(rows[(int)Block.Bought], result.BoughtFields, result.BoughtLines, tableName, "bought");
        return result;
    }

    /// <summary>
    /// Here a cell's number is a series id, not a mark or an order. The line map exists so that the
    /// error can name the first placement.
    /// </summary>
    static void ReadFieldBlock(List<(int Line, int Row, int[] Values)> rows, Dictionary<int, FieldPositionData> map,
        Dictionary<int, int> lineMap, string tableName, string blockName)
    {
        foreach (var (line, row, values) in rows)
            for (int c = 0; c < values.Length; c++)
            {
                int v = values[c];
                if (v <= 0) continue;
                if (map.ContainsKey(v))
                    throw new StageTableException(tableName, line,
                        $"series {v} is placed twice in the {blockName} block (first on line {lineMap[v]})");
                map[v] = new FieldPositionData(c, -row);
                lineMap[v] = line;
            }
    }

    static FieldBuildCommand PlaneCommand(int id, FieldPositionData cell) =>
        new() { _Id = id, Type = FieldType.Plane, Effect = new LENone(), Position = cell };

    /// <summary>Registers (or replaces) one view index entry per set, in table order.</summary>
    public static void RegisterViewIndexes(List<ViewIndexDataSet> datas, LevelUpSequence sequence)
    {
        foreach (var set in sequence.Sets)
        {
            // The build id is the key that lets a reread table replace its entry instead of adding
            // a second one.
            var entry = new ViewIndexDataSet { Id = set.BuildCommand.Id, ChangeLevelTimings = set.ViewChangeTiming };
            int at = datas.FindIndex(e => e.Id == entry.Id);
            if (at >= 0) datas[at] = entry;
            else datas.Add(entry);
        }
    }

    /// <summary>
    /// Fills one island's series list from its read tables. Series already in the list keep their object and level;
    /// the list ends up holding exactly the table's series in ascending id.
    /// </summary>
    public static void BuildIsland(List<ILevelUpSeries> seriesList, LevelUpSequence sequence, FieldPlacement placement,
        IReadOnlyList<Sprite?>? icons = null)
    {
        int planeId = sequence.PlaneSeriesId;
        var built = new List<ILevelUpSeries>();
        foreach (var set in sequence.Sets.OrderBy(s => s.InfoId))
        {
            // Looks in the old list, which is why results gather in built and the old list is
            // emptied only at the end. Reusing the object keeps the current level and outside
            // references to the series.
            var series = seriesList.OfType<LevelUpSeries>().FirstOrDefault(s => s.Info.Id == set.InfoId)
                         ?? new LevelUpSeries(new LevelUpSeriesInfo { Id = set.InfoId });
            series.Info.Name = set.Name;
            series.DefaultCommands.Clear();
            series.CommandsForSale.Clear();

            // Planes take their commands from the placement alone; their level count and own build
            // command are not used. The first sale plane has step 0 and so costs the base price.
            if (set.InfoId == planeId)
            {
                series.Info.Icon = IconAt(icons, 0);
                series.DefaultCommands.AddRange(placement.PlaneDefaults);
                for (int i = 0; i < placement.PlaneSales.Count; i++)
                    series.CommandsForSale.Add(new LevelUpCommandForSale(Price(set.BaseNeedAmount, set.NeedRate, i), placement.PlaneSales[i]));
                built.Add(series);
                continue;
            }

            var build = set.BuildCommand;
            series.Info.Icon = IconAt(icons, (int)build.Type);
            // A series placed in both blocks counts as present from the start and is not sold.
            if (placement.FieldsFromStart.TryGetValue(set.InfoId, out var startCell))
            {
                build.Position = startCell;
                series.DefaultCommands.Add(build);
            }
            else if (placement.BoughtFields.TryGetValue(set.InfoId, out var boughtCell))
            {
                build.Position = boughtCell;
                // Clearing first keeps requirements from piling up when the same sequence is built
                // again. The cells compared are still unshifted on both sides, so this must
                // precede ApplyPosition.
                build._Requires.Clear();
                var req = PlaneRequirement(boughtCell, placement.PlaneSales, planeId);
                if (req != null) build._Requires.Add(req);
                series.CommandsForSale.Add(new LevelUpCommandForSale(set.BaseNeedAmount, build));
            }

            if (set.LevelCount >= 2)
            {
                // A bought field's build step already fills one level: count 3 gives the build and
                // two upgrades. A field present from the start has nothing for sale yet, so count
                // 3 gives three upgrades.
                int upgrades = set.LevelCount - series.CommandsForSale.Count;
                // Steps start at 1, so even the first upgrade is scaled by the rate once.
                for (int m = 1; m <= upgrades; m++)
                {
                    var upgrade = new FieldUpgradeCommand
                    {
                        _Id = build.Id,
                        Effect = ScaledEffect(build.Effect, set.EffectRate, m),
                    };
                    series.CommandsForSale.Add(new LevelUpCommandForSale(Price(set.BaseNeedAmount, set.NeedRate, m), upgrade));
                }
            }
            built.Add(series);
        }
        // The caller's list is refilled rather than replaced, because the island holds on to that
        // same object.
        seriesList.Clear();
        seriesList.AddRange(built);
    }

    static Sprite? IconAt(IReadOnlyList<Sprite?>? icons, int index) =>
        icons != null && index >= 0 && index < icons.Count ? icons[index] : null;

    /// <summary>
    /// The plane step a bought field on <paramref name="cell"/> waits for: the sale plane on the cell itself, else the
    /// first sale plane among its eight neighbours; none when neither exists.
    /// </summary>
    public static RequiredLevel? PlaneRequirement(FieldPositionData cell, IReadOnlyList<FieldBuildCommand> planeSales, int planeId)
    {
        // An exact match must be sought through the whole list before neighbours count, or an
        // earlier neighbour would win. Index i becomes level i + 1, the level the plane series has
        // once that step is bought.
        for (int i = 0; i < planeSales.Count; i++)
            if (planeSales[i].Position == cell) return new RequiredLevel(planeId, i + 1);
        for (int i = 0; i < planeSales.Count; i++)
        {
            var p = planeSales[i].Position;
            if (Math.Abs(p.ColumnIndex - cell.ColumnIndex) <= 1 && Math.Abs(p.RowIndex - cell.RowIndex) <= 1)
                return new RequiredLevel(planeId, i + 1);
        }
        return null;
    }

    static ILevelEffect? ScaledEffect(ILevelEffect? baseEffect, float rate, int m)
    {
        // Each step scales a clone of the base effect, so the build command keeps its own amount
        // and rounding errors do not build up from step to step.
        var copy = baseEffect?.Clone();
        switch (copy)
        {
            case LESolo s: s.Revenue = Round(rate, m, s.Revenue); break;
            case LEMulti x: x.Magnification = Round(rate, m, x.Magnification); break;
        }
        return copy;
    }

    /// <summary>round(rate^step × amount) in single precision, ties to even.</summary>
    public static int Round(float rate, int step, int amount)
    {
        // Rate 1.5, step 2 and amount 10 give 2.25 * 10 = 22.5, which rounds to 22. Step 0 returns
        // the amount itself, up to single precision.
        float power = MathF.Pow(rate, step);
        float product = power * amount;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Base 100 with rate 1.5 costs 100, 150 and 225 at steps 0, 1 and 2.
    /// </summary>
    public static int Price(int baseNeed, float needRate, int step) => Round(needRate, step, baseNeed);

    /// <summary>
    /// Reads the character table into one list of character series per area. <paramref name="islandCounts"/> gives
    /// the number of islands of each area of the store; areas and islands beyond it are not made.
    /// </summary>
    public static List<CharacterSeriesList> ReadCharacterTable(string text, IReadOnlyList<int> islandCounts,
        Sprite? charaIcon = null, string tableName = "character table")
    {
        var lines = SplitLines(text);
        var rows = new List<(int Line, int Id, int Area, int Island, int Price)>();
        for (int n = 0; n < lines.Count; n++)
        {
            var cells = lines[n].Split(',');
            // Lines that are too short or not numeric are skipped silently; cells after the fourth
            // are ignored.
            if (cells.Length < 4) continue;
            if (TryParseInt(cells[0], out int id) && TryParseInt(cells[1], out int area)
                && TryParseInt(cells[2], out int island) && TryParseInt(cells[3], out int price))
                rows.Add((n + 1, id, area, island, price));
        }
        if (rows.Count == 0)
            throw new StageTableException(tableName, Math.Max(1, lines.Count), "no usable character line (id, area, island, price)");

        // Areas must run from 0 without gaps, as the result is indexed by area. With rows for
        // areas 0 and 2 only, the error names area 1 and points to the first line of area 2.
        int maxArea = rows.Max(r => r.Area);
        for (int a = 0; a < maxArea; a++)
            if (!rows.Any(r => r.Area == a))
            {
                var last = rows.First(r => r.Area == maxArea);
                throw new StageTableException(tableName, last.Line, $"area {a} has no character line, but area {maxArea} has");
            }

        var result = new List<CharacterSeriesList>();
        int areaCount = Math.Min(maxArea + 1, islandCounts.Count);
        for (int a = 0; a < areaCount; a++)
        {
            var areaRows = rows.Where(r => r.Area == a).ToList();
            var list = new CharacterSeriesList();
            // The highest island number decides the count, capped by the store. Rows for islands 0
            // and 2 also yield an empty series for island 1, which keeps list index and island
            // index equal.
            int islandCount = areaRows.Count == 0 ? 0 : Math.Min(areaRows.Max(r => r.Island) + 1, islandCounts[a]);
            for (int j = 0; j < islandCount; j++)
            {
                var series = new CharacterSeries(new LevelUpSeriesInfo
                {
                    Id = j,
                    Name = CharacterSeriesName,
                    Description = CharacterSeriesDescription,
                    Icon = charaIcon,
                });
                // Table order within an island becomes the order of sale, since CharacterSeries
                // steps through this list by level.
                foreach (var r in areaRows.Where(r => r.Island == j))
                    series.CharacterDatas.Add(new CharacterCreateCommandForSale(r.Price, new CharacterCreateCommand { _Id = r.Id }));
                list.Values.Add(series);
            }
            result.Add(list);
        }
        return result;
    }
}
