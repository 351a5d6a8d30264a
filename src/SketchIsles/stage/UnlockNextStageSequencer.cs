using System.Collections;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Stage;

/// <summary>
/// Carries the player to the next area: the camera swings out over the finished area, the whale surfaces beside
/// it, the player picks one of the area's characters, that character rides the whale away, the next area is
/// unlocked and the scene is loaded again for it. Also reloads the scene for the area map's jumps.
/// </summary>
public class UnlockNextStageSequencer : Behaviour
{
    public static UnlockNextStageSequencer? Singleton { get => SingletonSlot.Get<UnlockNextStageSequencer>(); set => SingletonSlot.Set(value); }

    /// <summary>Where the camera goes relative to the point below the finished area.</summary>
    public static readonly Vector3 CameraOutOffset = new(0, 63, -60);
    /// <summary>Where the whale surfaces relative to that point.</summary>
    public static readonly Vector3 WhaleOffset = new(0, 3, 0);
    /// <summary>The rider camera's place relative to the rider.</summary>
    public static readonly Vector3 RiderCameraOffset = new(5, 15, -15);
    public const float CameraOutPitch = 30f;
    public const float CameraOutSeconds = 2f;
    /// <summary>Seconds from the choice to the scene reload.</summary>
    public const float ReloadDelay = 6f;

    public Whale? _whale;
    public LevelUpManager? _levelUpManager;
    public CharacterSeriesManager? _charaManager;
    public StageManager? _stageManager;
    public GameObject? _clearPanel;
    public Camera? _mainCamera;
    public CharacterChooser? _charaChooser;
    public HumanCreator? _humanCreator;
    public List<GameObject> _deactiveGOList = new();
    public StageMapView? _stageMapView;
    public StagesDataModelContainer? _stagesDMContainer;
    /// <summary>The final clear view, shown instead of a reload when there is no next area.</summary>
    public GameObject? _clearView;
    public float fieldOfView = 108f;

    /// <summary>The characters offered in the picker, in the order shown; the picker's positions refer to it.</summary>
    [DontCopy] public List<(int Id, Texture? Icon)> icons = new();

    /// <summary>The scene loaded by <see cref="NextScene"/>; the active scene when empty.</summary>
    public string _sceneName = "";

    public enum Phase { Idle, Sequence, Riding, Reloading, Cleared }

    public Phase State { get; private set; } = Phase.Idle;

    /// <summary>The point below the finished area the sequence is framed around.</summary>
    public Vector3 FocusPoint { get; private set; }

    /// <summary>The character riding the whale, once chosen.</summary>
    public Human? Rider { get; private set; }

    /// <summary>Scene loads asked for by this instance (at most one).</summary>
    public int ReloadCount { get; private set; }

    [DontCopy] bool _started;

    StagesDataModel? DM => _stagesDMContainer != null ? _stagesDMContainer.Model : null;

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(this)) Log.Warning("UnlockNextStageSequencer: a second one removes itself");
    }

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        var dm = DM;
        if (dm == null)
        {
            Log.Warning("UnlockNextStageSequencer: no progress store; the sequence and the map stay idle");
            return;
        }
        if (dm.IsInited) OnStoreReady(dm);
        else dm.OnInit += () => OnStoreReady(dm);
    }

    void OnStoreReady(StagesDataModel dm)
    {
        if (_stageMapView != null)
        {
            _stageMapView.SetActive(dm.ReachedStageIndex?.StageIndex ?? 0);
            _stageMapView.Select(dm.CurrentStageIndex?.StageIndex ?? 0);
            _stageMapView.OnTapStage += OnTapStage;
        }
        if (_charaChooser != null) _charaChooser.OnOkClicked += OnOkClicked;
    }

    // ---- arithmetic ----

    /// <summary>
    /// The grid point below the lowest row of the given cells, centred on their columns: x = (largest + smallest
    /// column) / 2, y = smallest row − 1. No cells give column 0, row −1.
    /// </summary>
    public static Vector2 FocusCell(IEnumerable<FieldPositionData> cells)
    {
        bool any = false;
        int minC = 0, maxC = 0, minR = 0;
        foreach (var c in cells)
        {
            if (!any)
            {
                minC = maxC = c.ColumnIndex;
                minR = c.RowIndex;
                any = true;
                continue;
            }
            minC = Math.Min(minC, c.ColumnIndex);
            maxC = Math.Max(maxC, c.ColumnIndex);
            minR = Math.Min(minR, c.RowIndex);
        }
        return any ? new Vector2((maxC + minC) / 2f, minR - 1) : new Vector2(0, -1);
    }

    /// <summary>The cells of every applied build of every series of the open islands.</summary>
    public static List<FieldPositionData> BuiltCells(IEnumerable<StageLevelSeriesList> islands)
    {
        var cells = new List<FieldPositionData>();
        foreach (var island in islands)
            foreach (var series in island.Values)
                foreach (var command in series.GetAppliedCommands())
                    if (command is FieldBuildCommand build) cells.Add(build.Position);
        return cells;
    }

    public static Vector3 FocusPointOf(IEnumerable<StageLevelSeriesList> islands)
    {
        var cell = FocusCell(BuiltCells(islands));
        return StageManager.GetVectorPosition(cell.X, cell.Y);
    }

    public static Vector3 CameraOutPosition(Vector3 focus) => focus + CameraOutOffset;
    public static Quaternion CameraOutRotation => Quat.Euler(CameraOutPitch, 0, 0);
    public static Vector3 WhaleSpot(Vector3 focus) => focus + WhaleOffset;
    public static Quaternion WhaleTurn => Quat.Euler(0, -90, 0);

    /// <summary>The rider sits 15 units toward the whale's head (it swims against its forward axis), 7 units up.</summary>
    public static Vector3 RiderPosition(Vector3 whalePosition, Vector3 whaleForward) => whalePosition - 15f * whaleForward + new Vector3(0, 7, 0);

    public static Vector3 RiderCameraTarget(Vector3 riderPosition) => riderPosition + RiderCameraOffset;

    /// <summary>The picker's list: the area's characters in order, without the one away on the travel boat.</summary>
    public static List<(int Id, Texture? Icon)> PickerList(IEnumerable<(int Id, Texture? Icon)> characters, int? travellingId) =>
        characters.Where(c => travellingId is not { } away || c.Id != away).ToList();

    // ---- the sequence ----

    /// <summary>Starts the next-area sequence; asked again while it runs, it does nothing more.</summary>
    public void StartSequence()
    {
        if (State != Phase.Idle) return;
        var dm = DM;
        if (dm == null) return;
        State = Phase.Sequence;
        if (_clearPanel != null) _clearPanel.SetActive(true);
        foreach (var go in _deactiveGOList)
            if (go) go.SetActive(false);

        FocusPoint = FocusPointOf(dm.ActivatedIslands);
        var camera = Cam;
        if (camera != null) StartRoutine(CameraMoves.Ease(camera, CameraOutPosition(FocusPoint), CameraOutRotation, CameraOutSeconds, fieldOfView));
        StartRoutine(WhaleRoutine(FocusPoint));
        StartRoutine(After(2.5f, InitCharaChoose));
        StartRoutine(After(3f, ShowCharaChooser));
    }

    Camera? Cam => _mainCamera != null ? _mainCamera : Camera.main;

    IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    IEnumerator WhaleRoutine(Vector3 focus)
    {
        yield return new WaitForSeconds(1f);
        _whale?.Spawn(WhaleSpot(focus), WhaleTurn);
        yield return new WaitForSeconds(2f);
    }

    public void InitCharaChoose()
    {
        var all = _charaManager != null ? _charaManager.Icons : new List<(int Id, Texture? Icon)>();
        int away = TravelBoatManager.GetTravelingCharaId();
        icons = PickerList(all, away == TravelBoatManager.NO_CHARA_ID ? null : away);
        _charaChooser?.Init(icons.Select(i => i.Icon).ToList());
    }

    public void ShowCharaChooser()
    {
        if (_charaChooser != null) _charaChooser.gameObject.SetActive(true);
    }

    public void Hide()
    {
        if (_charaChooser != null) _charaChooser.gameObject.SetActive(false);
        if (_clearPanel != null) _clearPanel.SetActive(false);
    }

    /// <summary>The picker's choice: <paramref name="index"/> is a position in <see cref="icons"/>; negative means none.</summary>
    public void OnOkClicked(int index)
    {
        if (index < 0) return;
        if (State != Phase.Sequence) return;
        if (index >= icons.Count)
        {
            Log.Warning($"UnlockNextStageSequencer: the picker chose {index} of {icons.Count} characters");
            return;
        }
        var dm = DM;
        if (dm == null) return;
        State = Phase.Riding;
        Hide();

        int id = icons[index].Id;
        if (_charaManager != null && _charaManager.Humans.TryGetValue(id, out var onIsland) && onIsland) onIsland.gameObject.SetActive(false);

        Rider = MakeRider(id, dm);
        var camera = Cam;
        if (Rider != null && camera != null)
        {
            // keeps the rider in view while the whale swims off
            var rider = Rider.transform;
            StartRoutine(CameraMoves.Follow(camera, () => rider ? rider.position : (Vector3?)null, RiderCameraOffset, 3f + 1f));
        }
        StartRoutine(After(3f, () => _whale?.GoForward()));

        int area = dm.ReachedStageIndex?.StageIndex ?? 0;
        if (!dm.UnlockStage(area + 1))
        {
            // Nothing further to unlock: reloading would only show the same finished area and start over.
            Log.Warning($"UnlockNextStageSequencer: area {area + 1} does not exist; showing the clear view");
            StartRoutine(After(ReloadDelay, ShowClearView));
            return;
        }
        dm.AddCharacterId(id, area + 1);
        StartRoutine(After(ReloadDelay, NextScene));
    }

    void ShowClearView()
    {
        State = Phase.Cleared;
        if (_clearView != null) _clearView.SetActive(true);
    }

    Human? MakeRider(int id, StagesDataModel dm)
    {
        if (_humanCreator == null || _whale == null) return null;
        var lines = dm.GetHumanData(id);
        if (lines == null)
        {
            Log.Warning($"UnlockNextStageSequencer: no strokes stored for character {id}");
            return null;
        }
        var human = _humanCreator.CreateNewHumanFromPositionData(lines, HumanSkin.GetHumanSkinIndex(id));
        human.Id = id;
        var whaleTr = _whale.Tr;
        var forward = whaleTr.forward;
        var tr = human.transform;
        tr.position = RiderPosition(whaleTr.position, forward);
        tr.rotation = Quat.LookRotation(-forward);
        tr.SetParent(whaleTr, true);
        return human;
    }

    // ---- moving between areas ----

    /// <summary>The map's request to show another area; the area's islands come back as they were left.</summary>
    public void OnTapStage(int areaIndex)
    {
        if (State != Phase.Idle) return;
        var dm = DM;
        if (dm == null) return;
        int areas = dm.Stages.Count;
        int reached = dm.ReachedStageIndex?.StageIndex ?? 0;
        int target = areaIndex;
        if (target >= areas || target > reached || target < 0)
        {
            target = Math.Clamp(target, 0, Math.Min(areas - 1, reached));
            Log.Warning($"UnlockNextStageSequencer: the map asked for area {areaIndex}; showing area {target}");
        }
        if (target == (dm.CurrentStageIndex?.StageIndex ?? -1)) return;
        dm.MoveToStage(target);
        NextScene();
    }

    /// <summary>Loads the scene again from the start (once).</summary>
    public void NextScene()
    {
        if (State == Phase.Reloading) return;
        State = Phase.Reloading;
        ReloadCount++;
        var name = !string.IsNullOrEmpty(_sceneName) ? _sceneName : SceneManager.ActiveSceneName ?? "GameScene";
        SceneManager.LoadScene(name);
    }
}
