using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>Tells which look a field has from how often its id has been levelled.</summary>
public class ViewIndexGetter : Behaviour
{
    public List<ViewIndexDataSet> Datas = new();
    public Dictionary<int, ViewIndexDataSet> DataDic = new();

    public List<ViewIndexDataSet> DataList
    {
        get => Datas;
        set
        {
            Datas = value;
            BuildMap();
        }
    }

    protected override void Awake() => BuildMap();

    /// <summary>Every field has two looks: the first until its entry is levelled once, the second afterwards.</summary>
    void BuildMap()
    {
        DataDic = new Dictionary<int, ViewIndexDataSet>();
        foreach (var entry in Datas)
        {
            entry.ChangeLevelTimings = [2];
            if (!DataDic.TryAdd(entry.Id, entry))
                throw new InvalidOperationException($"view index id {entry.Id} is registered twice");
        }
    }

    public void LevelUp(int id)
    {
        if (DataDic.TryGetValue(id, out var entry)) entry.Level += 1;
    }

    public int GetViewIndex(int id) => DataDic.TryGetValue(id, out var entry) ? entry.GetViewIndex() : 0;

    public int GetViewIndex(int id, int level) => DataDic.TryGetValue(id, out var entry) ? entry.GetViewIndex(level) : 0;
}

/// <summary>One complete variant of the world: its progress store and its view index list.</summary>
public class StageDataSet
{
    public StagesDataModel StageData;
    public ViewIndexGetter ViewIndexGetter;
}

/// <summary>
/// Picks the world variant for the lifetime of the installation and hands it out. The stores start inactive; the
/// chosen one is activated at the first frame, which loads the player's progress.
/// </summary>
public class StagesDataModelContainer : Behaviour
{
    public const string FIXED_INDEX_KEY = "isAlreadyFixedStageDataIndex";

    public List<StageDataSet> _stageDataSets = new();
    public int _targetIndex;
    public bool isRemoteConfigActive = true;
    public bool isFetched;
    /// <summary>Where the remote variant choice comes from, set by the model part; variant 0 without it.</summary>
    public IWorldSettings? Settings;

    public int TargetIndex
    {
        get
        {
            if (!isRemoteConfigActive) return _targetIndex;
            if (Prefs.HasKey(FIXED_INDEX_KEY))
            {
                _targetIndex = Prefs.GetInt(FIXED_INDEX_KEY, 0);
            }
            else if (!isFetched)
            {
                int remote = Settings?.StageDataModelIndex ?? 0;
                if (!InRange(remote))
                {
                    // a variant that does not exist would fail every start of this installation
                    Log.Warning($"StageDataModelIndex {remote} names no variant; using {SafeIndex(_targetIndex)}");
                    remote = SafeIndex(_targetIndex);
                }
                _targetIndex = remote;
                Prefs.SetInt(FIXED_INDEX_KEY, _targetIndex);
            }
            isFetched = true;
            return _targetIndex;
        }
    }

    bool InRange(int i) => _stageDataSets.Count == 0 || (i >= 0 && i < _stageDataSets.Count);
    int SafeIndex(int i) => _stageDataSets.Count == 0 ? i : Math.Clamp(i, 0, _stageDataSets.Count - 1);

    StageDataSet Chosen => _stageDataSets[SafeIndex(TargetIndex)];

    public StagesDataModel Model => Chosen.StageData;
    public ViewIndexGetter ViewIndexGetter => Chosen.ViewIndexGetter;

    protected override void Start()
    {
        var chosen = Chosen;
        chosen.ViewIndexGetter.gameObject.SetActive(true);
        chosen.StageData.gameObject.SetActive(true);
    }

    /// <summary>
    /// Scene-building helper: one inactive object per variant holding its store and view index list, each filled
    /// with a freshly read model. Returns the container on its own object.
    /// </summary>
    public static StagesDataModelContainer Create(WorldContent content, Transform? parent = null)
    {
        var go = new GameObject(nameof(StagesDataModelContainer));
        if (parent != null) go.transform.SetParent(parent, false);
        var container = go.AddComponent<StagesDataModelContainer>();
        foreach (var variant in content.Variants)
        {
            var model = variant.CreateModel();
            var holder = new GameObject("StageData_" + variant.Name);
            holder.SetActive(false);
            holder.transform.SetParent(go.transform, false);
            // the view list wakes first: the store's OnInit already leads to fields being placed by view index
            var views = holder.AddComponent<ViewIndexGetter>();
            views.Datas = model.ViewIndexDatas;
            var store = holder.AddComponent<StagesDataModel>();
            store.SetModel(model);
            container._stageDataSets.Add(new StageDataSet { StageData = store, ViewIndexGetter = views });
        }
        return container;
    }
}
