using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Rewards;

namespace SketchIsles.Stage.Markers;

/// <summary>
/// One tappable marker in the world over every field whose next step can be bought, and over every empty spot where
/// one can be built. Tapping a marker opens the compact level-up view of its series.
/// </summary>
public class NextUpgradeFieldMarkerManager : Behaviour
{
    /// <summary>The interstitial gift, handed by the scene part when the scene has one.</summary>
    public InterstitialGiftManager? _interstitialGift;
    /// <summary>The haptics, handed by the scene part.</summary>
    public TapticActiveManager? _haptics;
    public StageManager? _stageManager;
    public LevelUpManager? _levelUpManager;
    public TappableObject? _markerPref;
    public StagesDataModelContainer? _stageDMContainer;
    public float _offsetY = 10f;
    public MarkerNavigationViewManager? _markerNavViewMng;


    [DontCopy] public List<(TappableObject Marker, int Price)> _markers = new();
    [DontCopy] bool _subscribed;

    public IReadOnlyList<(TappableObject Marker, int Price)> Markers => _markers;

    [DontCopy] bool _hintDue;

    protected override void Start() => Subscribe();

    // Hidden markers cannot carry the hint; once they are shown again (the first character is made) the hint is
    // worked out anew rather than waiting for the next purchase or coin change.
    protected override void OnEnable() => _hintDue = true;

    protected override void Update()
    {
        if (!_hintDue) return;
        _hintDue = false;
        if (_markers.Count > 0) ApplyHintRule();
    }

    /// <summary>Connects to the managers; must happen before the stage manager subscribes, so the markers exist when the fields are placed.</summary>
    public void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_levelUpManager != null)
        {
            _levelUpManager.OnInit += _ => Init();
            _levelUpManager.OnUnlockNextStage += _ => Init();
            _levelUpManager.OnLevelUp += OnLevelUp;
            _levelUpManager.OnUpdateView += ApplyHintRule;
        }
        if (_stageManager != null)
        {
            _stageManager.OnInitField += _ => SetMarkerPositions();
            _stageManager.OnCreatedNewFieldObject += _ => SetMarkerPositions();
        }
        // the level-up manager may have announced itself before this component started
        if (_levelUpManager != null && _levelUpManager.IsInited && _markers.Count == 0)
        {
            Init();
            SetMarkerPositions();
        }
    }

    StagesDataModel? DM
    {
        get
        {
            var container = _stageDMContainer ?? _levelUpManager?._stagesDMContainer;
            return container != null ? container.Model : null;
        }
    }

    /// <summary>The series of the open islands in the level-up manager's flat order.</summary>
    List<ILevelUpSeries> FlatSeries() => DM?.ActivatedIslands.SelectMany(i => i.Values).ToList() ?? new();

    public void Init()
    {
        foreach (var (marker, _) in _markers)
            if (marker) Destroy(marker.gameObject);
        _markers.Clear();
        if (_markerPref == null) return;
        var series = FlatSeries();
        for (int i = 0; i < series.Count; i++)
        {
            int index = i;
            var marker = Instantiate(_markerPref, transform);
            marker.gameObject.SetActive(false);
            _markers.Add((marker, series[i].NextCommand?.NeedCoin ?? 0));
            marker.OnTap += () =>
            {
                if (_haptics != null) _haptics.Impact();
                _levelUpManager?.ShowCompactLevelUpView(index);
                if (InstTimingPattern == 2 && _interstitialGift != null) _interstitialGift.ShowInterstitialIfNeed();
            };
        }
    }

    static int InstTimingPattern => RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r.InstTimingPattern.Value : 1;

    public void SetMarkerPositions()
    {
        var series = FlatSeries();
        for (int i = 0; i < series.Count && i < _markers.Count; i++) SetMarkerPosition(series[i], _markers[i].Marker.transform);
    }

    /// <summary>Shows the marker over the series' next build spot or field, or hides it when there is nothing to buy there.</summary>
    public void SetMarkerPosition(ILevelUpSeries series, Transform marker)
    {
        var point = MarkerPoint(series);
        if (point is { } p)
        {
            marker.position = p + new Vector3(0, _offsetY, 0);
            if (!marker.gameObject.activeSelf) marker.gameObject.SetActive(true);
        }
        else if (marker.gameObject.activeSelf) marker.gameObject.SetActive(false);
    }

    /// <summary>Where the marker of a series goes, or null when it is not shown.</summary>
    public Vector3? MarkerPoint(ILevelUpSeries series)
    {
        if (series.IsCompleted || series.NextCommand is not { } next) return null;
        if (_levelUpManager != null)
        {
            if (_levelUpManager.GetRemainingRequire(series).Count > 0) return null;
            // the step's work is already bought and running
            if (_levelUpManager.PendingTasks.ContainsKey(next.Command.Id)) return null;
        }
        switch (next.Command)
        {
            case FieldBuildCommand build:
                return StageManager.GetVectorPosition(build.Position);
            case FieldUpgradeCommand upgrade:
                if (_stageManager != null && _stageManager.FieldInstances.TryGetValue(upgrade.Id, out var view) && view.gameObject)
                    return view.MarkerTarget;
                var lastBuild = series.GetAppliedCommands().OfType<FieldBuildCommand>().LastOrDefault();
                return lastBuild != null ? StageManager.GetVectorPosition(lastBuild.Position) : null;
            default:
                return null;
        }
    }

    void OnLevelUp(ILevelUpCommand com)
    {
        var series = FlatSeries();
        for (int i = 0; i < series.Count && i < _markers.Count; i++)
        {
            var marker = _markers[i].Marker;
            SetMarkerPosition(series[i], marker.transform);
            if (series[i].IsCompleted || series[i].NextCommand?.Command.Id == com.Id) marker.gameObject.SetActive(false);
        }
        ApplyHintRule();
    }

    /// <summary>The pointing hint only on the first island of the first area, until enough levels are bought.</summary>
    public void ApplyHintRule()
    {
        if (_markerNavViewMng == null || _levelUpManager == null) return;
        var at = StagesDataModel.CurrentStageSource.CurrentStageIndex ?? new StageIndexData(0, 0);
        int fingerNavLevel = RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r.FingerNavLevel.Value : 20;
        if (_levelUpManager.LevelUpEnabledCount > 0 && at.StageIndex == 0 && at.IslandIndex == 0 && LevelUpManager.SumLevel < fingerNavLevel)
        {
            _markerNavViewMng.ShowMarkerNav(_levelUpManager.LevelUpEnableIndexes);
        }
        else
        {
            _markerNavViewMng.HideMarkerNav();
            _markerNavViewMng.HideCompactViewNav();
        }
    }
}
