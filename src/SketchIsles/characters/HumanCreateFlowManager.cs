using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Characters;

/// <summary>
/// Drawing a new character: open the canvas, draw, see the figure on the island with the camera following it, then
/// confirm or draw again. Also places every character on the islands (restored, back from travel, or made before the
/// grid existed).
/// </summary>
public class HumanCreateFlowManager : CharacterDrawFlow
{
    public StageManager? _stageManager;
    public LevelUpItemView? _openDrawUIBtn;
    public Button? _openDrawUIBtnWide;
    [DontCopy] List<Human> _notSetPositionHumans = new();
    [DontCopy] List<Human> _alreadySetPositionHumans = new();

    /// <summary>A drawing was confirmed: the figure, its strokes, and how its step is paid.</summary>
    public Action<(Human human, List<List<Vector3>> lines), LevelUpEnableType> OnInputConfirmed = (_, _) => { };
    /// <summary>A character came into being (new or restored), with its strokes.</summary>
    public Action<Human, List<List<Vector3>>> OnCreated = (_, _) => { };

    [DontCopy] int _currentId;
    [DontCopy] LevelUpEnableType _createSourceType;

    /// <summary>Draws the cell choices; tests replace it to make them repeatable.</summary>
    public static Func<Random> RandomSource
    {
        get => RunRandom<HumanCreateFlowManager>.Source;
        set => RunRandom<HumanCreateFlowManager>.Source = value;
    }

    public int CurrentId => _currentId;
    public LevelUpEnableType CreateSourceType => _createSourceType;
    public IReadOnlyList<Human> NotSetPositionHumans => _notSetPositionHumans;
    public IReadOnlyList<Human> AlreadySetPositionHumans => _alreadySetPositionHumans;

    protected override void Start()
    {
        SetupCanvas();

        ConnectStage();
        // The grid may have been built before this first frame.
        if (_notSetPositionHumans.Count > 0 && CharacterGrid.Current is { WalkableFields.Count: > 0 }) PlaceWaitingHumans();

        ConnectOpeners();
        ConnectButtons();
    }

    // The canvas may also be opened by the first-run guide; whoever opened it, the opening buttons stay hidden while
    // a drawing is under way.
    protected override void LateUpdate()
    {
        if (IsBusy && _openDrawUIBtnGroup != null && _openDrawUIBtnGroup.activeSelf) _openDrawUIBtnGroup.SetActive(false);
    }

    [DontCopy] readonly HashSet<Object> _connected = new();
    [DontCopy] ICharacterGrid? _connectedGrid;

    /// <summary>
    /// Listens to the series manager's stored characters and the grid's rebuild. Done when the scene is put together
    /// (both may announce themselves before this component's first frame) and again at start; each once.
    /// </summary>
    public void ConnectStage()
    {
        if (_charaSeriesManager != null && _connected.Add(_charaSeriesManager))
            _charaSeriesManager.OnInitHumanLineDatas += RestoreStoredHumans;
        var grid = CharacterGrid.Current;
        if (grid != null && grid != _connectedGrid)
        {
            _connectedGrid = grid;
            grid.OnInitField += PlaceWaitingHumans;
        }
    }

    /// <summary>Listens to the opening buttons set so far (again after more are set; each is listened to once).</summary>
    public void ConnectOpeners()
    {
        if (_openDrawUIBtn != null && _connected.Add(_openDrawUIBtn))
            _openDrawUIBtn.OnUpgradeBtnTapped += state =>
            {
                if (IsBusy) return;
                _currentId = state.Id;
                _createSourceType = state.LevelUpEnable;
                OpenDrawPanel();
            };
        if (_openDrawUIBtnWide != null && _connected.Add(_openDrawUIBtnWide))
            _openDrawUIBtnWide.onClick.AddListener(() =>
            {
                if (IsBusy) return;
                OpenDrawPanel();
            });
        if (_charaListView != null && _connected.Add(_charaListView)) _charaListView.OnUpgradeBtnTapped += OpenFromList;
    }

    void OpenDrawPanel()
    {
        _openDrawUIBtnGroup?.SetActive(false);
        _drawPanelGroup?.SetActive(true);
    }

    /// <summary>Opening from the character list; an ad-paid step opens only once the ad has paid.</summary>
    public void OpenFromList(ViewState state)
    {
        if (IsBusy) return;
        _createSourceType = state.LevelUpEnable;
        void Open()
        {
            if (!this || IsBusy) return;
            _currentId = state.Id;
            ShowCanvasFromList();
        }
        if (state.LevelUpEnable == LevelUpEnableType.WithAd)
        {
            var ads = Object.IsAlive(RewardIntegrator.Singleton) ? RewardIntegrator.Singleton : null;
            if (ads == null) Log.Warning("no rewarded ads here; the canvas stays closed");
            else ads.ShowReward(Open);
        }
        else Open();
    }

    /// <summary>Builds the drawn figure on the island and follows it with the confirmation camera.</summary>
    public override void MoveToConfirm()
    {
        if (_drawUI == null || _humanCreator == null || !_drawUI.CanCreate || _makingHuman != null) return;
        _makingHuman = _humanCreator.CreateNewHumanFromDrawUI(_drawUI.GetLines());
        _makingHuman.Id = _currentId;
        SetPositionAtRandom(_makingHuman);
        ShowPreview(_makingHuman);
    }

    public override void Confirm()
    {
        var human = _makingHuman;
        SetFullRate(human, false);
        if (human == null || !human) return;
        _navGroup?.SetActive(true);
        var lines = _drawUI?.GetCurrentDrawedData() ?? new List<List<Vector3>>();
        var skin = _drawUI?.SkinPalette?.Selected ?? 0;
        HumanSkin.SetHumanSkinIndex(_currentId, skin);

        // The series manager buys the step and gives the final id (the free first character becomes −1); without
        // one (a demo scene) the step's id is kept.
        int? id = _charaSeriesManager != null ? _charaSeriesManager.OnInputConfirmed(lines, _createSourceType) : _currentId;
        OnInputConfirmed((human, lines), _createSourceType);
        ReturnCamera();
        _makingHuman = null;
        _confirmPanelGroup?.SetActive(false);
        if (id is not { } newId)
        {
            // Nothing was bought or stored (coins no longer enough, every step bought): the figure goes, the strokes
            // stay on the canvas, nothing is taken.
            _alreadySetPositionHumans.Remove(human);
            Destroy(human.gameObject);
            _drawPanelGroup?.SetActive(true);
            return;
        }
        human.Id = newId;
        // The skin follows the final id, or the character would come back in the first skin after a restart.
        if (newId != _currentId) HumanSkin.SetHumanSkinIndex(newId, skin);
        OnCreated(human, lines);
        _drawUI?.Clear();
        _openDrawUIBtnGroup?.SetActive(true);
        _drawUI?.SkinPalette?.Reset();
    }

    // Drawing again: the new figure goes.
    protected override void DiscardPreview(Human human)
    {
        _alreadySetPositionHumans.Remove(human);
        Destroy(human.gameObject);
    }

    /// <summary>
    /// Puts a character on a random walkable cell, preferring cells where no placed character stands. Without any
    /// walkable cell it waits until the grid exists.
    /// </summary>
    public void SetPositionAtRandom(Human human)
    {
        human.transform.rotation = Quat.Euler(0, 180, 0);
        var walkable = CharacterGrid.Current?.WalkableFields;
        if (walkable == null || walkable.Count == 0)
        {
            if (!_notSetPositionHumans.Contains(human)) _notSetPositionHumans.Add(human);
            return;
        }
        _alreadySetPositionHumans.RemoveAll(h => !h || h == human);
        var taken = new HashSet<FieldPositionData>(_alreadySetPositionHumans.Select(h => h.CurrentPosition));
        var free = walkable.Keys.Where(c => !taken.Contains(c)).ToList();
        var pool = free.Count > 0 ? free : walkable.Keys.ToList();
        var cell = pool[RandomSource().Next(pool.Count)];
        human.SetPosition(cell, walkable[cell]);
        _alreadySetPositionHumans.Add(human);
    }

    /// <summary>The grid exists now: places every character that was waiting for it.</summary>
    public void PlaceWaitingHumans()
    {
        var waiting = _notSetPositionHumans.ToList();
        _notSetPositionHumans.Clear();
        foreach (var h in waiting)
            if (h) SetPositionAtRandom(h);
    }

    /// <summary>Rebuilds the stored characters of the area and places them (not the one away travelling).</summary>
    public void RestoreStoredHumans(Dictionary<int, List<List<Vector3>>> map)
    {
        if (_humanCreator == null) return;
        int travelling = TravelBoatManager.GetTravelingCharaId();
        foreach (var (id, lines) in map)
        {
            var human = _humanCreator.CreateNewHumanFromPositionData(lines, HumanSkin.GetHumanSkinIndex(id));
            human.Id = id;
            if (travelling != id) SetPositionAtRandom(human);
            OnCreated(human, lines);
        }
    }

    /// <summary>A character back from travel is put on the islands again.</summary>
    public void OnGetOff(int charId)
    {
        if (_charaSeriesManager != null && _charaSeriesManager.Humans.TryGetValue(charId, out var executer)
            && executer is { } human && human)
            SetPositionAtRandom(human);
    }
}
