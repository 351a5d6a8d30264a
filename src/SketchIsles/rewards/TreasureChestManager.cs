using System.Collections;
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Rewards;

/// <summary>
/// Every <see cref="_generateSecondSpan"/> real seconds a chest emerges at a corner of the rectangle around the
/// islands and drifts along one side to the next corner, where it vanishes unless tapped. A tap opens the panel;
/// watching a rewarded ad shows the amount in a second panel whose button pays it.
/// </summary>
public partial class TreasureChestManager : Behaviour
{
    public const float DriftSeconds = 25f;
    /// <summary>
    /// Once at its corner a chest sinks away over this long, and a tap meanwhile still opens it: a player who reached
    /// for it just as it left still gets it.
    /// </summary>
    public const float GraceSeconds = 1f;

    public static TreasureChestManager? Singleton { get => SingletonSlot.Get<TreasureChestManager>(); set => SingletonSlot.Set(value); }

    public Camera? _mainCamera;
    public TappableObject? _treasureChestPref;
    public int _generateSecondSpan = 50;
    public ObjectIconPopViewManager? _iconPopViewManager;
    public HasRewardView? _panelBefore;
    public GetGiftPanel? _panelAfter;
    public OfflineRewardManager? _offlineRwdMng;
    public StageManager? _stageManager;
    public LevelUpManager? _levelUpManager;
    /// <summary>Kept for the scene; the amount comes from <see cref="CalcRevenue"/>.</summary>
    public int revenue = 250;
    /// <summary>The markers at the view's edge; they know the part of the screen the heads-up display leaves clear.</summary>
    public EdgeMarkers? _edgeMarkers;
    /// <summary>Plays the coins' flight to the counter when the second panel pays.</summary>
    public DiamondAnimator? _coinAnimator;

    [DontCopy] Transform? _cameraTr;
    [DontCopy] List<Vector3> _positionCycle = new();
    [DontCopy] List<TransitionObjectData> _datas = new();
    [DontCopy] Routine? _countDownTimer;
    [DontCopy] bool _wired;

    public List<TransitionObjectData> Datas => _datas;
    public IReadOnlyList<Vector3> PositionCycle => _positionCycle;

    /// <summary>Draws the start corner and the direction; tests and the automatic player make it repeatable.</summary>
    public static Func<Random> RandomSource
    {
        get => RunRandom<TreasureChestManager>.Source;
        set => RunRandom<TreasureChestManager>.Source = value;
    }

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (Singleton != this) return;
        Wire();
        _countDownTimer = DriftStream.Begin(this, _mainCamera, out _cameraTr, SetPos,
            () => _generateSecondSpan, () => _generateSecondSpan, Generate);
    }

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (_panelBefore != null) _panelBefore.OnClaim += Claim;
        if (_panelAfter != null && _panelAfter.Clickable is { } pay) pay.onClick.AddListener(PayAfterPanel);
    }

    /// <summary>The four corners, one and a half cells outside the bounds of everything built.</summary>
    public void SetPos() => DriftStream.SetCorners(_positionCycle);

    /// <summary>The drift rectangle's corners in order: near left, near right, far right, far left.</summary>
    public static IEnumerable<Vector3> Corners(StageSizeManager size)
    {
        yield return StageManager.GetVectorPosition(size.ColMin - 1.5f, size.RowMin - 1.5f);
        yield return StageManager.GetVectorPosition(size.ColMax + 1.5f, size.RowMin - 1.5f);
        yield return StageManager.GetVectorPosition(size.ColMax + 1.5f, size.RowMax + 1.5f);
        yield return StageManager.GetVectorPosition(size.ColMin - 1.5f, size.RowMax + 1.5f);
    }

    /// <summary>The goal corner: one step back for bit 0, one step on for bit 1.</summary>
    public static int GoalCorner(int start, int bit) => bit == 0 ? (start + 3) % 4 : (start + 1) % 4;

    /// <summary>Spawns one chest at a random corner, drifting to a neighbouring one.</summary>
    public void Generate()
    {
        if (_positionCycle.Count < 4 || _treasureChestPref == null) return;
        var rnd = RandomSource();
        int i = rnd.Next(4);
        int bit = rnd.Next(2);
        Generate(i, bit);
    }

    public TransitionObjectData? Generate(int startCorner, int bit)
    {
        if (_positionCycle.Count < 4 || _treasureChestPref == null) return null;
        var (start, goal) = KeepInView(_positionCycle[startCorner], _positionCycle[GoalCorner(startCorner, bit)]);
        var chest = Instantiate(_treasureChestPref, transform);
        var tr = chest.transform;
        tr.position = start;
        var e = _cameraTr != null ? _cameraTr.eulerAngles : Vector3.Zero;
        tr.rotation = Quat.Euler(-e.X, e.Y + 180f, 0f);
        var data = new TransitionObjectData(tr, start, goal, DriftSeconds, 0f);
        _datas.Add(data);
        void OnTapped() => Open(data);
        chest.OnTap += OnTapped;
        _iconPopViewManager?.Add(tr, OnTapped);
        return data;
    }

    /// <summary>
    /// The drift's ends, each pulled towards the middle of the view until it shows in the part of the screen the
    /// heads-up display leaves free (with a margin for the chest's icon), so a chest is not born behind the coin bar
    /// or off the screen's edge. A view that does not look at the ground keeps the corners.
    /// </summary>
    (Vector3 Start, Vector3 Goal) KeepInView(Vector3 start, Vector3 goal)
    {
        var cam = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        if (cam == null || StageCameraManager.Singleton is not { } view || view.GroundAtViewCentre() is not { } middle)
            return (start, goal);
        var free = _edgeMarkers != null ? _edgeMarkers.ClearViewport() : view.FreeViewport;
        // room for the chest itself and its icon above it
        var inner = new Rect(free.x + free.width * 0.05f, free.y + free.height * 0.05f, free.width * 0.9f, free.height * 0.8f);
        middle.Y = start.Y;
        return (Pull(start), Pull(goal));

        bool Shows(Vector3 p)
        {
            var v = cam.WorldToViewportPoint(p);
            return v.Z > 0 && inner.Contains(new Vector2(v.X, v.Y));
        }

        Vector3 Pull(Vector3 corner)
        {
            if (Shows(corner) || !Shows(middle)) return corner;
            float inside = 0f, outside = 1f;
            for (int i = 0; i < 20; i++)
            {
                float mid = (inside + outside) * 0.5f;
                if (Shows(Vector3.Lerp(middle, corner, mid))) inside = mid;
                else outside = mid;
            }
            return Vector3.Lerp(middle, corner, inside);
        }
    }

    protected override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        for (int i = 0; i < _datas.Count; i++)
        {
            var d = _datas[i];
            d.CurrentTime += step;
            if (d.CurrentTime >= d.Duration + GraceSeconds || !d.Target)
            {
                Drop(d);
                _datas.RemoveAt(i);
                i--;
                continue;
            }
            d.Target.position = d.CurrentPos;
            if (d.CurrentTime > d.Duration && d.Target.GetComponentInChildren<FloatOnWater>() is { } bob)
                bob.Sink = (d.CurrentTime - d.Duration) / GraceSeconds;
        }
    }

    /// <summary>Whether the chest has reached its corner and is sinking away (a tap still opens it).</summary>
    public static bool IsLeaving(TransitionObjectData d) => d.CurrentTime >= d.Duration;

    void Drop(TransitionObjectData d)
    {
        if (d.Target) _iconPopViewManager?.Remove(d.Target);
        if (d.Target) Destroy(d.Target.gameObject);
    }

    static bool AdOnScreen()
    {
        var ads = InterfaceAdapter.Singleton?.AdManager ?? IAdManager.Instance;
        return ads != null && ads.IsShowingVideoAd;
    }

    /// <summary>A tap on a chest or its icon: the chest goes and its panel opens (not while an ad shows).</summary>
    void Open(TransitionObjectData data)
    {
        if (AdOnScreen() || !_datas.Contains(data)) return;
        Drop(data);
        _datas.Remove(data);
        if (_panelBefore == null) return;
        _panelBefore.SetRewardAmount(CalcRevenue());
        _panelBefore.gameObject.SetActive(true);
    }

    void Claim(int amount)
    {
        if (_panelBefore == null || !_panelBefore.gameObject.activeSelf) return;
        var offline = _offlineRwdMng != null ? _offlineRwdMng : OfflineRewardManager.Singleton;
        if (offline != null) offline.IsAdShowing = true;
        RewardIntegrator.Singleton?.ShowReward(() =>
        {
            // the panel may have been closed while the ad played: the reward still belongs to this chest
            _panelBefore.gameObject.SetActive(false);
            if (_panelAfter != null)
            {
                _panelAfter.SetAmount(amount);
                _panelAfter.gameObject.SetActive(true);
            }
            if (offline != null) offline.IsAdShowing = false;
            MissionManager.Singleton?.AddCount(MissionType.TresureBoxGetting, 1);
            EventSender.Singleton?.PostOnOpenTreasureBox();
        });
    }

    void PayAfterPanel()
    {
        if (_panelAfter == null || !_panelAfter.gameObject.activeSelf) return;
        int amount = _panelAfter.Amount;
        _panelAfter.gameObject.SetActive(false);
        TotalCoinObserver.Singleton?.Earn(amount, CoinSource.Chests);
        if (_coinAnimator != null && _coinAnimator)
        {
            if (_coinAnimator.From != null) _coinAnimator.From.localPosition = Vector3.Zero;
            _coinAnimator.PlayAnimation(10, amount);
        }
    }

    /// <summary>n × n × base coins, n the islands reached in the area, the base by n from the remote values.</summary>
    public int CalcRevenue()
    {
        int n = _levelUpManager != null ? _levelUpManager.DM.AlreadyReachedIslandCountWithCurrentStage : 1;
        return CalcRevenue(n, RemoteConfigDataStore.Instance is { } r && Object.IsAlive(r) ? r : null);
    }

    public static int CalcRevenue(int n, RemoteConfigDataStore? remote)
    {
        int b = n switch
        {
            3 => remote?.TreasureRevAmtBase3.Value ?? 2000,
            4 => remote?.TreasureRevAmtBase4.Value ?? 3000,
            5 => remote?.TreasureRevAmtBase5.Value ?? 4000,
            _ => remote?.TreasureRevAmtBase.Value ?? 1000,
        };
        long amount = (long)n * n * b;
        return (int)Math.Clamp(amount, int.MinValue, int.MaxValue);
    }
}

public partial class TreasureChestManager
{
    /// <summary>One drifting chest.</summary>
    public class TransitionObjectData
    {
        public Transform Target;
        public Vector3 Start;
        public Vector3 Goal;
        public float Duration;
        public float CurrentTime;

        public TransitionObjectData(Transform target, Vector3 start, Vector3 goal, float duration, float currentTime)
        {
            Target = target;
            Start = start;
            Goal = goal;
            Duration = duration;
            CurrentTime = currentTime;
        }

        public Vector3 CurrentPos => Start + (Goal - Start) * Math.Clamp(Duration > 0 ? CurrentTime / Duration : 1f, 0f, 1f);
    }
}
