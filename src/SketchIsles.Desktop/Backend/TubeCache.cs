using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// The GPU meshes of the lines, as camera-facing ribbons shaded as tubes (<see cref="TubeMesh.BuildRibbon"/>: a third
/// of a six-sided tube's triangles, none facing away). Lines that sit together (the strokes of one character: same parent, same place,
/// same material and layer) share one mesh, so a character is one draw. Each group keeps one mesh per level of
/// detail in use: built the first time a camera needs that level, kept until a member changes or no camera has
/// asked for the level for a while, so a steady view builds nothing and zooming back and forth reuses what is there.
/// A line being changed (a stroke being drawn) is drawn alone until it settles, so its siblings are not rebuilt with it.
/// </summary>
internal sealed class TubeCache : IDisposable
{
    /// <summary>Frames (ten seconds) a level may go unused before its mesh is given back: a character that walks out of view and back keeps its mesh.</summary>
    public const int KeepUnusedFrames = 600;
    /// <summary>Frames a line must stay unchanged before it joins its group.</summary>
    public const int SettleFrames = 30;
    /// <summary>How many levels finer a kept mesh may be and still be drawn instead of building the exact level.</summary>
    public const int ReuseFinerLevels = 2;
    /// <summary>New levels built in one frame for groups that already have a mesh to show (keeps frames even).</summary>
    public const int BuildsPerFrame = 1;

    public sealed class Group
    {
        public readonly List<LineRenderer> Lines = new();
        internal readonly List<int> Versions = new();
        internal readonly List<LineRenderer> PreviousLines = new();
        internal readonly List<int> PreviousVersions = new();
        internal readonly Dictionary<int, (GpuTube tube, long used)> Levels = new();
        internal long Seen;
        /// <summary>The members' transform (Raylib space, row vectors), material and layer, taken from the first.</summary>
        public Matrix4x4 Transform;
        public Material? Material;
        public int Layer;
        /// <summary>Around every member, in the members' own space (Raylib mirrored), and their widest width.</summary>
        public Vector3 Centre;
        public float Radius, Width;
    }

    private readonly record struct Key(object Owner, Material? Material, int Layer);

    private readonly Dictionary<Key, Group> _groups = new();
    private readonly Dictionary<LineRenderer, (int version, long changed)> _lineVersions = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _drawn = new();
    private long _frame;

    /// <summary>Meshes built during the current frame.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The groups to draw this frame.</summary>
    public IReadOnlyList<Group> Groups => _drawn;

    /// <summary>Sorts this frame's lines into groups; a group whose members changed loses its meshes, one gone frees them.</summary>
    public void BeginFrame(IReadOnlyList<LineRenderer> lines)
    {
        _frame++;
        Rebuilds = 0;
        _drawn.Clear();
        for (int k = 0; k < lines.Count; k++)
        {
            var line = lines[k];
            if (!line.enabled || line.positionCount < 2) continue;
            bool settled = true;
            if (_lineVersions.TryGetValue(line, out var v))
            {
                if (v.version != line.Version) _lineVersions[line] = v = (line.Version, _frame);
                settled = _frame - v.changed >= SettleFrames;
            }
            // Lines seen for the first time (a character just made) go straight into their group.
            else _lineVersions[line] = (line.Version, long.MinValue / 2);

            var m = line.useWorldSpace ? Matrix4x4.Identity : Space.MirrorRowVector(line.transform.localToWorldMatrix);
            object owner = line;
            if (settled && !line.useWorldSpace && line.transform.parent is { } parent) owner = parent;
            var key = new Key(owner, line.material, line.gameObject.layer);
            if (!_groups.TryGetValue(key, out var g)) _groups[key] = g = new Group();
            if (g.Seen != _frame) Start(g, m, line);
            else if (g.Transform != m)
            {
                // Same parent but placed elsewhere: it cannot share the mesh.
                var solo = new Key(line, line.material, line.gameObject.layer);
                if (!_groups.TryGetValue(solo, out var own)) _groups[solo] = own = new Group();
                if (own.Seen != _frame) Start(own, m, line);
                g = own;
            }
            g.Lines.Add(line);
            g.Versions.Add(line.Version);
        }

        foreach (var g in _drawn)
        {
            if (SameMembers(g)) continue;
            Free(g);
            Measure(g);
        }
        List<Key>? gone = null;
        foreach (var (key, g) in _groups)
        {
            if (g.Seen != _frame)
            {
                Free(g);
                (gone ??= new()).Add(key);
                continue;
            }
            List<int>? stale = null;
            foreach (var (level, t) in g.Levels)
                if (_frame - t.used > KeepUnusedFrames) (stale ??= new()).Add(level);
            if (stale == null) continue;
            foreach (var level in stale)
            {
                g.Levels[level].tube.Dispose();
                g.Levels.Remove(level);
            }
        }
        if (gone != null) foreach (var key in gone) _groups.Remove(key);
        if (_lineVersions.Count > 2 * lines.Count + 64)
        {
            // Forget lines that are gone, now and then.
            var alive = new HashSet<LineRenderer>(lines, ReferenceEqualityComparer.Instance);
            foreach (var line in _lineVersions.Keys.ToArray())
                if (!alive.Contains(line)) _lineVersions.Remove(line);
        }
    }

    /// <summary>A group's first member this frame: what it had is kept to compare, the rest is taken from the line.</summary>
    private void Start(Group g, in Matrix4x4 m, LineRenderer line)
    {
        g.Seen = _frame;
        g.PreviousLines.Clear();
        g.PreviousVersions.Clear();
        g.PreviousLines.AddRange(g.Lines);
        g.PreviousVersions.AddRange(g.Versions);
        g.Lines.Clear();
        g.Versions.Clear();
        g.Transform = m;
        g.Material = line.material;
        g.Layer = line.gameObject.layer;
        _drawn.Add(g);
    }

    private static bool SameMembers(Group g)
    {
        if (g.Lines.Count != g.PreviousLines.Count) return false;
        for (int i = 0; i < g.Lines.Count; i++)
            if (!ReferenceEquals(g.Lines[i], g.PreviousLines[i]) || g.Versions[i] != g.PreviousVersions[i]) return false;
        return true;
    }

    private static void Measure(Group g)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        float width = 0;
        foreach (var line in g.Lines)
        {
            var (c, r) = line.Bounds;
            var centre = Space.ToRaylib(c);
            min = Vector3.Min(min, centre - new Vector3(r));
            max = Vector3.Max(max, centre + new Vector3(r));
            width = MathF.Max(width, MathF.Max(MathF.Abs(line.WidthAt(0)), MathF.Abs(line.WidthAt(1))));
        }
        g.Centre = (min + max) * 0.5f;
        g.Radius = (max - min).Length() * 0.5f;
        g.Width = width;
    }

    /// <summary>The group's mesh at a level (or a little finer), built now if there is none.</summary>
    public GpuTube Get(Group g, TubeDetail detail)
    {
        // A mesh up to two levels finer does as well (a character walking away keeps its mesh for twice the distance).
        for (int level = detail.Level; level >= detail.Level - ReuseFinerLevels && level >= TubeDetail.Full.Level; level--)
        {
            if (!g.Levels.TryGetValue(level, out var t)) continue;
            g.Levels[level] = (t.tube, _frame);
            return t.tube;
        }
        if (Rebuilds >= BuildsPerFrame && g.Levels.Count > 0)
        {
            // Enough built this frame: the nearest level there is stands in until a later frame builds this one.
            int nearest = g.Levels.Keys.MinBy(l => Math.Abs(l - detail.Level));
            var n = g.Levels[nearest];
            g.Levels[nearest] = (n.tube, _frame);
            return n.tube;
        }
        // Built in Raylib space straight away: mirrored points, so no per-frame conversion is needed.
        var tube = new GpuTube(g.Lines.Select(l => l.BuildRibbon(detail, mapPoint: Space.ToRaylib)));
        g.Levels[detail.Level] = (tube, _frame);
        Rebuilds++;
        return tube;
    }

    private static void Free(Group g)
    {
        foreach (var t in g.Levels.Values) t.tube.Dispose();
        g.Levels.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) Free(g);
        _groups.Clear();
        _drawn.Clear();
    }
}
