using System.Collections;
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Rewards;

/// <summary>
/// Grass bundles drifting past the islands: the first a second after start, then every remote "GrassSpan" seconds,
/// each along one side of the rectangle around the islands for 40 seconds before it sinks away. A tapped bundle
/// becomes a fishing task for the task manager, which pays it at once or hands it to a character with a rod.
/// </summary>
public partial class GrassStreamManager : Behaviour, IRevenueTaskPublisher
{
    public const float DriftSeconds = 40f;
    public const string NAV_SHOWN_KEY = "GrassStreamNav_Shown";
    /// <summary>Seconds before the end of its drift in which an untapped bundle goes under.</summary>
    public const float SinkSeconds = 2f;

    public static GrassStreamManager? Singleton { get => SingletonSlot.Get<GrassStreamManager>(); set => SingletonSlot.Set(value); }

    public Camera? _mainCamera;
    public StageCameraManager? _cameraManager;
    public TappableObject? _grassPref;
    public int _generateSecondSpan = 50;
    public int _startSpan = 1;
    public ObjectIconPopViewManager? _iconPopViewManager;
    public int revenue = 50;
    public StageManager? _stageManager;
    /// <summary>Not wired: the amount reads the stored summed level (<see cref="LevelUpManager.SumLevel"/>), which needs no instance.</summary>
    public LevelUpManager? _levelUpManager;

    [DontCopy] Transform? _cameraTr;
    [DontCopy] List<Vector3> _positionCycle = new();
    [DontCopy] List<TransitionObjectData> _datas = new();
    [DontCopy] Routine? _countDownTimer;
    [DontCopy] float _CoolTime;
    [DontCopy] float _TaskDuration;

    public Action<IRevenueTask>? OnReadyTask { get; set; }
    public float CoolTime { get => _CoolTime; set => _CoolTime = value; }
    public float TaskDuration { get => _TaskDuration; set => _TaskDuration = value; }
    public void StartCoolTime() { }

    /// <summary>The drifting bundles; a character that pulls one in takes its record out.</summary>
    public List<TransitionObjectData> Datas => _datas;
    public IReadOnlyList<Vector3> PositionCycle => _positionCycle;

    /// <summary>Draws the start corner and the direction; tests and the automatic player make it repeatable.</summary>
    public static Func<Random> RandomSource
    {
        get => RunRandom<GrassStreamManager>.Source;
        set => RunRandom<GrassStreamManager>.Source = value;
    }

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (Singleton != this) return;
        _countDownTimer = DriftStream.Begin(this, _mainCamera, out _cameraTr, SetPos,
            () => _startSpan, () => Remote?.GrassSpan.Value ?? 23, Generate);
    }

    public void SetPos() => DriftStream.SetCorners(_positionCycle);

    static RemoteConfigDataStore? Remote => RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r : null;

    public void Generate()
    {
        if (_positionCycle.Count < 4 || _grassPref == null) return;
        var rnd = RandomSource();
        int i = rnd.Next(_positionCycle.Count);
        int bit = rnd.Next(2);
        Generate(i, bit);
    }

    public TransitionObjectData? Generate(int startCorner, int bit)
    {
        if (_positionCycle.Count < 4 || _grassPref == null) return null;
        var start = _positionCycle[startCorner];
        var goal = _positionCycle[TreasureChestManager.GoalCorner(startCorner, bit)];
        var bundle = Instantiate(_grassPref, transform);
        var tr = bundle.transform;
        tr.position = start;
        // lie across the drift, as if the current carried it
        var dir = goal - start;
        tr.rotation = Quat.Euler(0, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI + 90f, 0);
        var data = new TransitionObjectData(tr, start, goal, DriftSeconds, 0f);
        _datas.Add(data);

        Action? take = () => Take(data);
        void TakeOnce()
        {
            var t = take;
            take = null;
            t?.Invoke();
        }
        bundle.OnTap += TakeOnce;

        var template = _iconPopViewManager != null ? _iconPopViewManager.IconPref : null;
        if (ShouldShowHint())
        {
            if (template != null && template.FingerNav != null) template.FingerNav.SetActive(true);
            SetNavigationShown(true);
        }
        _iconPopViewManager?.Add(tr, () =>
        {
            TakeOnce();
            TapticActiveManager.Singleton?.Impact();
        });
        if (template != null && template.FingerNav != null) template.FingerNav.SetActive(false);
        return data;
    }

    /// <summary>
    /// The finger over a bundle, once per installation, after the first trip of the travel boat has started; not
    /// while the boat waits for its first collection or its first skip offer (those hints come first).
    /// </summary>
    static bool ShouldShowHint()
    {
        if (GetNavigationShown() || TravelBoatManager.GetIsFirstTravel()) return false;
        return TravelBoatManager.Singleton?.State switch
        {
            TravelBoatManager.TravelState.Completed => !TravelBoatManager.GetIsFirstTravelComp(),
            TravelBoatManager.TravelState.Traveling => !TravelBoatManager.GetIsFirstSkip(),
            _ => true,
        };
    }

    void Take(TransitionObjectData data)
    {
        // a bundle tapped under an ad is not taken
        if (InterfaceAdapter.Singleton?.AdManager is { IsShowingVideoAd: true }) return;
        if (OnReadyTask != null)
        {
            var task = new GrassFishingTask { ObjectData = data, Revenue = CalcRevenue() };
            task.OnComplete += () =>
            {
                MissionManager.Singleton?.AddCount(MissionType.StreamingGrassGetting, 1);
                if (data.Target) Destroy(data.Target.gameObject);
            };
            OnReadyTask(task);
        }
        if (data.Target) _iconPopViewManager?.Remove(data.Target);
        data.IsHeld = true;
        if (Remote?.InstTimingPattern.Value == 2) InterstitialGiftManager.Singleton?.ShowInterstitialIfNeed();
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        for (int i = 0; i < _datas.Count; i++)
        {
            var d = _datas[i];
            d.CurrentTime += step;
            if ((!d.IsHeld && d.CurrentTime >= d.Duration) || !d.Target)
            {
                if (d.Target)
                {
                    _iconPopViewManager?.Remove(d.Target);
                    Destroy(d.Target.gameObject);
                }
                _datas.RemoveAt(i);
                i--;
                continue;
            }
            d.Target.position = d.CurrentPos;
            if (!d.IsHeld && d.Target.GetComponentInChildren<FloatOnWater>() is { } f)
                f.Sink = Math.Clamp((d.CurrentTime - (d.Duration - SinkSeconds)) / SinkSeconds, 0f, 1f);
        }
    }

    public int CalcRevenue() =>
        (Remote?.GrassAmountPattern.Value ?? 2) == 2 ? revenue * LevelUpManager.SumLevel : revenue;

    public static bool GetNavigationShown() => Prefs.GetInt(NAV_SHOWN_KEY, -1) == 1;

    public static void SetNavigationShown(bool isShown) => Prefs.SetInt(NAV_SHOWN_KEY, isShown ? 1 : -1);
}
