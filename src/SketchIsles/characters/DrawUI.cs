using System.Numerics;
using R3;
using SketchIsles.Engine;

namespace SketchIsles.Characters;

/// <summary>
/// The drawing canvas: every pointer event adds one point to the stroke in progress; lifting the finger finishes it
/// and starts an empty one. A drawing can be used once at least one stroke is finished.
/// </summary>
public class DrawUI : Behaviour
{
    /// <summary>The stroke colours by skin, handed by the scene builder.</summary>
    public HumanSkin? _skins;
    public DragHandler? _dragHandler;
    /// <summary>The node the stroke polylines are made under (the drawing plane).</summary>
    public Transform? _linesParent;
    public LineRenderer? _linePref;
    public GameObject? _navGroup;
    public HumanSkinPalette? _skinPalette;
    [DontCopy] List<LineRenderer> _lines = new();
    public Action<List<LineRenderer>>? OnNewLineAdded;
    public Action? OnClear;
    [DontCopy] bool _canCreate;
    public Action<bool> OnChangedCanCreate = _ => { };
    [DontCopy] bool _started;
    [DontCopy] readonly List<IDisposable> _subscriptions = new();

    public HumanSkinPalette? SkinPalette => _skinPalette;
    public bool CanCreate => _canCreate;

    protected override void Start() => Setup();

    /// <summary>Connects the canvas (once; the flows call it before first use, whatever the start order).</summary>
    public void Setup()
    {
        if (_started) return;
        _started = true;
        if (_linePref != null) _linePref.useWorldSpace = false;
        AddNewLine();
        if (_dragHandler != null)
        {
            _subscriptions.Add(_dragHandler.OnTouchStart.Subscribe(AddNewPointToLastLine));
            _subscriptions.Add(_dragHandler.OnTouchMove.Subscribe(p =>
            {
                AddNewPointToLastLine(p);
                if (_navGroup) _navGroup!.SetActive(false);
            }));
            _subscriptions.Add(_dragHandler.OnTouchEnd.Subscribe(p =>
            {
                AddNewPointToLastLine(p);
                AddNewLine();
            }));
        }
        if (_skinPalette != null)
            _skinPalette.OnSelectedChange += index =>
            {
                foreach (var line in _lines) _skins?.SetSkin(line, index);
            };
    }

    public List<LineRenderer> GetLines() => _lines;

    /// <summary>Every stroke's points, in order; the stroke in progress (often empty) is the last.</summary>
    public List<List<Vector3>> GetCurrentDrawedData()
    {
        var data = new List<List<Vector3>>(_lines.Count);
        foreach (var line in _lines) data.Add(new List<Vector3>(line.Positions));
        return data;
    }

    public void AddNewLine()
    {
        if (_linePref == null) return;
        var line = Instantiate(_linePref, _linesParent ?? transform);
        _skins?.SetSkin(line, _skinPalette?.Selected ?? 0);
        var tr = line.transform;
        tr.localPosition = Vector3.Zero;
        tr.localRotation = Quaternion.Identity;
        var world = tr.lossyScale;
        var local = tr.localScale;
        // One local unit is one world unit, whatever the scale of the node above.
        tr.localScale = new Vector3(Inverse(world.X) * local.X, Inverse(world.Y) * local.Y, Inverse(world.Z) * local.Z);
        _lines.Add(line);
        OnNewLineAdded?.Invoke(new List<LineRenderer>(_lines));
        EvaluateCanCreate();
    }

    static float Inverse(float s) => MathF.Abs(s) > 1e-12f ? 1f / s : 1f;

    /// <summary>Appends a world point, in the last stroke's own space, to the last stroke.</summary>
    public void AddNewPointToLastLine(Vector3 world)
    {
        if (_lines.Count == 0) AddNewLine();
        if (_lines.Count == 0) return;
        AddNewPoint(_lines[^1], world);
    }

    public static void AddNewPoint(LineRenderer line, Vector3 world)
    {
        var local = line.transform.InverseTransformPoint(world);
        var n = line.positionCount;
        line.positionCount = n + 1;
        line.SetPosition(n, local);
    }

    void EvaluateCanCreate()
    {
        _canCreate = _lines.Count > 1;
        OnChangedCanCreate(_canCreate);
    }

    public void Clear()
    {
        foreach (var line in _lines)
        {
            if (!line) continue;
            line.transform.SetParent(null, false);
            Destroy(line.gameObject);
        }
        _lines.Clear();
        EvaluateCanCreate();
        OnClear?.Invoke();
    }

    protected override void OnDestroy()
    {
        foreach (var s in _subscriptions) s.Dispose();
    }
}
