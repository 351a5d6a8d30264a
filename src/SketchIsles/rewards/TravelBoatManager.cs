using System.Collections;
using System.Globalization;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// The travel boat. Once the player owns enough characters a boat lies at the island; the player picks a trip, then
/// the character who goes, and watches the boat sail away. The trip runs on wall-clock time, also while the game is
/// closed; a bar with a moving boat icon counts down, the boat sails back in the last seconds, and the player collects
/// the coins fixed at departure while the character steps off onto the island. Trips can be cut by 15 minutes: free
/// on the very first trip, for a rewarded ad later.
/// </summary>
public partial class TravelBoatManager : Behaviour
{
    public static TravelBoatManager? Singleton { get => SingletonSlot.Get<TravelBoatManager>(); set => SingletonSlot.Set(value); }

    public enum TravelState { Idle = 0, Traveling = 1, Completed = 2 }

    public const string NOTIFICATION_TITLE = "【🥳Your character has returned❗️📢】";
    public const string NOTIFICATION_BODY = "🎉Let's meet them and get gifts.🎁";
    /// <summary>What one skip takes off the trip.</summary>
    public static readonly TimeSpan SkipLength = TimeSpan.FromMinutes(15);
    /// <summary>In its last seconds the boat sails back into view.</summary>
    public const int RETURN_SECONDS = 10;
    public static readonly Vector3 DepartureCameraOffset = new(0, 60, -60);
    public const float DEPARTURE_CAMERA_PITCH = 30f;
    public const float DEPARTURE_CAMERA_SECONDS = 2f;
    public static readonly Vector3 RiderCameraOffset = new(5, 15, -15);
    /// <summary>Where the traveller stands on the boat.</summary>
    public static readonly Vector3 SeatPosition = new(1.2f, -3.2f, -2f);
    /// <summary>The traveller faces the boat's side: the camera at the mooring, and ahead as the boat sails out.</summary>
    public static readonly Quaternion SeatRotation = Quat.Euler(0, -90, 0);
    /// <summary>World units per second of the boat leaving.</summary>
    public const float DEPARTURE_SPEED = 30f;
    /// <summary>Seconds from the choice of the traveller to the trip's start and the scene reload.</summary>
    public const float DEPARTURE_SECONDS = 6f;

    public Transform? _boat;
    public GameObject? _progressGroup;
    public List<TravelBtn> _travelBtns = new();
    public AnimatedProgressbar? _progress;
    public Text? _timeText;
    public Button? _travelPopUpBtn;
    public Button? _completePopUpBtn;
    public Button? _freeSkipPopUpBtn;
    public Button? _adSkipPopUpBtn;
    public GameObject? _panel;
    /// <summary>Closes the trip panel without a trip.</summary>
    public Button? _panelCloseBtn;
    public CharacterSeriesManager? _charaManager;
    public Camera? _mainCamera;
    public CharacterChooser? _charaChooser;
    public HumanCreator? _humanCreator;
    public List<GameObject> _deactiveGOList = new();
    public StagesDataModelContainer? _stagesDMContainer;
    public StageSizeManager? _stageSizeManager;
    public DiamondAnimator? _grassAnimator;
    public Transform? _boatStart;
    public Transform? _boatEnd;
    public Transform? _boatIcon;
    public GameObject? _travelBtnFingerNav;
    public GameObject? _compBtnFingerNav;
    public GameObject? _skipBtnFingerNav;
    /// <summary>Other hints to fade out while a hint of the boat shows (the game's pointing hands take turns by their order instead).</summary>
    public List<CanvasGroup> _otherNavs = new();
    public List<ParticleEffect> _confetties = new();
    /// <summary>The boat's own animations: the sail and the rocking deck the traveller stands on.</summary>
    public TravelBoatView? _boatView;
    public Vector3 _offset = new(0, 6, -10);
    public float _boatSpeed = 40f;
    public float fieldOfView = 108f;
    /// <summary>The scene reloaded after a departure; the active one when empty.</summary>
    public string _sceneName = "";

    /// <summary>The characters offered in the chooser, in the order shown; the chooser's positions refer to it.</summary>
    [DontCopy] public List<(int Id, Texture? Icon)> icons = new();

    /// <summary>Raised with the traveller's id when a trip is collected and the traveller is in this area.</summary>
    public event Action<int>? OnGetOff;

    /// <summary>The trip itself: its state, times, reward and stored keys.</summary>
    readonly TravelLedger _ledger = new(GetTravelPattern);
    [DontCopy] Vector3 _targetPosition;
    [DontCopy] Routine? _reachCor;
    [DontCopy] Routine? _cameraCor;
    [DontCopy] int _selected = -1;
    [DontCopy] Human? _traveller;
    [DontCopy] bool _subscribed;
    [DontCopy] bool _inited;
    [DontCopy] bool _wired;
    [DontCopy] bool _departing;
    [DontCopy] bool _chosen;
    [DontCopy] TravelLedger.KeyRepair? _repair;

    public TravelState State => _ledger.State;

    /// <summary>Pattern of the running trip, −1 when none runs.</summary>
    public int TravelingPatternIndex => _ledger.TravelingPatternIndex;
    public DateTime EndTime => _ledger.EndTime;
    public Vector3 TargetPosition => _targetPosition;
    /// <summary>True from a trip's choice until the scene reloads for it.</summary>
    public bool IsDeparting => _departing;
    /// <summary>The character riding the boat, if one is.</summary>
    public Human? Traveller => _traveller;
    public bool IsReturning => _reachCor is { IsRunning: true };
    /// <summary>Scene reloads asked for by this instance.</summary>
    public int ReloadCount { get; private set; }

    StagesDataModel? DM => _stagesDMContainer != null ? _stagesDMContainer.Model : _charaManager?.DM;

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(this))
        {
            Log.Warning("TravelBoatManager: a second one removes itself");
            return;
        }
        // Before any other part reads the traveller's id at start.
        _repair = TravelLedger.RepairStoredKeys();
        foreach (var line in _repair.Mended) Log.Warning("TravelBoatManager: " + line);
    }

    protected override void OnDestroy() => SingletonSlot.Release(this);

    /// <summary>Listens to the series manager; the scene calls it before the series manager announces the characters.</summary>
    public void Subscribe()
    {
        if (_subscribed || _charaManager == null) return;
        _subscribed = true;
        _charaManager.OnInitHumanLineDatas += _ => Initialise();
        _charaManager.OnLevelUp += _ => ShowBoatViewIfNeed();
    }

    protected override void Start()
    {
        Subscribe();
        // Without a series manager nothing announces the characters: start from the stored keys now.
        if (_charaManager == null) Initialise();
    }

    // ---- patterns and rewards ----

    static RemoteConfigDataStore? Remote => RemoteConfigDataStore.Instance is { } r && IsAlive(r) ? r : null;

    static readonly TravelPatternData[] Defaults = [new(0, 15, 0, 100), new(0, 30, 0, 150), new(1, 0, 0, 180)];

    /// <summary>The trip of button <paramref name="index"/>; any index but 1 and 2 gives the first one.</summary>
    public static TravelPatternData GetTravelPattern(int index)
    {
        if (index is < 0 or >= PATTERN_COUNT) Log.Warning($"TravelBoatManager: there is no trip {index}; the first one stands in");
        var r = Remote;
        return index switch
        {
            1 => r?.TravelPattern2.Value ?? Defaults[1],
            2 => r?.TravelPattern3.Value ?? Defaults[2],
            _ => r?.TravelPattern1.Value ?? Defaults[0],
        };
    }

    /// <summary>Coins of a trip: the base × island rank × whole minutes (seconds do not count).</summary>
    public static int TripReward(TravelPatternData pattern, int islandIndex)
    {
        long coins = (long)pattern.RewardBase * (islandIndex + 1) * pattern.GetMinute();
        return (int)Math.Clamp(coins, 0, int.MaxValue);
    }

    int CurrentIslandIndex =>
        StageMoveState.Singleton?.CurrentStageIndexData?.IslandIndex ?? DM?.CurrentStageIndex?.IslandIndex ?? 0;

    public int TripReward(int patternIndex) => TripReward(GetTravelPattern(patternIndex), CurrentIslandIndex);

    /// <summary>The most any trip can pay: the best pattern on the highest island an area has.</summary>
    public int MostATripPays()
    {
        int islands = DM?.Stages.Select(area => area.Count).DefaultIfEmpty(1).Max() ?? 1;
        int rank = Math.Max(islands, CurrentIslandIndex + 1);
        int most = 0;
        for (int i = 0; i < PATTERN_COUNT; i++) most = Math.Max(most, TripReward(GetTravelPattern(i), rank - 1));
        return most;
    }

    // ---- texts ----

    /// <summary>
    /// The time left as minutes and seconds ("14m05s"), with the hours in front once there are any ("1h30m00s").
    /// </summary>
    public static string CountdownText(long secondsLeft)
    {
        if (secondsLeft < 0) secondsLeft = 0;
        long h = secondsLeft / 3600, m = secondsLeft % 3600 / 60, s = secondsLeft % 60;
        var ms = m.ToString("00", CultureInfo.InvariantCulture) + "m" + s.ToString("00", CultureInfo.InvariantCulture) + "s";
        return h > 0 ? h.ToString(CultureInfo.InvariantCulture) + "h" + ms : ms;
    }

    /// <summary>
    /// When to announce the return, for a pause with <paramref name="secondsLeft"/> to go: whole hours, then whole
    /// minutes plus one when more than 4 seconds are left over. Nothing once the trip is over.
    /// </summary>
    public static (int Hours, int Minutes)? ReturnNotificationDelay(long secondsLeft)
    {
        if (secondsLeft <= 0) return null;
        long h = secondsLeft / 3600, m = secondsLeft % 3600 / 60 + (secondsLeft % 60 > 4 ? 1 : 0);
        return ((int)Math.Min(h, int.MaxValue), (int)m);
    }

    /// <summary>Whole seconds from <paramref name="from"/> to <paramref name="end"/>.</summary>
    public static long WholeSecondsLeft(DateTime from, DateTime end) => (long)Math.Truncate((end - from).TotalSeconds);

    // ---- start-up ----

    void Initialise()
    {
        if (_inited) return;
        _inited = true;
        var now = GameClock.UtcNow;
        HideHints();
        if (!_ledger.Load(now))
        {
            Show(_travelPopUpBtn, true);
            Show(_completePopUpBtn, false);
            Show(_freeSkipPopUpBtn, false);
            Show(_adSkipPopUpBtn, false);
            SetBar(1f);
            SetTimeText("");
            PlaceIcon(0f);
        }
        else
        {
            Show(_travelPopUpBtn, false);
            Show(_completePopUpBtn, false);
            int away = GetTravelingCharaId();
            if (away != NO_CHARA_ID && _charaManager != null && _charaManager.Humans.TryGetValue(away, out var human) && human)
                PutOnBoat(human);
            bool free = _ledger.EndTime > now && GetIsFirstSkip();
            Show(_freeSkipPopUpBtn, free);
            Show(_skipBtnFingerNav, free);
            Show(_adSkipPopUpBtn, !free);
            if (free)
            {
                SetOtherNavs(false);
                EndFirstSkip();
            }
            if (_boatView != null) _boatView.SetSail(true, animate: false);
        }

        SetPosition();
        if (StageSize is { } size) size.OnValueChanged += SetPosition;
        Wire();
        ShowBoatViewIfNeed();
        // A trip that ended while the game was closed completes here.
        if (_ledger.IsRunning) Refresh(now);
    }

    StageSizeManager? StageSize => _stageSizeManager != null ? _stageSizeManager : StageSizeManager.Singleton;

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (_charaChooser != null) _charaChooser.OnOkClicked += OnOkClicked;
        for (int i = 0; i < _travelBtns.Count; i++)
        {
            var btn = _travelBtns[i];
            if (btn == null) continue;
            int at = i;
            RefreshTravelBtn(btn, at);
            btn.onClick?.AddListener(() => OnTravelBtn(at));
        }
        _travelPopUpBtn?.onClick.AddListener(OpenPanel);
        _panelCloseBtn?.onClick.AddListener(() => Show(_panel, false));
        _completePopUpBtn?.onClick.AddListener(OnCompleteClicked);
        _freeSkipPopUpBtn?.onClick.AddListener(OnFreeSkip);
        _adSkipPopUpBtn?.onClick.AddListener(OnAdSkip);
    }

    void RefreshTravelBtn(TravelBtn btn, int i)
    {
        var pattern = GetTravelPattern(i);
        btn.SetTime(pattern.Hour, pattern.Minute, pattern.Second);
        btn.SetRewardAmount(TripReward(i));
    }

    /// <summary>Shows the boat and its widget once the player has enough characters, or while a trip is under way.</summary>
    public void ShowBoatViewIfNeed()
    {
        var dm = DM;
        int needed = Remote?.TravelShowCharaCount.Value ?? 2;
        int stored = dm?.AllHumanDatas.Count ?? 0;
        int here = _charaManager?.HumanDatas.Count ?? 0;
        bool show = State != TravelState.Idle || _departing || (stored >= needed && here > 1);
        Show(_progressGroup, show);
        if (_boat != null) Show(_boat.gameObject, show);
        if (show && State == TravelState.Idle && !_departing && GetIsFirstTravel())
        {
            Show(_travelBtnFingerNav, true);
            SetOtherNavs(false);
        }
    }

    // ---- the panel and the departure ----

    /// <summary>Opens the trip panel; until a first trip has been collected only the first trip is offered.</summary>
    public void OpenPanel()
    {
        if (State != TravelState.Idle || _departing) return;
        Show(_panel, true);
        bool onlyFirst = GetIsFirstTravelComp();
        for (int i = 0; i < _travelBtns.Count; i++)
        {
            var btn = _travelBtns[i];
            if (btn == null) continue;
            bool visible = i == 0 || !onlyFirst;
            Show(btn.gameObject, visible);
            if (visible) RefreshTravelBtn(btn, i);
        }
    }

    void OnTravelBtn(int i)
    {
        if (State != TravelState.Idle || _departing) return;
        _selected = i;
        Show(_panel, false);
        StartDeparture();
    }

    /// <summary>The boat is made ready while the camera flies to it; then the chooser asks who goes.</summary>
    public void StartDeparture()
    {
        if (_departing) return;
        _departing = true;
        _chosen = false;
        Show(_travelBtnFingerNav, false);
        SetOtherNavs(true);
        foreach (var go in _deactiveGOList)
            if (go) go.SetActive(false);
        if (_boatView != null) _boatView.SetSail(true, animate: true);
        var camera = Cam;
        if (camera != null && _boat != null)
            _cameraCor = StartRoutine(CameraMoves.Ease(camera, _boat.position + DepartureCameraOffset, Quat.Euler(DEPARTURE_CAMERA_PITCH, 0, 0), DEPARTURE_CAMERA_SECONDS, fieldOfView));
        StartRoutine(After(0.5f, InitCharaChoose));
        StartRoutine(After(1f, () => Show(_charaChooser?.gameObject, true)));
    }

    Camera? Cam => _mainCamera != null ? _mainCamera : Camera.main;

    IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>Gives the chooser the area's characters, without the one away (none is while a departure can begin).</summary>
    public void InitCharaChoose()
    {
        var all = _charaManager != null ? _charaManager.Icons : new List<(int Id, Texture? Icon)>();
        int away = GetTravelingCharaId();
        icons = all.Where(c => c.Id != away).ToList();
        _charaChooser?.Init(icons.Select(c => c.Icon).ToList());
    }

    /// <summary>The chooser's choice: <paramref name="index"/> is a position in <see cref="icons"/>; negative means none.</summary>
    public void OnOkClicked(int index)
    {
        if (index < 0 || !_departing || _chosen) return;
        if (index >= icons.Count)
        {
            Log.Warning($"TravelBoatManager: the chooser chose {index} of {icons.Count} characters");
            return;
        }
        _chosen = true;
        Show(_charaChooser?.gameObject, false);
        int id = icons[index].Id;
        // Harmless on its own: the id only counts once the trip's end time is stored.
        SetTravelingCharaId(id);
        if (_charaManager != null && _charaManager.Humans.TryGetValue(id, out var onIsland) && onIsland) onIsland.gameObject.SetActive(false);

        var lines = _charaManager?.GetHumanData(id);
        if (_humanCreator != null && lines != null)
        {
            var copy = _humanCreator.CreateNewHumanFromPositionData(lines, HumanSkin.GetHumanSkinIndex(id));
            copy.Id = id;
            PutOnBoat(copy);
        }
        else Log.Warning($"TravelBoatManager: no strokes stored for character {id}; the boat leaves without a figure");

        StopRoutine(_cameraCor);
        var camera = Cam;
        // keeps the traveller in view while the boat leaves
        if (camera != null) _cameraCor = StartRoutine(CameraMoves.Follow(camera, () => FollowPoint, RiderCameraOffset, float.PositiveInfinity));
        StartRoutine(SailAway());
        StartRoutine(After(DEPARTURE_SECONDS, () =>
        {
            StartTravel(_selected);
            NextScene();
        }));
    }

    Vector3 FollowPoint => _traveller != null && _traveller ? _traveller.transform.position : _boat != null ? _boat.position : Vector3.Zero;

    IEnumerator SailAway()
    {
        if (_boat == null) yield break;
        _boat.rotation = Quat.Euler(0, 90, 0);
        yield return new WaitForSeconds(3f);
        float start = Time.time;
        while (Time.time - start < 3f)
        {
            _boat.position += _boat.forward * (DEPARTURE_SPEED * Time.deltaTime);
            yield return null;
        }
    }

    void NextScene()
    {
        ReloadCount++;
        var name = !string.IsNullOrEmpty(_sceneName) ? _sceneName : SceneManager.ActiveSceneName ?? "GameScene";
        if (SceneManager.HasScene(name)) SceneManager.LoadScene(name);
        else Log.Warning($"TravelBoatManager: no scene \"{name}\" to reload");
    }

    void PutOnBoat(Human human)
    {
        _traveller = human;
        human.gameObject.SetActive(true);
        var seat = _boatView != null && _boatView.Deck != null ? _boatView.Deck : _boat;
        if (seat == null) return;
        var tr = human.transform;
        // the traveller keeps its size on a boat drawn smaller than its model
        var size = tr.lossyScale;
        tr.SetParent(seat, false);
        tr.localPosition = SeatPosition;
        tr.localRotation = SeatRotation;
        tr.localScale = size / seat.lossyScale;
    }

    /// <summary>Starts trip <paramref name="i"/>: the ledger stores it before anything changes on screen.</summary>
    public void StartTravel(int i)
    {
        bool free = _ledger.Start(i, GameClock.UtcNow, TripReward(i is >= 0 and < PATTERN_COUNT ? i : 0));
        Show(_travelPopUpBtn, false);
        Show(_freeSkipPopUpBtn, free);
        Show(_skipBtnFingerNav, free);
        Show(_adSkipPopUpBtn, !free);
    }

    // ---- the countdown ----

    protected override void Update()
    {
        var now = GameClock.UtcNow;
        if (_ledger.RefreshDue(now)) Refresh(now);
    }

    void Refresh(DateTime now)
    {
        long r = _ledger.Refresh(now);
        if (r <= 0)
        {
            Finish();
            return;
        }
        if (r <= RETURN_SECONDS && !IsReturning) _reachCor = StartRoutine(ReachIsland(r));
        SetTimeText(CountdownText(r));
        int total = _ledger.RunningTripSeconds;
        float fill = total > 0 ? (float)r / total : 0f;
        SetBar(fill);
        PlaceIcon(Mathf.Clamp01(1f - fill));
    }

    /// <summary>The trip is back: the ledger holds it as complete; the screen offers the collection.</summary>
    void Finish()
    {
        StopRoutine(_reachCor);
        _reachCor = null;
        Show(_freeSkipPopUpBtn, false);
        Show(_adSkipPopUpBtn, false);
        Show(_skipBtnFingerNav, false);
        if (GetIsFirstTravelComp())
        {
            Show(_compBtnFingerNav, true);
            SetOtherNavs(false);
        }
        Show(_completePopUpBtn, true);
        SetTimeText(CountdownText(0));
        SetBar(0f);
        PlaceIcon(1f);
        SetPosition();
        if (_boatView != null) _boatView.SetSail(false, animate: true);
    }

    /// <summary>Sails the boat from out at sea to its place at the island in <paramref name="seconds"/>.</summary>
    IEnumerator ReachIsland(float seconds)
    {
        if (_boat == null) yield break;
        _boat.rotation = Quat.Euler(0, -90, 0);
        var target = _targetPosition;
        var from = target + new Vector3(_boatSpeed * seconds, 0, 0);
        float start = Time.unscaledTime;
        while (true)
        {
            float elapsed = Time.unscaledTime - start;
            if (elapsed >= seconds)
            {
                _boat.position = target;
                yield break;
            }
            float t = Mathf.Clamp01(elapsed / seconds);
            _boat.position = from + (target - from) * t;
            yield return null;
        }
    }

    /// <summary>Moors the boat off the island's lowest row, or keeps it far out while a trip still runs.</summary>
    public void SetPosition()
    {
        var cell = StageSize?.LeftOfRowMinData ?? new FieldPositionData(0, 0);
        _targetPosition = StageManager.GetVectorPosition(cell) + _offset;
        // the boat leaving or coming back is moved by its own routine
        if (_boat == null || IsReturning || _departing) return;
        bool away = State == TravelState.Traveling && _ledger.EndTime > GameClock.UtcNow;
        if (away) _boat.position = 1000f * _boat.forward;
        else
        {
            _boat.position = _targetPosition;
            _boat.rotation = Quat.Euler(0, -90, 0);
        }
    }

    // ---- skipping ----

    /// <summary>Takes 15 minutes off the running trip (kept, so a restart does not give them back).</summary>
    public void Skip15Min()
    {
        if (!_ledger.IsRunning) return;
        _ledger.Skip(SkipLength);
        SetPosition();
    }

    void OnFreeSkip()
    {
        SetOtherNavs(true);
        Show(_skipBtnFingerNav, false);
        Skip15Min();
    }

    void OnAdSkip()
    {
        SetOtherNavs(true);
        var ads = RewardIntegrator.Singleton;
        if (ads == null || !IsAlive(ads))
        {
            Log.Warning("TravelBoatManager: no rewarded ads here; nothing is skipped");
            return;
        }
        ads.ShowReward(() =>
        {
            if (this && _ledger.IsRunning) Skip15Min();
        });
    }

    // ---- collecting ----

    /// <summary>
    /// Collect: under the remote timing scheme 2 an interstitial that is due comes first and the coins are paid when
    /// it closes; otherwise they are paid at once.
    /// </summary>
    void OnCompleteClicked()
    {
        if (State != TravelState.Completed) return;
        var gift = InterstitialGiftManager.Singleton;
        if (Remote?.InstTimingPattern.Value == 2 && gift != null && IsAlive(gift) && InterstitialDue(gift))
        {
            gift.ShowInterstitialIfNeed(() =>
            {
                if (this) GetReward();
            });
            return;
        }
        GetReward();
    }

    /// <summary>The interstitial gift's own conditions for offering an interstitial now.</summary>
    static bool InterstitialDue(InterstitialGiftManager gift) =>
        gift.Waited >= gift.SpanSec && gift.IsRunning && TutorialManager.GetFirstCharacterMakeEnd() && gift.IsValid();

    /// <summary>
    /// Pays the finished trip. The coins and the mission step go into the ledger's collection, written before the
    /// screen changes, so a kill anywhere neither loses the coins nor pays them twice.
    /// </summary>
    public void GetReward()
    {
        if (State != TravelState.Completed) return;
        var wallet = TotalCoinObserver.Singleton;
        bool hasWallet = wallet != null && IsAlive(wallet);
        int a = _ledger.Collect(MostATripPays(), coins =>
        {
            if (hasWallet) wallet!.Earn(coins, CoinSource.Travel);
            else TotalCoin.Value = (int)Math.Clamp((long)TotalCoin.Value + coins, 0, int.MaxValue);
            MissionManager.Singleton?.AddCount(MissionType.Travel, 1);
        });

        Show(_completePopUpBtn, false);
        Show(_compBtnFingerNav, false);
        Show(_travelPopUpBtn, true);
        var at = _boat != null ? _boat.position : Vector3.Zero;
        if (_grassAnimator != null && IsAlive(_grassAnimator)) _grassAnimator.PlayAnimation(at, 10, a);
        SetBar(1f);
        SetTimeText("");
        PlaceIcon(0f);

        var human = _traveller;
        _traveller = null;
        bool exists = human != null && human;
        if (exists) human!.transform.SetParent(null, true);
        ShowBoatViewIfNeed();
        SetOtherNavs(true);
        foreach (var fx in _confetties)
            if (fx != null && fx)
            {
                fx.transform.position = at;
                fx.Play();
            }
        if (exists && OnGetOff != null && _charaManager != null && _charaManager.Humans.TryGetValue(human!.Id, out var registered) && registered == human)
            OnGetOff(human.Id);
    }

    // ---- pause ----

    /// <summary>
    /// Leaving the game with a trip under way schedules the announcement of the traveller's return. The trip's state
    /// decides: a trip already back (Collect showing) announces nothing, whatever the clock says now.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        NotificationManager.CancelAllNotification();
        if (!paused) return;
        if (_ledger.RunningEnd(GameClock.UtcNow, _inited) is not { } end) return;
        // The last countdown refresh may be up to a second old, or not have happened yet: measure from now.
        var delay = ReturnNotificationDelay(WholeSecondsLeft(GameClock.UtcNow, end));
        if (delay is not { } d) return;
        var notifications = NotificationManager.Singleton;
        if (notifications != null && IsAlive(notifications)) notifications.DoNotification(d.Hours, d.Minutes, NOTIFICATION_TITLE, NOTIFICATION_BODY);
    }

    // ---- small helpers ----

    void SetBar(float fill)
    {
        if (_progress != null) _progress.FillAmount = fill;
    }

    void SetTimeText(string text)
    {
        if (_timeText != null) _timeText.text = text;
    }

    /// <summary>Puts the boat icon <paramref name="t"/> of the way from the start of the bar to its end.</summary>
    void PlaceIcon(float t)
    {
        if (_boatIcon == null || _boatStart == null || _boatEnd == null) return;
        if (_boatIcon is RectTransform icon && _boatStart is RectTransform from && _boatEnd is RectTransform to)
        {
            icon.anchoredPosition = from.anchoredPosition + (to.anchoredPosition - from.anchoredPosition) * t;
            return;
        }
        var a = _boatStart.localPosition;
        _boatIcon.localPosition = a + (_boatEnd.localPosition - a) * t;
    }

    void HideHints()
    {
        Show(_travelBtnFingerNav, false);
        Show(_compBtnFingerNav, false);
        Show(_skipBtnFingerNav, false);
    }

    void SetOtherNavs(bool on)
    {
        foreach (var g in _otherNavs)
        {
            if (g == null || !g) continue;
            g.alpha = on ? 1f : 0f;
            g.blocksRaycasts = on;
        }
    }

    static void Show(Component? c, bool on)
    {
        if (c != null && c) Show(c.gameObject, on);
    }

    static void Show(GameObject? go, bool on)
    {
        if (go != null && go && go.activeSelf != on) go.SetActive(on);
    }
}
