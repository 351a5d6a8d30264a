using R3;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.UI;

namespace SketchIsles.Stage;

/// <summary>
/// The buying desk of the field series: turns the open islands of the area into view states for the level-up list
/// and the compact view, decides how each next step can be bought, takes the coins, raises the level and announces
/// what was applied so the stage can build it. Also unlocks the next island and announces bridges.
/// </summary>
public class LevelUpManager : Behaviour
{
    /// <summary>The open islands of one area may hold at most this many series in all.</summary>
    public const int Capacity = 200;
    public const string SUM_LEVEL = "SUM_LEVEL";

    public TabsControl? _tabsControl;
    public GameObject? _comactViewGroup;
    public Button? _compactViewGroupCloseBtn;
    public LevelUpItemView? _compactLevelUpView;
    public LevelUpSeriesOfStageGenerator? _seriesGenerator;
    public GameObject? _badge;
    public Text? _badgeNumText;
    public StagesDataModelContainer? _stagesDMContainer;

    /// <summary>Applied commands per open island, raised once the store is loaded.</summary>
    public event Action<List<List<ILevelUpCommand>>> OnInit = delegate { };
    /// <summary>Applied commands of a newly unlocked island.</summary>
    public event Action<List<ILevelUpCommand>> OnUnlockNextStage = delegate { };
    /// <summary>A field series gained a level; the argument is its latest command.</summary>
    public event Action<ILevelUpCommand> OnLevelUp = delegate { };
    /// <summary>A field's view was upgraded; the argument is the view change command.</summary>
    public event Action<ILevelUpCommand> OnChangeFieldView = delegate { };
    public event Action OnUpdateView = delegate { };
    public event Action<BridgeData> OnBridgeCreate = delegate { };

    /// <summary>Build and upgrade tasks bought but not finished, by command id (the task manager fills and empties it).</summary>
    public Dictionary<int, ITask> PendingTasks = new();
    public int LevelUpEnabledCount;
    public List<int> LevelUpEnableIndexes = new();

    readonly ViewState[] _statesAll = new ViewState[Capacity];
    readonly bool[] _visibles = new bool[Capacity];
    int _seriesIndex;
    int _stateCount;

    // Rewarded ads reach the desk through these two hooks; the scene points them at the ad flow.
    /// <summary>True when a rewarded advertisement could be shown now.</summary>
    public Func<bool> IsRewardedAdReady = () => false;
    /// <summary>Shows a rewarded advertisement and runs the action only when the reward was earned.</summary>
    public Action<Action> ShowRewardedAd = _ => { };


    bool _inited;
    bool _positionsApplied;
    bool _warnedCapacity;
    int _loggedIslandIndex = int.MinValue;
    IDisposable? _coinSubscription;

    public StagesDataModel DM => _stagesDMContainer != null ? _stagesDMContainer.Model : throw new InvalidOperationException("LevelUpManager has no model container");

    public bool IsInited => _inited;

    /// <summary>The number of field level-ups ever bought.</summary>
    public static int SumLevel
    {
        get => Prefs.GetInt(SUM_LEVEL, 0);
        set => Prefs.SetInt(SUM_LEVEL, value);
    }

    /// <summary>The view states of the last list update, in flat order (all series of the open islands).</summary>
    public ReadOnlySpan<ViewState> States => _statesAll.AsSpan(0, _stateCount);

    public bool IsVisibleChangeView(int flatIndex) => flatIndex >= 0 && flatIndex < _stateCount && _visibles[flatIndex];

    protected override void Start()
    {
        var dm = DM;
        dm.OnLevelUp += HandleSeriesLevelUp;
        dm.OnFieldUpgraded += HandleFieldUpgraded;
        if (dm.IsInited) Init(dm);
        else dm.OnInit += () => Init(dm);
    }

    int _lastPendingCount;
    float _nextProgressRefresh;
    /// <summary>Real seconds between list refreshes while a bought step's task runs (its progress bar moves).</summary>
    public float _progressRefreshInterval = 0.2f;

    protected override void Update()
    {
        if (!_inited) return;
        var pending = PendingTasks.Count;
        if (pending == _lastPendingCount && (pending == 0 || Time.unscaledTime < _nextProgressRefresh)) return;
        _lastPendingCount = pending;
        _nextProgressRefresh = Time.unscaledTime + _progressRefreshInterval;
        UpdateLevelUpItemListView();
    }

    protected override void OnDestroy()
    {
        _coinSubscription?.Dispose();
        _coinSubscription = null;
    }

    public void Init(StagesDataModel dm)
    {
        if (_inited) return;
        _inited = true;

        // Island tables are island-local; the offsets place them in the area's common grid, once per load.
        if (!_positionsApplied && _seriesGenerator != null)
        {
            _positionsApplied = true;
            _seriesGenerator.ApplyPosition(dm.CurrentStage, Current(dm).StageIndex);
        }

        var islands = dm.CurrentStage;
        for (var k = 0; k < islands.Count; k++)
            foreach (var s in islands[k].Values)
                if (s is LevelUpSeries ls) ls.ApplyStageIndex(k);

        if (_tabsControl != null)
        {
            _tabsControl.Init(islands.Select(i => i.Label).ToList());
            ShowLatestTab();
            foreach (var content in _tabsControl.Contents)
            {
                content.OnUpgradeBtnTapped += OnListBuyTapped;
                content.OnChangeViewBtnTapped += OnChangeViewTapped;
            }
        }
        if (_compactLevelUpView != null) _compactLevelUpView.OnUpgradeBtnTapped += OnCompactBuyTapped;
        if (_compactViewGroupCloseBtn != null) _compactViewGroupCloseBtn.onClick.AddListener(HideCompactView);

        var wallet = TotalCoinObserver.Singleton;
        if (wallet != null) _coinSubscription = wallet.Coin.Subscribe(_ => UpdateLevelUpItemListView());
        else Log.Warning("LevelUpManager: no coin wallet in the scene");

        var current = Current(dm).IslandIndex;
        foreach (var group in dm.CurrentStageBridges)
            if (group.StageIndex <= current)
                foreach (var b in group.Datas) OnBridgeCreate(b);

        var perIsland = new List<List<ILevelUpCommand>>();
        foreach (var island in dm.ActivatedIslands)
        {
            var list = new List<ILevelUpCommand>();
            foreach (var s in island.Values)
            {
                list.AddRange(s.GetAppliedCommands());
                if (dm.GetFieldViewUpgradedState(s.Info.Id)) list.Add(CreateFieldUpdateCommand(s));
            }
            perIsland.Add(list);
        }
        OnInit(perIsland);

        UpdateLevelUpItemListView();
        HideCompactView();
    }

    public void HideCompactView()
    {
        if (_comactViewGroup != null) _comactViewGroup.SetActive(false);
    }

    static StageIndexData Current(StagesDataModel dm) => dm.CurrentStageIndex ?? default;

    int Balance => TotalCoinObserver.Singleton?.Coin.Value ?? 0;

    // ---- view states ----

    public ViewState ConvertSeriesToViewState(ILevelUpSeries series, int balance, List<StageLevelSeriesList> islands) =>
        ConvertSeriesToViewState(series, balance, islands, null);

    /// <summary>
    /// The state of one series; when nothing differs from <paramref name="previous"/> (the state shown last at the same
    /// place) that object is returned again, so an unchanged list costs no new objects on a coin change.
    /// </summary>
    ViewState ConvertSeriesToViewState(ILevelUpSeries series, int balance, List<StageLevelSeriesList> islands, ViewState? previous)
    {
        if (previous != null && previous.Id != series.Info.Id) previous = null;
        var next = series.NextCommand;
        CompleteState complete;
        ProgressingState progress = ProgressingState.NotProgressing.Instance;
        var enable = LevelUpEnableType.Cannot;

        if (series.IsCompleted || next == null)
        {
            complete = CompleteState.Complete.Instance;
            // the last step is bought, but it is done only once its work is
            if (LatestOf(series) is { } last && PendingTasks.TryGetValue(last.Id, out var lastTask))
                progress = new ProgressingState.Progressing(ProgressRate(lastTask));
        }
        else
        {
            var scratch = _requiredScratch;
            scratch.Clear();
            var requires = next.Command.Requires;
            for (var i = 0; i < requires.Count; i++)
            {
                var req = requires[i];
                var other = FindSeries(islands, req.SeriesId);
                if (other == null)
                {
                    if (_warnedRequirements.Add((series.Info.Id, req.SeriesId)))
                        Log.Warning($"LevelUpManager: series {series.Info.Id} requires unknown series {req.SeriesId}; requirement skipped");
                    continue;
                }
                var missing = req.Level - other.CurrentLevel;
                if (missing > 0) scratch.Add((other.Info.Icon, missing));
            }
            var hasRequired = scratch.Count > 0;
            if (previous?.CompleteState is CompleteState.NotComplete p && p.NextCoin == next.NeedCoin
                && p.CurrentComp == series.CurrentLevel && SameRequirements(p.Required, scratch))
                complete = p;
            else
            {
                var required = new List<RequireMaterial>(scratch.Count);
                foreach (var (icon, level) in scratch) required.Add(new RequireMaterial(icon, level));
                complete = new CompleteState.NotComplete(next.NeedCoin, series.CurrentLevel, required);
            }

            if (PendingTasks.TryGetValue(next.Command.Id, out var task))
                progress = new ProgressingState.Progressing(ProgressRate(task));

            if (!hasRequired && progress is ProgressingState.NotProgressing)
            {
                if (balance >= next.NeedCoin) enable = LevelUpEnableType.WithBuy;
                else if (IsRewardedAdReady()) enable = LevelUpEnableType.WithAd;
            }
        }

        var effect = EffectOf(LatestOf(series));
        if (effect is EffectState.NoEffect && next != null) effect = EffectOf(next.Command);
        var isBuild = next?.Command is FieldBuildCommand;

        if (previous != null && ReferenceEquals(previous.CompleteState, complete) && ReferenceEquals(previous.ProgressingState, progress)
            && ReferenceEquals(previous.EffectDescription, effect) && previous.LevelUpEnable == enable && previous.Max == series.Count
            && previous.Name == series.Info.Name && previous.ItemImage == series.Info.Icon && previous.IsBuildStep == isBuild)
            return previous;

        return new ViewState
        {
            Id = series.Info.Id,
            ItemImage = series.Info.Icon,
            ItemRawImage = null,
            Name = series.Info.Name,
            Max = series.Count,
            EffectDescription = effect,
            CompleteState = complete,
            LevelUpEnable = enable,
            ProgressingState = progress,
            IsBuildStep = isBuild,
        };
    }

    readonly HashSet<(int, int)> _warnedRequirements = new();
    readonly List<(Sprite? icon, int level)> _requiredScratch = new();

    static bool SameRequirements(List<RequireMaterial> shown, List<(Sprite? icon, int level)> now)
    {
        if (shown.Count != now.Count) return false;
        for (var i = 0; i < now.Count; i++)
            if (shown[i].Icon != now[i].icon || shown[i].Level != now[i].level) return false;
        return true;
    }
    readonly Dictionary<ILevelUpCommand, EffectState> _effects = new(ReferenceEqualityComparer.Instance);

    /// <summary>The effect line of a command, made once per command (commands do not change their effect).</summary>
    EffectState EffectOf(ILevelUpCommand? command)
    {
        if (command == null) return EffectState.NoEffect.Instance;
        if (_effects.TryGetValue(command, out var e)) return e;
        var text = GetEffectString(command);
        e = text.Length > 0 ? new EffectState.HasEffect(text) : EffectState.NoEffect.Instance;
        _effects[command] = e;
        return e;
    }

    /// <summary>The last applied command, without building the applied list.</summary>
    static ILevelUpCommand? LatestOf(ILevelUpSeries series)
    {
        if (series is not LevelUpSeries ls) return series.LatestCommand;
        var bought = Math.Min(ls.CurrentLevel, ls.Count);
        if (bought > 0) return ls.CommandsForSale[bought - 1].Command;
        return ls.DefaultCommands.Count > 0 ? ls.DefaultCommands[^1] : null;
    }

    /// <summary>Share of a pending task's work done: 0 until it starts, then elapsed over duration.</summary>
    public static float ProgressRate(ITask task)
    {
        if (task.StartTime < 0) return 0f;
        if (task.TaskDuration <= 0) return 1f;
        return Mathf.Clamp01((Time.time - task.StartTime) / task.TaskDuration);
    }

    static ILevelUpSeries? FindSeries(List<StageLevelSeriesList> islands, int seriesId)
    {
        for (var i = 0; i < islands.Count; i++)
        {
            var values = islands[i].Values;
            for (var j = 0; j < values.Count; j++)
                if (values[j].Info.Id == seriesId) return values[j];
        }
        return null;
    }

    public static string GetEffectString(ILevelUpCommand? command)
    {
        if (command is not IHasEffect he) return "";
        return he.LevelEffect switch
        {
            LESolo solo => "+" + AmountFormatter.LargeAmountString(solo.Revenue, false),
            LEMulti multi => "+" + multi.Magnification.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
            _ => "",
        };
    }

    public List<RequiredLevel> GetRemainingRequire(ILevelUpSeries series)
    {
        var result = new List<RequiredLevel>();
        var next = series.NextCommand;
        if (series.IsCompleted || next == null) return result;
        var islands = DM.CurrentStage;
        foreach (var req in next.Command.Requires)
        {
            var other = FindSeries(islands, req.SeriesId);
            if (other == null) continue;
            var missing = req.Level - other.CurrentLevel;
            if (missing > 0) result.Add(new RequiredLevel(req.SeriesId, missing));
        }
        return result;
    }

    /// <summary>Rebuilds every view state of the open islands and hands them to the tabs, the badge and the compact view.</summary>
    public void UpdateLevelUpItemListView()
    {
        if (!_inited) return;
        var dm = DM;
        var open = dm.ActivatedIslands;
        var n = _tabsControl != null ? Math.Min(open.Count, _tabsControl.Count) : open.Count;
        var currentIsland = Current(dm).IslandIndex;
        if (currentIsland != _loggedIslandIndex)
        {
            // Said once per change: this runs on every coin change.
            _loggedIslandIndex = currentIsland;
            Log.Debug("CurrentStageIndex: " + currentIsland);
        }

        _tabsControl?.SetOpenCount(n);
        var balance = Balance;
        var islands = dm.CurrentStage;
        var p = 0;
        for (var k = 0; k < n; k++)
        {
            var start = p;
            var values = open[k].Values;
            for (var j = 0; j < values.Count; j++)
            {
                if (p >= Capacity)
                {
                    if (!_warnedCapacity)
                    {
                        _warnedCapacity = true;
                        Log.Warning($"LevelUpManager: more than {Capacity} series on the open islands; the rest are not listed");
                    }
                    break;
                }
                var series = values[j];
                var state = ConvertSeriesToViewState(series, balance, islands, _statesAll[p]);
                _statesAll[p] = state;
                _visibles[p] = state.IsCompleted && j > 0
                    && (LatestOf(series) is not { } latest || !PendingTasks.ContainsKey(latest.Id))
                    && !IsViewUpgraded(dm, series);
                p++;
            }
            _tabsControl?.UpdateView(k, _statesAll, _visibles, start, p - start);
        }
        _stateCount = p;

        LevelUpEnableIndexes.Clear();
        for (var i = 0; i < p; i++)
            if (_statesAll[i].LevelUpEnable is LevelUpEnableType.WithBuy or LevelUpEnableType.WithAd) LevelUpEnableIndexes.Add(i);
        LevelUpEnabledCount = LevelUpEnableIndexes.Count;
        UpdateBadge(LevelUpEnabledCount);

        if (p > 0)
        {
            if (_seriesIndex >= p) _seriesIndex = 0;
            _compactLevelUpView?.UpdateView(_statesAll[_seriesIndex]);
            OnUpdateView();
        }
    }

    /// <summary>The store's view change flag of an open series, read without searching the islands again.</summary>
    static bool IsViewUpgraded(StagesDataModel dm, ILevelUpSeries series) =>
        dm._viewChangeStates.TryGetValue(StagesDataModel.GetSeriesFieldViewChangeStateKey(series, Current(dm).StageIndex), out var v) && v;

    /// <summary>The badge text for a number of buyable steps; empty when the badge is hidden.</summary>
    public static string BadgeText(int count) => count <= 0 ? "" : count > 9 ? "9+" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void UpdateBadge(int count)
    {
        if (_badge == null) return;
        var show = count > 0;
        if (_badge.activeSelf != show) _badge.SetActive(show);
        if (show && _badgeNumText != null) _badgeNumText.text = BadgeText(count);
    }

    public void ShowLatestTab()
    {
        // The tab of the island being shown (the reached one when the area is the latest).
        _tabsControl?.SetToggle(Current(DM).IslandIndex);
    }

    public void ShowCompactLevelUpView(int seriesIndex)
    {
        if (!_inited) return;
        var dm = DM;
        var islands = dm.CurrentStage;
        var balance = Balance;
        var p = 0;
        foreach (var island in dm.ActivatedIslands)
            foreach (var series in island.Values)
            {
                if (p >= Capacity) break;
                _statesAll[p++] = ConvertSeriesToViewState(series, balance, islands);
            }
        _stateCount = Math.Max(_stateCount, p);
        if (seriesIndex < 0 || seriesIndex >= p)
        {
            Log.Warning($"LevelUpManager: no series at list position {seriesIndex}");
            return;
        }
        _seriesIndex = seriesIndex;
        _compactLevelUpView?.UpdateView(_statesAll[seriesIndex]);
        if (_comactViewGroup != null) _comactViewGroup.SetActive(true);
    }

    // ---- buying ----

    int _lastTapFrame = -1;

    void OnListBuyTapped(ViewState state) => OnBuyTapped(state, compact: false);

    void OnCompactBuyTapped(ViewState state) => OnBuyTapped(state, compact: true);

    // Two taps in one frame (two fingers, or the list and the compact view) would each see the refreshed list
    // and buy the following step too; one purchase per frame.
    void OnBuyTapped(ViewState state, bool compact)
    {
        if (_lastTapFrame == Time.frameCount)
        {
            Log.Info($"LevelUpManager: second buy tap in frame {Time.frameCount} ignored");
            return;
        }
        _lastTapFrame = Time.frameCount;
        Buy(state, compact);
    }

    /// <summary>What a tap on a buy button does: an ad first for <c>WithAd</c>, then the purchase and a list refresh.</summary>
    public void Buy(ViewState state, bool compact)
    {
        switch (state.LevelUpEnable)
        {
            case LevelUpEnableType.WithAd:
                ShowRewardedAd(() =>
                {
                    LevelUp(state);
                    UpdateLevelUpItemListView();
                    if (compact) HideCompactView();
                });
                break;
            case LevelUpEnableType.WithBuy:
                LevelUp(state);
                UpdateLevelUpItemListView();
                break;
        }
    }

    /// <summary>Buys the step the state shows: takes its coins (unless paid by an ad) and raises the series level.</summary>
    public void LevelUp(ViewState state)
    {
        if (state.CompleteState is not CompleteState.NotComplete nc) return;
        var dm = DM;
        var series = FindSeries(dm.ActivatedIslands, state.Id);
        if (series == null) return;
        // A state made before the last purchase (a second tap in the same frame, a late ad reward) would buy the
        // following step at this step's price.
        if (series.CurrentLevel != nc.CurrentComp || series.IsCompleted)
        {
            Log.Info($"LevelUpManager: series {state.Id} has moved on since this offer was shown; nothing bought");
            return;
        }
        var wallet = TotalCoinObserver.Singleton;
        if (state.LevelUpEnable == LevelUpEnableType.WithBuy && (wallet == null || wallet.Coin.Value - nc.NextCoin < 0)) return;
        // the coins and the step they bought, together
        Prefs.Batch(() =>
        {
            if (state.LevelUpEnable == LevelUpEnableType.WithBuy) wallet!.Coin.Value -= nc.NextCoin;
            dm.LevelUp(state.Id);
        });
    }

    void HandleSeriesLevelUp(ILevelUpSeries series)
    {
        var latest = series.LatestCommand;
        if (latest is FieldBuildCommand fbc) Rewards.MissionManager.Singleton?.AddCount(fbc.Type, 1);
        if (latest != null) OnLevelUp(latest);
        var sum = SumLevel + 1;
        SumLevel = sum;
        var dm = DM;
        var area = Current(dm).StageIndex;
        EventSender.Singleton?.PostLevelUp(area, sum);
        var applied = series.GetAppliedCommands();
        if (applied.Count > 0 && applied[0] is FieldBuildCommand first)
            EventSender.Singleton?.PostLevelUp2(area, Current(dm).IslandIndex, first.Type, series.CurrentLevel);
    }

    // ---- field view upgrade ----

    void OnChangeViewTapped(ViewState state)
    {
        ShowRewardedAd(() =>
        {
            ChangeView(state);
            UpdateLevelUpItemListView();
        });
    }

    public void ChangeView(ViewState state)
    {
        var dm = DM;
        // Paid once: a second reward for the same field would upgrade it twice.
        if (dm.GetFieldViewUpgradedState(state.Id)) return;
        dm.UpgradeFieldView(state.Id);
    }

    void HandleFieldUpgraded(ILevelUpSeries series)
    {
        var cmd = CreateFieldUpdateCommand(series);
        if (series.LatestCommand is FieldBuildCommand or FieldUpgradeCommand) OnChangeFieldView(cmd);
    }

    public static FieldUpgradeCommand CreateFieldUpdateCommand(ILevelUpSeries series)
    {
        var latest = series.LatestCommand;
        if (latest is not (FieldBuildCommand or FieldUpgradeCommand)) return new FieldUpgradeCommand();
        var effect = ((IHasEffect)latest).LevelEffect;
        ILevelEffect derived = effect switch
        {
            LESolo solo => new LESolo((int)(solo.Revenue * 1.1f)),
            LEMulti multi => new LEMulti(multi.Magnification),
            _ => new LENone(),
        };
        return new FieldUpgradeCommand
        {
            _Id = latest.Id,
            Effect = derived,
            StageIndex = latest is IStageFieldCommand sf ? sf.StageIndex : 0,
        };
    }

    // ---- islands ----

    public void UnlockNextIsland()
    {
        var dm = DM;
        var next = (dm.ReachedStageIndex ?? default).IslandIndex + 1;
        if (!dm.UnlockIsland(next))
        {
            Log.Warning($"LevelUpManager: island {next} cannot be unlocked");
            return;
        }
        var current = Current(dm).IslandIndex;
        foreach (var group in dm.CurrentStageBridges)
            if (group.StageIndex == current)
                foreach (var b in group.Datas) OnBridgeCreate(b);
        ShowLatestTab();
        var commands = new List<ILevelUpCommand>();
        if (dm.CurrentIsland is { } island)
            foreach (var s in island.Values) commands.AddRange(s.GetAppliedCommands());
        OnUnlockNextStage(commands);
        // The new island's tab is filled now rather than at the next coin change.
        UpdateLevelUpItemListView();
    }
}
