using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Characters;

public partial class Human
{
    /// <summary>One step of a route: the cell reached, and the bridge crossed to reach it (none for a grid step).</summary>
    public readonly struct OneWalkPathData
    {
        public readonly BridgeObject? Bridge;
        public readonly FieldPositionData To;

        public OneWalkPathData(FieldPositionData to, BridgeObject? bridgeObject)
        {
            To = to;
            Bridge = bridgeObject;
        }

        public bool IsOnBridge => Bridge != null;

        public override string ToString() => IsOnBridge ? $"bridge to {To}" : To.ToString();
    }

    /// <summary>
    /// Breadth-first grid path from <paramref name="start"/> to <paramref name="target"/> over the allowed cells, eight
    /// ways, a diagonal counting as one step. The route begins with <paramref name="start"/> and ends on the target;
    /// it is empty when nothing reaches the target. Among equally short routes the neighbour order decides.
    /// </summary>
    public static List<OneWalkPathData> GetPathToTaskTarget(OneWalkPathData start, FieldPositionData target,
        IReadOnlySet<FieldPositionData> allowed)
    {
        // The search runs over a dense box of cells around the allowed ones: one array slot per cell instead of
        // hash lookups. Each queued route is its last cell with a link back, which yields the same routes in the same
        // order as queueing whole copies.
        int c0 = start.To.ColumnIndex, c1 = c0, r0 = start.To.RowIndex, r1 = r0;
        foreach (var p in allowed)
        {
            if (p.ColumnIndex < c0) c0 = p.ColumnIndex; else if (p.ColumnIndex > c1) c1 = p.ColumnIndex;
            if (p.RowIndex < r0) r0 = p.RowIndex; else if (p.RowIndex > r1) r1 = p.RowIndex;
        }
        // A border of one cell keeps every neighbour inside the box.
        c0--; r0--; c1++; r1++;
        long w = c1 - c0 + 1, h = r1 - r0 + 1;
        if (w * h > 4L * allowed.Count + 4096) return GetPathSparse(start, target, allowed);

        int width = (int)w, size = (int)(w * h);
        var cellAllowed = new bool[size];
        foreach (var p in allowed) cellAllowed[(p.RowIndex - r0) * width + (p.ColumnIndex - c0)] = true;
        var parent = new int[size];
        Array.Fill(parent, int.MinValue);
        var length = new int[size];
        var queue = new int[size];
        int startIndex = (start.To.RowIndex - r0) * width + (start.To.ColumnIndex - c0);
        int targetIndex = target.ColumnIndex >= c0 && target.ColumnIndex <= c1 && target.RowIndex >= r0 && target.RowIndex <= r1
            ? (target.RowIndex - r0) * width + (target.ColumnIndex - c0)
            : -1;
        queue[0] = startIndex;
        parent[startIndex] = -1;
        length[startIndex] = 1;
        int tail = 1;
        Span<(int dc, int dr)> order = stackalloc (int, int)[8];

        for (int head = 0; head < tail; head++)
        {
            int node = queue[head];
            if (length[node] > allowed.Count) return new List<OneWalkPathData>();
            int col = node % width, row = node / width;
            if (node == targetIndex) return UnwindDense(start, parent, length[node], node, width, c0, r0);

            NeighbourOrder(target.ColumnIndex - (col + c0), target.RowIndex - (row + r0), order);
            foreach (var (oc, or) in order)
            {
                int next = node + or * width + oc;
                if (!cellAllowed[next] || parent[next] != int.MinValue) continue;
                parent[next] = node;
                length[next] = length[node] + 1;
                queue[tail++] = next;
                // Allowed cells are never on the border, so their neighbours stay inside the box.
            }
        }
        return new List<OneWalkPathData>();
    }

    static List<OneWalkPathData> UnwindDense(OneWalkPathData start, int[] parent, int length, int node, int width, int c0, int r0)
    {
        var route = new OneWalkPathData[length];
        for (int i = length - 1; i >= 1; i--, node = parent[node])
            route[i] = new OneWalkPathData(new FieldPositionData(node % width + c0, node / width + r0), null);
        route[0] = start;
        return new List<OneWalkPathData>(route);
    }

    /// <summary>The same search with hashed cells, for allowed cells spread thinly over a large box.</summary>
    internal static List<OneWalkPathData> GetPathSparse(OneWalkPathData start, FieldPositionData target, IReadOnlySet<FieldPositionData> allowed)
    {
        var cells = new List<FieldPositionData> { start.To };
        var parents = new List<int> { -1 };
        var lengths = new List<int> { 1 };
        var visited = new HashSet<FieldPositionData> { start.To };
        Span<(int dc, int dr)> order = stackalloc (int, int)[8];

        for (int head = 0; head < cells.Count; head++)
        {
            if (lengths[head] > allowed.Count) return new List<OneWalkPathData>();
            var last = cells[head];
            if (last == target) return Unwind(start, cells, parents, lengths[head], head);

            NeighbourOrder(target.ColumnIndex - last.ColumnIndex, target.RowIndex - last.RowIndex, order);
            foreach (var (oc, or) in order)
            {
                var next = new FieldPositionData(last.ColumnIndex + oc, last.RowIndex + or);
                if (!allowed.Contains(next) || !visited.Add(next)) continue;
                cells.Add(next);
                parents.Add(head);
                lengths.Add(lengths[head] + 1);
            }
        }
        return new List<OneWalkPathData>();
    }

    static List<OneWalkPathData> Unwind(OneWalkPathData start, List<FieldPositionData> cells, List<int> parents, int length, int node)
    {
        var route = new OneWalkPathData[length];
        for (int i = length - 1; i >= 1; i--, node = parents[node]) route[i] = new OneWalkPathData(cells[node], null);
        route[0] = start;
        return new List<OneWalkPathData>(route);
    }

    /// <summary>
    /// The order in which the eight neighbours are tried, given the offset (dc, dr) from the cell to the target:
    /// toward the target first, then sideways, then away.
    /// </summary>
    public static void NeighbourOrder(int dc, int dr, Span<(int dc, int dr)> order)
    {
        int sc = dc <= 0 ? -1 : 1, sr = dr <= 0 ? -1 : 1;
        if (dc == 0)
        {
            order[0] = (0, sr); order[1] = (1, sr); order[2] = (-1, sr); order[3] = (1, 0);
            order[4] = (-1, 0); order[5] = (1, -sr); order[6] = (-1, -sr); order[7] = (0, -sr);
        }
        else if (dr == 0)
        {
            order[0] = (sc, 0); order[1] = (sc, 1); order[2] = (sc, -1); order[3] = (0, 1);
            order[4] = (0, -1); order[5] = (-sc, 1); order[6] = (-sc, -1); order[7] = (-sc, 0);
        }
        else if (Math.Abs(dc) > Math.Abs(dr))
        {
            // Columns are the major axis.
            order[0] = (sc, sr); order[1] = (sc, 0); order[2] = (0, sr); order[3] = (sc, -sr);
            order[4] = (-sc, sr); order[5] = (0, -sr); order[6] = (-sc, 0); order[7] = (-sc, -sr);
        }
        else
        {
            // Rows are the major axis (ties included).
            order[0] = (sc, sr); order[1] = (0, sr); order[2] = (sc, 0); order[3] = (-sc, sr);
            order[4] = (sc, -sr); order[5] = (-sc, 0); order[6] = (0, -sr); order[7] = (-sc, -sr);
        }
    }

    /// <summary>
    /// The bridges to cross, in order, from <paramref name="currentIsland"/> to <paramref name="targetIsland"/>: each
    /// step names the bridge and its far end. Fewest bridges first; ties go by the order of the bridge map and of each
    /// bridge list. Empty when no chain of bridges leads there.
    /// </summary>
    public static List<OneWalkPathData> GetBridgePath(int currentIsland, int targetIsland,
        Dictionary<FieldPositionData, List<BridgeObject>> bridges, Dictionary<FieldPositionData, int> searchMap)
    {
        var queue = new Queue<List<OneWalkPathData>>();
        foreach (var (key, list) in bridges)
        {
            if (!searchMap.TryGetValue(key, out var island) || island != currentIsland) continue;
            foreach (var bridge in list)
            {
                if (!bridge) continue;
                var step = new OneWalkPathData(FarEnd(bridge, key), bridge);
                var route = new List<OneWalkPathData> { step };
                if (IslandOf(step.To, searchMap) == targetIsland) return route;
                queue.Enqueue(route);
            }
        }

        while (queue.Count > 0)
        {
            var route = queue.Dequeue();
            var reached = IslandOf(route[^1].To, searchMap);
            if (reached is null || reached == currentIsland || EarlierStepsReach(route, reached.Value, searchMap)) continue;
            foreach (var (key, list) in bridges)
            {
                if (!searchMap.TryGetValue(key, out var island) || island != reached) continue;
                foreach (var bridge in list)
                {
                    if (!bridge) continue;
                    var far = FarEnd(bridge, key);
                    var farIsland = IslandOf(far, searchMap);
                    if (farIsland is { } fi && EarlierStepsReach(route, fi, searchMap)) continue;
                    var longer = new List<OneWalkPathData>(route) { new(far, bridge) };
                    if (farIsland == targetIsland) return longer;
                    queue.Enqueue(longer);
                }
            }
        }
        return new List<OneWalkPathData>();
    }

    /// <summary>The end of the bridge that is not <paramref name="key"/>.</summary>
    static FieldPositionData FarEnd(BridgeObject bridge, FieldPositionData key) =>
        key == bridge.Data.PositionBack ? bridge.Data.PositionFront : bridge.Data.PositionBack;

    /// <summary>The end of a bridge step that the character starts from.</summary>
    static FieldPositionData NearEnd(OneWalkPathData step) =>
        step.To == step.Bridge!.Data.PositionBack ? step.Bridge.Data.PositionFront : step.Bridge.Data.PositionBack;

    static int? IslandOf(FieldPositionData cell, Dictionary<FieldPositionData, int> map) =>
        map.TryGetValue(cell, out var island) ? island : null;

    /// <summary>True when a step other than the last reaches <paramref name="island"/>.</summary>
    static bool EarlierStepsReach(List<OneWalkPathData> route, int island, Dictionary<FieldPositionData, int> map)
    {
        for (int i = 0; i < route.Count - 1; i++)
            if (IslandOf(route[i].To, map) == island) return true;
        return false;
    }

    /// <summary>The cells of the map that belong to one island.</summary>
    static HashSet<FieldPositionData> CellsOf(Dictionary<FieldPositionData, int> map, int island)
    {
        var set = new HashSet<FieldPositionData>();
        foreach (var (cell, i) in map)
            if (i == island) set.Add(cell);
        return set;
    }

    /// <summary>
    /// The whole route from the current cell to the target: a grid path on the same island, or grid paths joined by
    /// the bridges of <see cref="GetBridgePath"/> for another island. A grid part that finds nothing is left out.
    /// </summary>
    public static List<OneWalkPathData> BuildRoute(FieldPositionData current, int currentIsland, FieldPositionData target,
        int targetIsland, Dictionary<FieldPositionData, List<BridgeObject>> bridges, Dictionary<FieldPositionData, int> searchMap)
    {
        var start = new OneWalkPathData(current, null);
        if (currentIsland == targetIsland) return GetPathToTaskTarget(start, target, CellsOf(searchMap, currentIsland));

        var crossings = GetBridgePath(currentIsland, targetIsland, bridges, searchMap);
        var route = new List<OneWalkPathData>();
        if (crossings.Count == 0) return route;

        route.AddRange(GetPathToTaskTarget(start, NearEnd(crossings[0]), CellsOf(searchMap, currentIsland)));
        route.Add(crossings[0]);
        for (int i = 1; i < crossings.Count; i++)
        {
            var from = crossings[i - 1];
            var island = IslandOf(from.To, searchMap) ?? int.MinValue;
            route.AddRange(GetPathToTaskTarget(from, NearEnd(crossings[i]), CellsOf(searchMap, island)));
            route.Add(crossings[i]);
        }
        route.AddRange(GetPathToTaskTarget(crossings[^1], target, CellsOf(searchMap, targetIsland)));
        return route;
    }

    /// <summary>Straight-line distance between two cells, in cells.</summary>
    public static float CellDistance(FieldPositionData a, FieldPositionData b)
    {
        float dc = a.ColumnIndex - b.ColumnIndex, dr = a.RowIndex - b.RowIndex;
        return MathF.Sqrt(dc * dc + dr * dr);
    }
}
