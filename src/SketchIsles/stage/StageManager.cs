using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// Owns the island grid of the shown area: builds field records and their views from the applied commands, keeps
/// the walkable cells and the bridges, and converts grid cells to world positions for everyone else.
/// </summary>
public class StageManager : Behaviour
{
    /// <summary>The field view templates per area, handed by the scene part.</summary>
    public StageObjectTemplateRegistry? _templates;
    public const float columnCellSize = 10.0f;
    public const float rowCellSize = 10.0f;

    public static StageManager? Singleton { get => SingletonSlot.Get<StageManager>(); set => SingletonSlot.Set(value); }

    public LevelUpManager? _levelUpManager;
    public StageTaskManager? _taskManager;
    public BridgeObject? _bridgePref;
    public StagesDataModelContainer? _stageDMContainer;
    public GameObject? _buildEffect;
    public GameObject? _newIslandEffect;
    /// <summary>Seconds a build effect copy lives.</summary>
    public float _buildEffectLifetime = 2.5f;

    Dictionary<int, IFieldData> _fieldDatas = new();
    Dictionary<int, IFieldObject<IFieldData>> _fieldInstances = new();
    Dictionary<FieldPositionData, int> _walkableFields = new();
    readonly Dictionary<FieldPositionData, List<BridgeObject>> _bridges = new();

    public event Action<Dictionary<int, IFieldObject<IFieldData>>> OnInitField = delegate { };
    public event Action<IFieldObject<IFieldData>> OnCreatedNewFieldObject = delegate { };

    public Dictionary<int, IFieldData> FieldDatas => _fieldDatas;
    public Dictionary<int, IFieldObject<IFieldData>> FieldInstances => _fieldInstances;
    public Dictionary<FieldPositionData, int> WalkableFields => _walkableFields;
    public Dictionary<FieldPositionData, List<BridgeObject>> Bridges => _bridges;

    bool _subscribed;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start() => Subscribe();

    /// <summary>Connects to the level-up and task managers; must happen before the level-up manager starts.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_levelUpManager != null)
        {
            _levelUpManager.OnInit += OnLevelUpInit;
            _levelUpManager.OnBridgeCreate += CreateBridge;
            _levelUpManager.OnUnlockNextStage += commands => StartRoutine(UnlockIslandRoutine(commands, CurrentIslandIndex));
            _levelUpManager.OnChangeFieldView += command =>
            {
                ViewIndexGetter?.LevelUp(command.Id);
                UpdateState(command, CurrentIslandIndex);
            };
        }
        if (_taskManager != null)
        {
            _taskManager.OnCompleteTask += task =>
            {
                if (task is ILevelUpCommandTask<ILevelUpCommand> t) UpdateState(t.Command, CurrentIslandIndex);
            };
        }
    }

    void OnLevelUpInit(List<List<ILevelUpCommand>> commands)
    {
        // View indexes must reflect every applied upgrade before anything is built.
        var getter = ViewIndexGetter;
        if (getter != null)
            foreach (var list in commands)
                foreach (var c in list)
                    if (c is FieldUpgradeCommand) getter.LevelUp(c.Id);
        InitState(commands);
        FrameCurrentIsland(GetCenter(CurrentIslandIndex));
    }

    /// <summary>Glides the camera to the point, close enough that the current island, finished, just fits the view.</summary>
    void FrameCurrentIsland(Vector3 center)
    {
        var camera = StageCameraManager.Singleton;
        if (camera == null) return;
        var island = _stageDMContainer != null ? _stageDMContainer.Model.CurrentIsland : null;
        var cells = IslandCells(island);
        // The finished island's middle, so that it fits evenly.
        if (cells.Count > 0) camera.FrameIsland(GetCenter(cells), FramingPoints(cells));
        else camera.SetCenter(center);
    }

    /// <summary>Every cell an island builds on, bought or not.</summary>
    public static List<FieldPositionData> IslandCells(StageLevelSeriesList? island)
    {
        var cells = new List<FieldPositionData>();
        if (island == null) return cells;
        foreach (var s in island.Values.OfType<LevelUpSeries>())
        {
            foreach (var c in s.DefaultCommands.OfType<FieldBuildCommand>()) cells.Add(c.Position);
            foreach (var c in s.CommandsForSale.Select(x => x.Command).OfType<FieldBuildCommand>()) cells.Add(c.Position);
        }
        return cells;
    }

    /// <summary>Corners of the cells on the ground, and a little above each for what stands on it.</summary>
    public static List<Vector3> FramingPoints(List<FieldPositionData> cells)
    {
        var points = new List<Vector3>();
        var half = new Vector2(columnCellSize, rowCellSize) * 0.5f;
        foreach (var cell in cells)
        {
            var p = GetVectorPosition(cell);
            points.Add(p + new Vector3(-half.X, 0, -half.Y));
            points.Add(p + new Vector3(half.X, 0, -half.Y));
            points.Add(p + new Vector3(-half.X, 0, half.Y));
            points.Add(p + new Vector3(half.X, 0, half.Y));
            points.Add(p + new Vector3(0, FramingHeight, half.Y));
        }
        return points;
    }

    /// <summary>Height of the trees and buildings kept in view along an island's far edge.</summary>
    const float FramingHeight = 8f;

    ViewIndexGetter? ViewIndexGetter => _stageDMContainer != null ? _stageDMContainer.ViewIndexGetter : null;

    /// <summary>The island being shown (its area is the one whose templates are used).</summary>
    public static int CurrentIslandIndex => StagesDataModel.CurrentStageSource.CurrentStageIndex?.IslandIndex ?? 0;

    static int CurrentAreaIndex => StagesDataModel.CurrentStageSource.CurrentStageIndex?.StageIndex ?? 0;

    // ---- geometry ----

    public static Vector3 GetVectorPosition(int columnIndex, int rowIndex) =>
        new(columnIndex * columnCellSize, 0, rowIndex * rowCellSize);

    public static Vector3 GetVectorPosition(float columnIndex, float rowIndex) =>
        new(columnIndex * columnCellSize, 0, rowIndex * rowCellSize);

    public static Vector3 GetVectorPosition(FieldPositionData positionData) =>
        GetVectorPosition(positionData.ColumnIndex, positionData.RowIndex);

    /// <summary>Centre of the walkable cells' box, halved in whole cells (columns 0 to 3 give x = 10).</summary>
    public Vector3 GetWalkableCenter()
    {
        if (_walkableFields.Count == 0) return Vector3.Zero;
        int minC = int.MaxValue, maxC = int.MinValue, minR = int.MaxValue, maxR = int.MinValue;
        foreach (var cell in _walkableFields.Keys)
        {
            minC = Math.Min(minC, cell.ColumnIndex);
            maxC = Math.Max(maxC, cell.ColumnIndex);
            minR = Math.Min(minR, cell.RowIndex);
            maxR = Math.Max(maxR, cell.RowIndex);
        }
        return new Vector3((maxC + minC) / 2 * columnCellSize, 0, (maxR + minR) / 2 * rowCellSize);
    }

    /// <summary>Centre of the cells' box in floating point (columns 0 to 3 give x = 15).</summary>
    public static Vector3 GetCenter(List<FieldPositionData> positions)
    {
        if (positions.Count == 0) return Vector3.Zero;
        int minC = int.MaxValue, maxC = int.MinValue, minR = int.MaxValue, maxR = int.MinValue;
        foreach (var cell in positions)
        {
            minC = Math.Min(minC, cell.ColumnIndex);
            maxC = Math.Max(maxC, cell.ColumnIndex);
            minR = Math.Min(minR, cell.RowIndex);
            maxR = Math.Max(maxR, cell.RowIndex);
        }
        return new Vector3((maxC + minC) * 0.5f * columnCellSize, 0, (maxR + minR) * 0.5f * rowCellSize);
    }

    /// <summary>Centre of every field record of one island, planes included.</summary>
    public Vector3 GetCenter(int islandIndex)
    {
        var positions = new List<FieldPositionData>();
        foreach (var fd in _fieldDatas.Values)
            if (fd.StageIndex == islandIndex) positions.Add(fd.PositionData);
        return GetCenter(positions);
    }

    // ---- state ----

    /// <summary>Rebuilds the whole area; one command list per open island, in island order.</summary>
    public void InitState(List<List<ILevelUpCommand>> commands)
    {
        foreach (var view in _fieldInstances.Values)
            if (view is Component c && c) Destroy(c.gameObject);
        _fieldInstances.Clear();
        _fieldDatas.Clear();
        _walkableFields.Clear();
        AggregateCommands(ref _fieldDatas, ref _fieldInstances, ref _walkableFields, commands);
        OnInitField(_fieldInstances);
    }

    /// <summary>Applies one command during play: the field changes at once and a build effect plays on it.</summary>
    public void UpdateState(ILevelUpCommand? command, int islandIndex)
    {
        if (command == null) return;
        var applied = ApplyCommand(ref _fieldDatas, ref _fieldInstances, ref _walkableFields, command, islandIndex);
        if (command is FieldBuildCommand && applied && _fieldInstances.TryGetValue(command.Id, out var view))
            OnCreatedNewFieldObject(view);

        FieldPositionData? cell = command switch
        {
            FieldBuildCommand b when applied => b.Position,
            FieldUpgradeCommand => _fieldDatas.TryGetValue(command.Id, out var fd) ? fd.PositionData : null,
            _ => null,
        };
        if (cell.HasValue && _buildEffect != null)
        {
            var at = GetVectorPosition(cell.Value) + new Vector3(0, 5, 0);
            _buildEffect.transform.position = at;
            var copy = Instantiate(_buildEffect, at, Quaternion.Identity);
            if (_buildEffectLifetime > 0) Destroy(copy, _buildEffectLifetime);
        }
    }

    public void UpdateStates(List<ILevelUpCommand> commands, int islandIndex)
    {
        foreach (var c in commands) UpdateState(c, islandIndex);
    }

    /// <summary>Reveals a newly unlocked island: the camera frames it, an effect plays, and 3 s later its fields appear.</summary>
    public IEnumerator UnlockIslandRoutine(List<ILevelUpCommand> commands, int islandIndex)
    {
        var positions = new List<FieldPositionData>();
        foreach (var c in commands)
            if (c is FieldBuildCommand b) positions.Add(b.Position);
        var center = GetCenter(positions);
        FrameCurrentIsland(center);
        GameObject? effect = null;
        if (_newIslandEffect != null)
        {
            var at = center + new Vector3(0, 3, 0);
            _newIslandEffect.transform.position = at;
            effect = Instantiate(_newIslandEffect, at, Quaternion.Identity);
        }
        yield return new WaitForSeconds(3f);
        if (effect != null) Destroy(effect);
        UpdateStates(commands, CurrentIslandIndex);
    }

    // ---- building blocks ----

    public void AggregateCommands(ref Dictionary<int, IFieldData> fieldDatas, ref Dictionary<int, IFieldObject<IFieldData>> instances,
        ref Dictionary<FieldPositionData, int> walkable, List<List<ILevelUpCommand>> commands)
    {
        for (var i = 0; i < commands.Count; i++)
            foreach (var c in commands[i])
                ApplyCommand(ref fieldDatas, ref instances, ref walkable, c, i);
    }

    /// <summary>Applies a build or upgrade command to the three maps; false when it changed nothing.</summary>
    public bool ApplyCommand(ref Dictionary<int, IFieldData> fieldDatas, ref Dictionary<int, IFieldObject<IFieldData>> instances,
        ref Dictionary<FieldPositionData, int> walkable, ILevelUpCommand? com, int islandIndex)
    {
        switch (com)
        {
            case FieldBuildCommand build:
            {
                if (fieldDatas.ContainsKey(build.Id))
                {
                    // Stage data must build each field once; a second build would orphan the first view.
                    Log.Warning($"StageManager: field {build.Id} is already built; second build ignored");
                    return false;
                }
                var viewIndex = ViewIndexGetter?.GetViewIndex(build.Id) ?? 0;
                var record = ConvertToFieldData(build, islandIndex, viewIndex);
                if (record == null) return false;
                fieldDatas[build.Id] = record;
                UpdateWalkable(walkable, record, islandIndex);
                var view = CreateFieldView(record);
                if (view != null) instances[build.Id] = view;
                else
                {
                    // The tables stay in step: a record without a view would break every lookup by id.
                    fieldDatas.Remove(build.Id);
                    return false;
                }
                return true;
            }
            case FieldUpgradeCommand upgrade:
            {
                if (!fieldDatas.TryGetValue(upgrade.Id, out var record))
                {
                    Log.Warning($"StageManager: upgrade of field {upgrade.Id}, which is not built; ignored");
                    return false;
                }
                var viewIndex = ViewIndexGetter?.GetViewIndex(upgrade.Id) ?? 0;
                fieldDatas[upgrade.Id] = UpgradeFieldData(record, upgrade, viewIndex)!;
                if (instances.TryGetValue(upgrade.Id, out var view))
                    instances[upgrade.Id] = UpgradeFieldObject(view, record, upgrade)!;
                return true;
            }
            default:
                return false;
        }
    }

    static void UpdateWalkable(Dictionary<FieldPositionData, int> walkable, IFieldData record, int islandIndex)
    {
        if (record.FieldType == FieldType.Plane)
        {
            walkable.TryAdd(record.PositionData, islandIndex);
            return;
        }
        foreach (var cell in FieldDataFactory.UnwalkableCells(record.FieldType, record.PositionData)) walkable.Remove(cell);
    }

    /// <summary>A new record for a build command, or null for a kind outside the 21.</summary>
    public IFieldData? ConvertToFieldData(FieldBuildCommand fbc, int islandIndex, int viewIndex) =>
        FieldDataFactory.Create(fbc, islandIndex, viewIndex);

    /// <summary>Applies an upgrade to the record in place: only a revenue kind with a revenue effect, or a percentage kind with a percentage effect.</summary>
    public IFieldData? UpgradeFieldData(IFieldData? fd, FieldUpgradeCommand fuc, int viewIndex)
    {
        if (fd == null) return null;
        FieldDataFactory.Upgrade(fd, fuc, viewIndex);
        return fd;
    }

    /// <summary>Upgrades the view when view, record and effect all fit the same kind; otherwise leaves both as they are.</summary>
    public IFieldObject<IFieldData>? UpgradeFieldObject(IFieldObject<IFieldData>? fo, IFieldData fd, FieldUpgradeCommand fuc)
    {
        if (fo == null) return null;
        _ = fd switch
        {
            GrassFieldData d => UpgradeView(fo, d, fuc),
            TreeFieldData d => UpgradeView(fo, d, fuc),
            VegetableFieldData d => UpgradeView(fo, d, fuc),
            MountainFieldData d => UpgradeView(fo, d, fuc),
            MarketFieldData d => UpgradeView(fo, d, fuc),
            PlantFieldData d => UpgradeView(fo, d, fuc),
            DriedFishFieldData d => UpgradeView(fo, d, fuc),
            FireFieldData d => UpgradeView(fo, d, fuc),
            HouseFieldData d => UpgradeView(fo, d, fuc),
            House2FieldData d => UpgradeView(fo, d, fuc),
            WellFieldData d => UpgradeView(fo, d, fuc),
            ChairFieldData d => UpgradeView(fo, d, fuc),
            GramophoneFieldData d => UpgradeView(fo, d, fuc),
            TankFieldData d => UpgradeView(fo, d, fuc),
            SwingFieldData d => UpgradeView(fo, d, fuc),
            TentFieldData d => UpgradeView(fo, d, fuc),
            LaundryFieldData d => UpgradeView(fo, d, fuc),
            LampFieldData d => UpgradeView(fo, d, fuc),
            AntennaFieldData d => UpgradeView(fo, d, fuc),
            StatueFieldData d => UpgradeView(fo, d, fuc),
            _ => false,
        };
        return fo;
    }

    // The view must be the record's own kind; the value only changes when the effect fits the kind.
    static bool UpgradeView<TData>(IFieldObject<IFieldData> fo, TData d, FieldUpgradeCommand fuc) where TData : class, IFieldData
    {
        if (fo is not ICanUpgradeFieldObject<TData> view) return false;
        if (!FieldDataFactory.UpgradeValue(d, fuc)) return false;
        view.Upgrade(d);
        return true;
    }

    /// <summary>Creates the scene view of a record from the current area's templates, at its cell.</summary>
    public IFieldObject<IFieldData>? CreateFieldView(IFieldData fd)
    {
        var set = _templates != null ? _templates.GetSet(CurrentAreaIndex) : null;
        return set?.CreateView(fd, GetVectorPosition(fd.PositionData));
    }

    // ---- bridges ----

    /// <summary>Places a bridge and lists it under both of its end cells.</summary>
    public void CreateBridge(BridgeData data)
    {
        if (_bridgePref == null) return;
        if (!EndsOnPlanes(data))
        {
            Log.Warning($"StageManager: bridge {data.PositionFront} to {data.PositionBack} ends on a cell without a plane; skipped");
            return;
        }
        var bridge = Instantiate(_bridgePref);
        bridge.SetData(data, GetVectorPosition(data.PositionFront), GetVectorPosition(data.PositionBack));
        if (!_bridges.TryGetValue(data.PositionFront, out var front)) _bridges[data.PositionFront] = front = new List<BridgeObject>();
        if (!_bridges.TryGetValue(data.PositionBack, out var back)) _bridges[data.PositionBack] = back = new List<BridgeObject>();
        front.Add(bridge);
        back.Add(bridge);
    }

    /// <summary>Both ends stand on a plane cell of the area (present from the start or for sale).</summary>
    bool EndsOnPlanes(BridgeData data)
    {
        if (_levelUpManager == null || _stageDMContainer == null) return true;
        var islands = _levelUpManager.DM.CurrentStage;
        bool front = false, back = false;
        foreach (var island in islands)
            foreach (var s in island.Values)
            {
                if (s is not LevelUpSeries ls) continue;
                foreach (var c in ls.DefaultCommands) Check(c);
                foreach (var sale in ls.CommandsForSale) Check(sale.Command);
            }
        return front && back;

        void Check(ILevelUpCommand c)
        {
            if (c is not FieldBuildCommand { Type: FieldType.Plane } p) return;
            if (p.Position == data.PositionFront) front = true;
            if (p.Position == data.PositionBack) back = true;
        }
    }
}
