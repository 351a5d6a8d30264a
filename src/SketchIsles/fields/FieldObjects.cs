using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Fields;

/// <summary>The scene view of a placed field (covariant, so every view reads as one on <see cref="IFieldData"/>).</summary>
public interface IFieldObject<out T> where T : IFieldData
{
    T FieldData { get; }

    /// <summary>The scene object the view lives on.</summary>
    GameObject gameObject { get; }

    /// <summary>Where markers, icons and coin effects go for the variant shown now.</summary>
    Vector3 MarkerTarget { get; }

    /// <summary>The marker point of variant <paramref name="index"/> (clamped to the points there are).</summary>
    Vector3 GetMarkerTarget(int index);
}

public interface ICanUpgradeFieldObject<in T>
{
    void Upgrade(T value);
}

/// <summary>Something that hands out revenue tasks after a cool time (revenue field views, the grass stream).</summary>
public interface IRevenueTaskPublisher
{
    Action<IRevenueTask>? OnReadyTask { get; set; }
    float CoolTime { get; set; }
    float TaskDuration { get; set; }
    void StartCoolTime();
}

/// <summary>Common base of the field views: holds the marker point.</summary>
public abstract class IFieldObjectBehaviour<T> : Behaviour, IFieldObject<T> where T : class, IFieldData
{
    Vector3 _markerTarget;

    public virtual Vector3 MarkerTarget
    {
        get => _markerTarget;
        protected set => _markerTarget = value;
    }

    public abstract T FieldData { get; }

    public abstract void SetFieldData(T value);

    public abstract Vector3 GetMarkerTarget(int index);
}

/// <summary>The looks and marker points of a kind view, whatever its record class (for template builders).</summary>
public interface IFieldLooks
{
    List<GameObject> ViewObjects { get; set; }
    List<Transform> MarkerTargets { get; set; }
}

/// <summary>
/// A field view with variants: <see cref="_viewObjects"/> are the looks by view index and
/// <see cref="_markerTargets"/> the marker point of each look.
/// </summary>
public abstract class FieldKindObject<T> : IFieldObjectBehaviour<T>, ICanUpgradeFieldObject<T>, IFieldLooks where T : class, IFieldData
{
    public List<GameObject> _viewObjects = new();
    public List<Transform> _markerTargets = new();

    List<GameObject> IFieldLooks.ViewObjects { get => _viewObjects; set => _viewObjects = value; }
    List<Transform> IFieldLooks.MarkerTargets { get => _markerTargets; set => _markerTargets = value; }
    protected T _fieldData;

    public override T FieldData => _fieldData;

    /// <summary>The variant shown now (after clamping), or −1 before any record was set.</summary>
    [DontCopy] int _shownIndex = -1;

    public override void SetFieldData(T value)
    {
        _fieldData = value;
        SetView(value is ICanUpgradeField<int> r ? r.ViewIndex : value is ICanUpgradeField<float> m ? m.ViewIndex : 0);
    }

    /// <summary>Stores the (upgraded) record and switches to its view index.</summary>
    public virtual void Upgrade(T value) => SetFieldData(value);

    void SetView(int index_)
    {
        if (_viewObjects.Count == 0)
        {
            // A template without looks still places its marker on itself rather than failing.
            _shownIndex = -1;
            MarkerTarget = MarkerPoint(0);
            return;
        }
        int index = Math.Clamp(index_, 0, _viewObjects.Count - 1);
        for (int i = 0; i < _viewObjects.Count; i++)
            if (_viewObjects[i]) _viewObjects[i].SetActive(i == index);
        _shownIndex = index;
        MarkerTarget = MarkerPoint(index);
    }

    public override Vector3 GetMarkerTarget(int index) => MarkerPoint(index);

    Vector3 MarkerPoint(int index)
    {
        // Fewer marker points than looks is a template fault; the nearest point keeps markers on the field.
        if (_markerTargets.Count == 0) return transform.position;
        var t = _markerTargets[Math.Clamp(index, 0, _markerTargets.Count - 1)];
        return t ? t.position : transform.position;
    }
}

/// <summary>Where the cool time and task duration of revenue fields come from.</summary>
public static class FieldTuning
{
    public const float DefaultCoolTime = 20f;
    public const float DefaultTaskTime = 10f;
    public const float DefaultBuildTime = 10f;

    public static float CoolTime => Store() is { } s ? s.CoolTime.Value : DefaultCoolTime;
    public static float TaskTime => Store() is { } s ? s.TaskTime.Value : DefaultTaskTime;
    public static float BuildTime => Store() is { } s ? s.BuildTime.Value : DefaultBuildTime;

    static RemoteConfigDataStore? Store()
    {
        var s = RemoteConfigDataStore.Instance;
        return Object.IsAlive(s) ? s : null;
    }
}

/// <summary>
/// A revenue field view: after each cool time of game clock it publishes one revenue task, and starts cooling again
/// only when that task completes.
/// </summary>
public abstract class RevenueFieldObject<T> : FieldKindObject<T>, IRevenueTaskPublisher where T : class, IFieldData, IDataHasRevenue
{
    [DontCopy] bool _isCooling;
    [DontCopy] float _startedTime = -1f;

    public Action<IRevenueTask>? OnReadyTask { get; set; }

    public bool IsCooling => _isCooling;
    public float StartedTime => _startedTime;

    /// <summary>Read from the remote tuning each time; writing it changes nothing.</summary>
    public float CoolTime
    {
        get => FieldTuning.CoolTime;
        set { }
    }

    /// <summary>Read from the remote tuning each time; writing it changes nothing.</summary>
    public float TaskDuration
    {
        get => FieldTuning.TaskTime;
        set { }
    }

    /// <summary>Starts (or restarts) the cool-time clock now.</summary>
    public void StartCoolTime()
    {
        _isCooling = true;
        _startedTime = Time.time;
    }

    protected override void FixedUpdate()
    {
        if (_isCooling && Time.time >= _startedTime + CoolTime)
        {
            _startedTime = -1f;
            _isCooling = false;
            Ready();
        }
    }

    protected void Ready()
    {
        var handler = OnReadyTask;
        if (handler is null) return;
        var task = CreateTask();
        task.FieldData = FieldData;
        task.TaskDuration = TaskDuration;
        task.OnComplete = StartCoolTime;
        handler(task);
    }

    protected abstract FieldRevenueTask<T> CreateTask();
}

/// <summary>A magnification field view: its record's percentage is its whole effect.</summary>
public abstract class MagnificationFieldObject<T> : FieldKindObject<T> where T : class, IFieldData, IDataHasRevenueMagnification
{
}

/// <summary>A ground tile: one look, its marker is its own position.</summary>
public class PlaneFieldObject : IFieldObjectBehaviour<PlaneFieldData>
{
    PlaneFieldData _fieldData;
    [DontCopy] Transform? _transform;

    public override PlaneFieldData FieldData => _fieldData;

    public override void SetFieldData(PlaneFieldData value) => _fieldData = value;

    protected override void Start() => CachePlacement();

    public override Vector3 GetMarkerTarget(int index)
    {
        if (_transform is null) CachePlacement();
        return MarkerTarget;
    }

    void CachePlacement()
    {
        _transform = transform;
        MarkerTarget = _transform.position;
    }
}

// Revenue kinds.

public class GrassFieldObject : RevenueFieldObject<GrassFieldData>
{
    protected override FieldRevenueTask<GrassFieldData> CreateTask() => new GrassFieldTask();
}

public class TreeFieldObject : RevenueFieldObject<TreeFieldData>
{
    protected override FieldRevenueTask<TreeFieldData> CreateTask() => new TreeFieldTask();
}

public class VegetableFieldObject : RevenueFieldObject<VegetableFieldData>
{
    protected override FieldRevenueTask<VegetableFieldData> CreateTask() => new VegetableFieldTask();
}

public class MountainFieldObject : RevenueFieldObject<MountainFieldData>
{
    protected override FieldRevenueTask<MountainFieldData> CreateTask() => new MountainFieldTask();
}

public class MarketFieldObject : RevenueFieldObject<MarketFieldData>
{
    protected override FieldRevenueTask<MarketFieldData> CreateTask() => new MarketFieldTask();
}

public class PlantFieldObject : RevenueFieldObject<PlantFieldData>
{
    protected override FieldRevenueTask<PlantFieldData> CreateTask() => new PlantFieldTask();
}

/// <summary>The fish rack offers a task at its first frame as well as after each cool time.</summary>
public class DriedFishFieldObject : RevenueFieldObject<DriedFishFieldData>
{
    protected override void Start() => Ready();

    protected override FieldRevenueTask<DriedFishFieldData> CreateTask() => new DriedFishFieldTask();
}

// Magnification kinds.

public class FireFieldObject : MagnificationFieldObject<FireFieldData> { }
public class HouseFieldObject : MagnificationFieldObject<HouseFieldData> { }
public class House2FieldObject : MagnificationFieldObject<House2FieldData> { }
public class WellFieldObject : MagnificationFieldObject<WellFieldData> { }
public class ChairFieldObject : MagnificationFieldObject<ChairFieldData> { }
public class GramophoneFieldObject : MagnificationFieldObject<GramophoneFieldData> { }
public class TankFieldObject : MagnificationFieldObject<TankFieldData> { }
public class SwingFieldObject : MagnificationFieldObject<SwingFieldData> { }
public class TentFieldObject : MagnificationFieldObject<TentFieldData> { }
public class LaundryFieldObject : MagnificationFieldObject<LaundryFieldData> { }
public class LampFieldObject : MagnificationFieldObject<LampFieldData> { }
public class AntennaFieldObject : MagnificationFieldObject<AntennaFieldData> { }
public class StatueFieldObject : MagnificationFieldObject<StatueFieldData> { }

/// <summary>A planked walkway between two cells; characters read <see cref="Data"/> to cross.</summary>
public class BridgeObject : Behaviour
{
    public Model.BridgeData Data;

    /// <summary>Places the bridge between the two cells' world positions and stretches it to their cell distance.</summary>
    public void SetData(Model.BridgeData data, Vector3 frontPos, Vector3 backPos)
    {
        Data = data;
        var tr = transform;
        tr.position = (frontPos + backPos) * 0.5f;
        float dc = data.PositionBack.ColumnIndex - data.PositionFront.ColumnIndex;
        float dr = data.PositionBack.RowIndex - data.PositionFront.RowIndex;
        var s = tr.localScale;
        tr.localScale = new Vector3(s.X, s.Y, s.Z * 0.9f * MathF.Sqrt(dc * dc + dr * dr));
        var dir = backPos - frontPos;
        // Two ends on one point give no direction; keep the current turn rather than a broken one.
        if (dir.LengthSquared() > 1e-8f) tr.rotation = Quat.LookRotation(dir);
    }
}

/// <summary>Shows one of several variants of a build-site object.</summary>
public class ViewChanger : Behaviour
{
    public List<GameObject> _viewObjects = new();

    public ViewChanger SetView(int index_)
    {
        if (_viewObjects.Count == 0) return this;
        int index = Math.Clamp(index_, 0, _viewObjects.Count - 1);
        for (int i = 0; i < _viewObjects.Count; i++)
            if (_viewObjects[i]) _viewObjects[i].SetActive(i == index);
        return this;
    }
}
