using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Stage;

/// <summary>
/// Turns bought level steps and field timers into work for the characters, and finished work into coins and
/// island changes. One first-in-first-out queue of tasks and the list of characters that take them; about once a
/// second the oldest suitable task goes to the first free character.
/// </summary>
public class StageTaskManager : Behaviour
{
    public const string GRASS_REVENUE_NAV_SHOWN_KEY = "GrassRevenueNav_Shown";

    public LevelUpManager? _levelUpManager;
    public CharacterSeriesManager? _charaSeriesManager;
    public StageManager? _stageManager;

    public GameObject? _buildTargetPlane;
    /// <summary>
    /// The build-site template of each field kind, with one variant per view index; a kind without one uses the
    /// plane's site. The one place a kind's site is kept: the named properties below read and write it.
    /// </summary>
    public Dictionary<FieldType, ViewChanger> _buildTargets = new();
    public ViewChanger? _buildTargetGrass { get => BuildSiteOf(FieldType.Grass); set => SetBuildSite(FieldType.Grass, value); }
    public ViewChanger? _buildTargetTree { get => BuildSiteOf(FieldType.Tree); set => SetBuildSite(FieldType.Tree, value); }
    public ViewChanger? _buildTargetVegetable { get => BuildSiteOf(FieldType.Vegetable); set => SetBuildSite(FieldType.Vegetable, value); }
    public ViewChanger? _buildTargetFire { get => BuildSiteOf(FieldType.Fire); set => SetBuildSite(FieldType.Fire, value); }
    public ViewChanger? _buildTargetHouse { get => BuildSiteOf(FieldType.House); set => SetBuildSite(FieldType.House, value); }
    public ViewChanger? _buildTargetHouse2 { get => BuildSiteOf(FieldType.House2); set => SetBuildSite(FieldType.House2, value); }
    public ViewChanger? _buildTargetWell { get => BuildSiteOf(FieldType.Well); set => SetBuildSite(FieldType.Well, value); }
    public ViewChanger? _buildTargetChair { get => BuildSiteOf(FieldType.Chair); set => SetBuildSite(FieldType.Chair, value); }
    public ViewChanger? _buildTargetMountain { get => BuildSiteOf(FieldType.Mountain); set => SetBuildSite(FieldType.Mountain, value); }
    public ViewChanger? _buildTargetGramophone { get => BuildSiteOf(FieldType.GramoPhone); set => SetBuildSite(FieldType.GramoPhone, value); }
    public ViewChanger? _buildTargetTank { get => BuildSiteOf(FieldType.Tank); set => SetBuildSite(FieldType.Tank, value); }
    public ViewChanger? _buildTargetMarket { get => BuildSiteOf(FieldType.Market); set => SetBuildSite(FieldType.Market, value); }
    public ViewChanger? _buildTargetPlant { get => BuildSiteOf(FieldType.Plant); set => SetBuildSite(FieldType.Plant, value); }
    public ViewChanger? _buildTargetSwing { get => BuildSiteOf(FieldType.Swing); set => SetBuildSite(FieldType.Swing, value); }
    public ViewChanger? _buildTargetTent { get => BuildSiteOf(FieldType.Tent); set => SetBuildSite(FieldType.Tent, value); }
    public ViewChanger? _buildTargetLaundry { get => BuildSiteOf(FieldType.Laundry); set => SetBuildSite(FieldType.Laundry, value); }
    public ViewChanger? _buildTargetLamp { get => BuildSiteOf(FieldType.Lamp); set => SetBuildSite(FieldType.Lamp, value); }
    public ViewChanger? _buildTargetAntenna { get => BuildSiteOf(FieldType.Antenna); set => SetBuildSite(FieldType.Antenna, value); }
    public ViewChanger? _buildTargetDriedFish { get => BuildSiteOf(FieldType.DriedFish); set => SetBuildSite(FieldType.DriedFish, value); }
    public ViewChanger? _buildTargetStatue { get => BuildSiteOf(FieldType.Statue); set => SetBuildSite(FieldType.Statue, value); }

    public GameObject? _clearView;
    public Button? _unlockNextStageBtn;
    public StagesDataModelContainer? _stageDMContainer;
    public DiamondAnimator? _coinAnimator;
    public ObjectIconPopViewManager? _iconPopManager;
    public GrassStreamManager? _grassStreamManager;
    /// <summary>The doubled-revenue boost: revenues pay twice while it runs.</summary>
    public PowerUpRewardManager? _reward2xManager;
    /// <summary>Shows the current multiplier as its amount.</summary>
    public TapAndGetGrassBtn? _tggBtn;

    [DontCopy] public List<IDataHasRevenueMagnification> _dataHasMagnifications = new();
    [DontCopy] public List<TaskExecuter> _executers = new();
    /// <summary>The queue, oldest first.</summary>
    [DontCopy] public List<ITask> Tasks = new();
    /// <summary>Characters created while away on the travel boat: parked, not executors.</summary>
    [DontCopy] public List<(int Id, TaskExecuter Human)> idlingHumans = new();
    /// <summary>Hand-out attempts still owed.</summary>
    [DontCopy] public int assingCount;
    [DontCopy] public bool _is2x;

    public event Action<ITask> OnCompleteTask = delegate { };
    /// <summary>Raised when the last island of the area is complete (the next-area sequence starts on it).</summary>
    public event Action OnCurrentStageCompleted = delegate { };

    /// <summary>Seconds between hand-out attempts.</summary>
    public float _assignDelay = 1.0f;

    [DontCopy] bool _started;
    [DontCopy] bool _unlocking;
    [DontCopy] bool _sawInitField;
    [DontCopy] bool _boostSubscribed;

    /// <summary>Seconds of work of a build or upgrade, from the remote tuning.</summary>
    public static float BuildTime => FieldTuning.BuildTime;

    public IReadOnlyList<TaskExecuter> Executers => _executers;

    StagesDataModel? DM
    {
        get
        {
            var container = _stageDMContainer ?? _levelUpManager?._stagesDMContainer;
            return container != null ? container.Model : null;
        }
    }

    protected override void Start()
    {
        Subscribe();
        if (_grassStreamManager != null) _grassStreamManager.OnReadyTask += OnGrassStreamReadyTask;
        SubscribeBoost();
        // the area may have been rebuilt before this component's first frame
        if (!_sawInitField && _stageManager != null && _stageManager.FieldInstances.Count > 0) OnInitField(_stageManager.FieldInstances);
        StartRoutine(Assign(_assignDelay));
    }

    /// <summary>Connects to the stage and level-up managers; the scene calls it before the level-up manager starts.</summary>
    public void Subscribe()
    {
        if (_started) return;
        _started = true;
        if (_unlockNextStageBtn != null) _unlockNextStageBtn.onClick.AddListener(OnTapUnlockButton);
        if (_stageManager != null)
        {
            _stageManager.OnInitField += OnInitField;
            _stageManager.OnCreatedNewFieldObject += OnCreatedNewFieldObject;
        }
        if (_levelUpManager != null) _levelUpManager.OnLevelUp += OnBoughtStep;
    }

    /// <summary>Revenue doubling follows the boost's start and end.</summary>
    public void SubscribeBoost()
    {
        if (_boostSubscribed || _reward2xManager == null) return;
        _boostSubscribed = true;
        _reward2xManager.OnTrigger += () => _is2x = true;
        _reward2xManager.OnEndActive += () => _is2x = false;
        if (_reward2xManager.IsActive) _is2x = true;
    }

    // ---- queue ----

    public void ReserveTask(ITask task)
    {
        task.OnComplete += () => OnCompleteTask(task);
        Tasks.Add(task);
        assingCount += 1;
    }

    public void ReserveLevelUpTask(int commandId, ITask task)
    {
        task.OnComplete += () =>
        {
            _levelUpManager?.PendingTasks.Remove(commandId);
            CheckLevelComplete();
        };
        ReserveTask(task);
        if (_levelUpManager != null) _levelUpManager.PendingTasks[commandId] = task;
    }

    public void AddNewExecuter(TaskExecuter executer)
    {
        if (_executers.Contains(executer)) return;
        executer.OnCompleteTask += task =>
        {
            task.Complete();
            assingCount += 1;
        };
        _executers.Add(executer);
        assingCount += 1;
    }

    IEnumerator Assign(float delay)
    {
        while (true)
        {
            yield return new WaitForSeconds(delay);
            if (assingCount > 0)
            {
                assingCount -= 1;
                AssignTaskToExecuter();
            }
        }
    }

    /// <summary>One hand-out: the oldest suitable task to the first free character; a refused task goes to the back.</summary>
    public void AssignTaskToExecuter()
    {
        var candidates = new List<ITask>(Tasks);
        bool firstBuildDone = TutorialManager.GetFirstBuildEnd();
        // until the very first build is done, characters take nothing but builds
        if (!firstBuildDone) candidates.RemoveAll(t => t is not BuildTask);
        if (candidates.Count == 0) return;

        TaskExecuter? executer = null;
        foreach (var e in _executers)
        {
            if (e is Object o && !Object.IsAlive(o)) continue;
            if (!e.HasTask)
            {
                executer = e;
                break;
            }
        }
        if (executer == null) return;

        var task = candidates[0];
        if (!firstBuildDone)
        {
            task.OnComplete += () =>
            {
                TutorialManager.MarkFirstBuild();
                _charaSeriesManager?.UpdateView();
            };
        }
        // free characters take turns
        _executers.Remove(executer);
        _executers.Add(executer);
        if (!executer.ExecuteTask(task)) Tasks.Add(task);
        Tasks.Remove(task);
    }

    // ---- characters ----

    /// <summary>A character came into being (new or restored): it works, unless it is away on the travel boat.</summary>
    public void OnCreatedCharacter(TaskExecuter human, int id)
    {
        // a figure dropped by the flow (its step could not be had) never works
        if (human is Object o && !Object.IsAlive(o)) return;
        if (TravelBoatManager.GetTravelingCharaId() == id) idlingHumans.Add((id, human));
        else AddNewExecuter(human);
        CheckLevelComplete();
    }

    /// <summary>The character back from the travel boat starts working.</summary>
    public void OnGetOff(int charId)
    {
        int at = idlingHumans.FindIndex(p => p.Id == charId);
        if (at < 0) return;
        var human = idlingHumans[at].Human;
        idlingHumans.RemoveAt(at);
        AddNewExecuter(human);
    }

    // ---- revenue ----

    public void AddHasMagniFieldData(IFieldObject<IFieldData> fieldObject)
    {
        if (fieldObject.FieldData is IDataHasRevenueMagnification m && !_dataHasMagnifications.Contains(m))
            _dataHasMagnifications.Add(m);
    }

    /// <summary>1 + 1 % per magnification point of every magnification field of the area.</summary>
    public float GetTotalRevenueMagnification()
    {
        float sum = 0f;
        foreach (var m in _dataHasMagnifications) sum += m.Magnification;
        return 1f + 0.01f * sum;
    }

    /// <summary>What a revenue task pays: revenue × magnification, doubled while the boost runs, truncated.</summary>
    public int CalcPayout(int revenue)
    {
        float m = GetTotalRevenueMagnification();
        float d = _is2x ? 2f : 1f;
        float payout = m * revenue * d;
        if (payout >= int.MaxValue) return int.MaxValue;
        if (payout <= int.MinValue) return int.MinValue;
        return (int)payout;
    }

    /// <summary>Pays a completed revenue task into the wallet and plays the coin burst from the world point.</summary>
    public int Pay(IRevenueTask task, Vector3 worldPoint, string source = CoinSource.Fields)
    {
        int payout = CalcPayout(task.Revenue);
        var wallet = TotalCoinObserver.Singleton;
        if (wallet != null && wallet) wallet.Earn(payout, source);
        if (_coinAnimator != null && _coinAnimator) _coinAnimator.PlayAnimation(worldPoint, 10, payout);
        return payout;
    }

    public static bool GetGrassRevenueNavShown() =>
        Prefs.HasKey(GRASS_REVENUE_NAV_SHOWN_KEY) && Prefs.GetInt(GRASS_REVENUE_NAV_SHOWN_KEY, -1) != -1;

    public static void SetGrassRevenueNavShown(bool isShown) => Prefs.SetInt(GRASS_REVENUE_NAV_SHOWN_KEY, isShown ? 1 : -1);

    static bool ShortCut => RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r.GrassGetShortCut.Value : true;

    static int InstTimingPattern => RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r.InstTimingPattern.Value : 1;

    /// <summary>Connects a new or rebuilt field view: its revenue tasks become tappable icons or queued work.</summary>
    public void AddNewRevenueTaskPublisherIfInherited(IFieldObject<IFieldData> fieldObject)
    {
        if (fieldObject is not IRevenueTaskPublisher publisher) return;
        // without an icon manager nobody could tap the harvest; the characters take it instead
        if (ShortCut && _iconPopManager != null)
        {
            publisher.OnReadyTask = task => ShowRevenueIcon(fieldObject, publisher, task);
        }
        else
        {
            publisher.OnReadyTask = task =>
            {
                task.OnComplete += () => Pay(task, fieldObject.MarkerTarget);
                ReserveTask(task);
            };
        }
        publisher.StartCoolTime();
    }

    void ShowRevenueIcon(IFieldObject<IFieldData> fieldObject, IRevenueTaskPublisher publisher, IRevenueTask task)
    {
        var popTarget = new GameObject("pop_target");
        popTarget.transform.position = fieldObject.MarkerTarget;
        task.OnComplete += () =>
        {
            Pay(task, fieldObject.MarkerTarget, CoinSource.RevenueTaps);
            _iconPopManager?.Remove(popTarget.transform);
            Destroy(popTarget);
            publisher.StartCoolTime();
        };
        var template = _iconPopManager != null ? _iconPopManager.IconPref : null;
        if (!GetGrassRevenueNavShown())
        {
            if (template != null && template.FingerNav != null) template.FingerNav.SetActive(true);
            SetGrassRevenueNavShown(true);
        }
        bool done = false;
        _iconPopManager?.Add(popTarget.transform, () =>
        {
            // a second press before the icon is gone must not pay twice
            if (done) return;
            done = true;
            task.Complete();
            TapticActiveManager.Singleton?.Impact();
        });
        if (template != null && template.FingerNav != null) template.FingerNav.SetActive(false);
    }

    /// <summary>A drifting grass bundle is ready: paid at once on the shortcut, otherwise queued for a character.</summary>
    public void OnGrassStreamReadyTask(IRevenueTask task)
    {
        task.OnComplete += () =>
        {
            var target = (task as GrassFishingTask)?.ObjectData?.Target;
            Pay(task, target != null && target ? target.position : Vector3.Zero, CoinSource.Grass);
        };
        if (ShortCut) task.Complete();
        else ReserveTask(task);
    }

    void OnInitField(Dictionary<int, IFieldObject<IFieldData>> views)
    {
        _sawInitField = true;
        foreach (var view in views.Values)
        {
            AddHasMagniFieldData(view);
            AddNewRevenueTaskPublisherIfInherited(view);
        }
        CheckLevelComplete();
        assingCount += 1;
        UpdateTapAndGetAmount();
    }

    void OnCreatedNewFieldObject(IFieldObject<IFieldData> view)
    {
        AddHasMagniFieldData(view);
        AddNewRevenueTaskPublisherIfInherited(view);
        assingCount += 1;
        UpdateTapAndGetAmount();
    }

    void UpdateTapAndGetAmount()
    {
        if (_tggBtn != null && _tggBtn) _tggBtn.SetAmount((int)GetTotalRevenueMagnification());
    }

    // ---- build sites ----

    ViewChanger? BuildSiteOf(FieldType kind) => _buildTargets.TryGetValue(kind, out var site) ? site : null;

    void SetBuildSite(FieldType kind, ViewChanger? site)
    {
        if (site != null) _buildTargets[kind] = site;
        else _buildTargets.Remove(kind);
    }

    /// <summary>Fills the plane site and every kind's site from the given lookup.</summary>
    public void SetBuildTargets(GameObject plane, Func<FieldType, ViewChanger?> siteOf)
    {
        _buildTargetPlane = plane;
        _buildTargets.Clear();
        foreach (var kind in Enum.GetValues<FieldType>())
            if (kind != FieldType.Plane) SetBuildSite(kind, siteOf(kind));
    }

    public GameObject? GetBuildTarget(FieldType fType, int index)
    {
        var changer = BuildSiteOf(fType);
        return changer != null ? changer.SetView(index).gameObject : _buildTargetPlane;
    }

    public GameObject? GetBuildTarget(IFieldData? fdata, int index) =>
        fdata == null ? _buildTargetPlane : GetBuildTarget(fdata.FieldType, index);

    // ---- bought steps ----

    void OnBoughtStep(ILevelUpCommand command)
    {
        switch (command)
        {
            case FieldBuildCommand build:
                OnBoughtBuild(build);
                break;
            case FieldUpgradeCommand upgrade:
                OnBoughtUpgrade(upgrade);
                break;
        }
    }

    void OnBoughtBuild(FieldBuildCommand command)
    {
        var template = GetBuildTarget(command.Type, 0);
        GameObject? site = template != null
            ? Instantiate(template, StageManager.GetVectorPosition(command.Position), Quaternion.Identity)
            : null;
        var task = new BuildTask { Command = command, TaskDuration = BuildTime };
        task.OnComplete = () => { if (site != null) Destroy(site); };
        ReserveLevelUpTask(command.Id, task);
    }

    void OnBoughtUpgrade(FieldUpgradeCommand command)
    {
        var getter = _stageDMContainer?.ViewIndexGetter;
        getter?.LevelUp(command.Id);
        var viewIndex = getter?.GetViewIndex(command.Id) ?? 0;

        GameObject? template;
        FieldPositionData cell;
        IFieldObject<IFieldData>? view = null;
        if (_stageManager != null && _stageManager.FieldDatas.TryGetValue(command.Id, out var record))
        {
            template = GetBuildTarget(record, viewIndex);
            cell = record.PositionData;
            _stageManager.FieldInstances.TryGetValue(command.Id, out view);
        }
        else
        {
            var queued = Tasks.OfType<BuildTask>().FirstOrDefault(t => t.Command != null && t.Command.Id == command.Id);
            if (queued == null)
            {
                Log.Warning($"StageTaskManager: upgrade {command.Id} bought for a field that is neither built nor queued; no task");
                return;
            }
            template = GetBuildTarget(queued.Command.Type, viewIndex);
            cell = queued.Command.Position;
        }
        if (template == null) return;
        var site = Instantiate(template, StageManager.GetVectorPosition(cell), Quaternion.Identity);
        site.transform.localScale *= 1.02f;
        var viewObject = view?.gameObject;
        if (viewObject != null) viewObject.SetActive(false);

        var task = new UpgradeTask { Command = command, TaskDuration = BuildTime };
        task.OnComplete = () =>
        {
            Destroy(site);
            if (viewObject != null && viewObject) viewObject.SetActive(true);
        };
        ReserveLevelUpTask(command.Id, task);
    }

    // ---- level states ----

    /// <summary>The game, the area or the island may be finished: clear view, next-area sequence or unlock button.</summary>
    public void CheckLevelComplete()
    {
        var dm = DM;
        if (dm == null || !dm.IsInited) return;
        bool latest = dm.IsCurrentStageLatest;
        bool nothingPending = _levelUpManager == null || _levelUpManager.PendingTasks.Count == 0;
        bool charasComplete = _charaSeriesManager == null || _charaSeriesManager.IsStagesComplete;
        if (dm.IsAllStageComplete && charasComplete && latest) _OnClear();
        else if (dm.IsReachedStageComplete && latest && nothingPending) _OnCurrentStageCompleted();
        else if (dm.IsReachedIslandComplete && latest && nothingPending) _OnCurrentIslandCompleted();
    }

    public void _OnClear()
    {
        if (_clearView != null) _clearView.SetActive(true);
    }

    public void _OnCurrentStageCompleted() => OnCurrentStageCompleted();

    public void _OnCurrentIslandCompleted()
    {
        if (_unlockNextStageBtn != null) _unlockNextStageBtn.gameObject.SetActive(true);
        if (DM?.ReachedStageIndex is { StageIndex: 0, IslandIndex: 1 }) RatingManager.Singleton?.Show();
    }

    /// <summary>The unlock button: an optional interstitial first, then the next island of the area opens.</summary>
    public void OnTapUnlockButton()
    {
        // the interstitial answers later; further taps meanwhile must not open a second island
        if (_unlocking) return;
        if (_unlockNextStageBtn != null && !_unlockNextStageBtn.gameObject.activeSelf) return;
        _unlocking = true;
        var gift = InterstitialGiftManager.Singleton;
        if (InstTimingPattern == 2 && gift != null && gift) gift.ShowInterstitial(UnlockNow);
        else UnlockNow();
    }

    void UnlockNow()
    {
        _unlocking = false;
        Rewards.MissionManager.Singleton?.AddCount(Rewards.MissionType.IslandReach, 1);
        _levelUpManager?.UnlockNextIsland();
        if (_unlockNextStageBtn != null) _unlockNextStageBtn.gameObject.SetActive(false);
    }
}
