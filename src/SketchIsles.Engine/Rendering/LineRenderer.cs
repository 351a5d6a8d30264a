using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>
/// A 3D polyline of real width. <see cref="Version"/> moves on every change of what the line looks like, so a
/// backend rebuilds its mesh only when points, widths or colours change.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private readonly List<Vector3> _positions = new();
    private float _startWidth = 1f, _endWidth = 1f, _widthMultiplier = 1f;
    private Color _startColor = Color.white, _endColor = Color.white;
    private bool _useWorldSpace = true, _loop;

    /// <summary>Colour and picture; its colour multiplies the vertex colours and needs no rebuild.</summary>
    public Material? material;

    [DontCopy] private int _version = 1;

    public int Version => _version;

    protected internal override void OnEnable() => RenderRegistry.Current._lines.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Current._lines.Remove(this);

    private void Changed() => _version++;

    public int positionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "positionCount cannot be negative.");
            if (value == _positions.Count) return;
            if (value < _positions.Count) _positions.RemoveRange(value, _positions.Count - value);
            else while (_positions.Count < value) _positions.Add(Vector3.Zero);
            Changed();
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the line's {_positions.Count} positions.");
        if (_positions[index] == position) return;
        _positions[index] = position;
        Changed();
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the line's {_positions.Count} positions.");
        return _positions[index];
    }

    /// <summary>Replaces all positions (and the count) at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var p in positions) _positions.Add(p);
        Changed();
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies up to <c>destination.Length</c> positions; returns how many.</summary>
    public int GetPositions(Vector3[] destination)
    {
        int n = Math.Min(destination.Length, _positions.Count);
        for (int i = 0; i < n; i++) destination[i] = _positions[i];
        return n;
    }

    /// <summary>The points as they stand (read-only view for backends).</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    public float startWidth { get => _startWidth; set { if (_startWidth != value) { _startWidth = value; Changed(); } } }
    public float endWidth { get => _endWidth; set { if (_endWidth != value) { _endWidth = value; Changed(); } } }
    public float widthMultiplier { get => _widthMultiplier; set { if (_widthMultiplier != value) { _widthMultiplier = value; Changed(); } } }
    public Color startColor { get => _startColor; set { if (_startColor != value) { _startColor = value; Changed(); } } }
    public Color endColor { get => _endColor; set { if (_endColor != value) { _endColor = value; Changed(); } } }

    /// <summary>World points when true; points in this object's local space (moving with it) when false.</summary>
    public bool useWorldSpace { get => _useWorldSpace; set { if (_useWorldSpace != value) { _useWorldSpace = value; Changed(); } } }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get => _loop; set { if (_loop != value) { _loop = value; Changed(); } } }

    [DontCopy] private int _boundsVersion;
    [DontCopy] private Vector3 _boundsCentre;
    [DontCopy] private float _boundsRadius;

    /// <summary>A sphere around the points and the tube's width, in the space of the points; kept until the line changes.</summary>
    public (Vector3 centre, float radius) Bounds
    {
        get
        {
            if (_boundsVersion == _version) return (_boundsCentre, _boundsRadius);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var p in _positions)
            {
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            if (min.X > max.X) min = max = Vector3.Zero;
            _boundsCentre = (min + max) * 0.5f;
            float width = MathF.Max(MathF.Abs(WidthAt(0)), MathF.Abs(WidthAt(1)));
            _boundsRadius = (max - min).Length() * 0.5f + width;
            _boundsVersion = _version;
            return (_boundsCentre, _boundsRadius);
        }
    }

    /// <summary>Width at a fraction (0..1) of the length.</summary>
    public float WidthAt(float t) => (_startWidth + (_endWidth - _startWidth) * Math.Clamp(t, 0f, 1f)) * _widthMultiplier;

    /// <summary>Colour at a fraction (0..1) of the length.</summary>
    public Color ColorAt(float t) => Color.Lerp(_startColor, _endColor, t);

    /// <summary>The tube this line draws as, in the space of its points (see <see cref="useWorldSpace"/>).</summary>
    public TubeMesh BuildTube(int sides = TubeMesh.DefaultSides, Func<Vector3, Vector3>? mapPoint = null) =>
        BuildTube(TubeDetail.Full with { Sides = sides }, mapPoint);

    /// <summary>
    /// The tube at a level of detail: its sides, and points dropped where the line moves by less than the
    /// level's tolerance. A tube with fewer sides is made a little wider so it looks as thick as the six-sided one.
    /// </summary>
    public TubeMesh BuildTube(TubeDetail detail, Func<Vector3, Vector3>? mapPoint = null)
    {
        int sides = detail.Sides;
        var pts = Points(mapPoint);
        float widen = sides < TubeMesh.DefaultSides ? TubeDetail.RadiusFactor(sides) : 1f;
        return TubeMesh.Build(pts, widen == 1f ? WidthAt : t => WidthAt(t) * widen, ColorVector, sides, caps: !_loop,
            tolerance: Tolerance(detail));
    }

    /// <summary>
    /// The line as a ribbon turned toward the camera when drawn and shaded as the tube (see
    /// <see cref="TubeMesh.BuildRibbon"/>). Its points are smoothed first, so it is simplified to the level's part of a
    /// pixel alone: a third of the width would turn a smooth round head into a polygon.
    /// </summary>
    public TubeMesh BuildRibbon(TubeDetail detail, Func<Vector3, Vector3>? mapPoint = null) =>
        TubeMesh.BuildRibbon(Points(mapPoint), WidthAt, ColorVector, detail.Tolerance, caps: !_loop);

    private Vector3[] Points(Func<Vector3, Vector3>? mapPoint)
    {
        int n = _positions.Count + (_loop && _positions.Count > 2 ? 1 : 0);
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = _positions[i % _positions.Count];
            pts[i] = mapPoint != null ? mapPoint(p) : p;
        }
        return pts;
    }

    /// <summary>
    /// Dropping points that move the line by less than a third of its thickness does not show: a round head stays
    /// round (at half the thickness it turns into a polygon), and never less than the level's part of a pixel.
    /// </summary>
    private float Tolerance(TubeDetail detail)
    {
        float minWidth = MathF.Min(MathF.Abs(WidthAt(0)), MathF.Abs(WidthAt(1)));
        return MathF.Max(minWidth > 0 ? minWidth / 3f : 0f, detail.Tolerance);
    }

    private Vector4 ColorVector(float t)
    {
        var c = ColorAt(t);
        return new Vector4(c.r, c.g, c.b, c.a);
    }
}
