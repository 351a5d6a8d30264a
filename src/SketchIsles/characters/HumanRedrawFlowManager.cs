using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Characters;

/// <summary>
/// Redrawing a character after a rewarded ad: the new strokes are tried on the character where it stands, with the
/// camera following it; confirming keeps them, retrying puts the old body back.
/// </summary>
public class HumanRedrawFlowManager : Behaviour
{
    public DrawUI? _drawUI;
    public HumanCreator? _humanCreator;
    public CharacterSeriesManager? _charaSeriesManager;
    public GameObject? _drawPanelGroup;
    public GameObject? _confirmPanelGroup;
    public Button? _closeBtn;
    public Button? _clearBtn;
    public Button? _moveToConfirmBtn;
    public Button? _confirmBtn;
    public Button? _retryBtn;
    public Camera? _mainCamera;
    public Camera? _makeCharaCamera;
    public GameObject? _navGroup;
    public GameObject? _openDrawUIBtnGroup;
    public Button? _charaListOpenBtn;
    public CharaListView? _charaListView;
    public GameObject? _charaListPanel;
    public HumanCreateFlowManager? _humanCreateFlowMng;

    /// <summary>A redraw was confirmed: the character and its new strokes.</summary>
    public Action<Human, List<List<Vector3>>> OnInputConfirmed = (_, _) => { };

    [DontCopy] Human? _makingHuman;
    [DontCopy] readonly FlowCamera.State _camera = new();
    [DontCopy] Routine? _currentCor;
    public Vector3 _cameraOffset = FlowCamera.Offset;
    [DontCopy] public int targetCharaId;
    [DontCopy] readonly Dictionary<int, (Human human, List<List<Vector3>> lines)> _humans = new();

    public Human? MakingHuman => _makingHuman;
    public IReadOnlyDictionary<int, (Human human, List<List<Vector3>> lines)> Humans => _humans;

    bool IsBusy => _makingHuman != null || (_drawPanelGroup != null && _drawPanelGroup.activeSelf);

    protected override void Start()
    {
        _drawUI?.Setup();
        _drawUI?.SkinPalette?.Setup();
        if (_moveToConfirmBtn != null) _moveToConfirmBtn.interactable = false;
        if (_drawUI != null) _drawUI.OnChangedCanCreate += can => { if (_moveToConfirmBtn != null) _moveToConfirmBtn.interactable = can; };
        _drawUI?.Clear();
        _confirmPanelGroup?.SetActive(false);

        if (_humanCreateFlowMng != null) _humanCreateFlowMng.OnCreated += (h, lines) => _humans[h.Id] = (h, lines);
        ConnectOpeners();

        _moveToConfirmBtn?.onClick.AddListener(MoveToConfirm);
        _clearBtn?.onClick.AddListener(() => _drawUI?.Clear());
        _closeBtn?.onClick.AddListener(Close);
        _confirmBtn?.onClick.AddListener(Confirm);
        _retryBtn?.onClick.AddListener(Retry);
    }

    [DontCopy] CharaListView? _connectedList;

    /// <summary>Listens to the character list's redraw buttons once the list is set.</summary>
    public void ConnectOpeners()
    {
        if (_charaListView == null || _connectedList == _charaListView) return;
        _connectedList = _charaListView;
        _charaListView.OnRedrawBtnTapped += RequestRedraw;
    }

    /// <summary>The redraw button of a character: the canvas opens once a rewarded ad has paid.</summary>
    public void RequestRedraw(ViewState state)
    {
        if (IsBusy) return;
        var ads = Object.IsAlive(RewardIntegrator.Singleton) ? RewardIntegrator.Singleton : null;
        if (ads == null)
        {
            Log.Warning("no rewarded ads here; redraw not offered");
            return;
        }
        ads.ShowReward(() => OpenFor(state.Id));
    }

    /// <summary>Opens the canvas to redraw the character with this id.</summary>
    public void OpenFor(int charaId)
    {
        if (!this || IsBusy) return;
        targetCharaId = charaId;
        _openDrawUIBtnGroup?.SetActive(false);
        _charaListPanel?.SetActive(false);
        _drawPanelGroup?.SetActive(true);
        _charaListOpenBtn?.gameObject.SetActive(true);
    }

    public void MoveToConfirm()
    {
        if (_drawUI == null || _humanCreator == null || !_drawUI.CanCreate || _makingHuman != null) return;
        if (!_humans.TryGetValue(targetCharaId, out var entry) || !entry.human)
        {
            Log.Warning($"no character {targetCharaId} to redraw");
            return;
        }
        var lines = _drawUI.GetCurrentDrawedData();
        _makingHuman = entry.human;
        _makingHuman.ClearBody();
        _humanCreator.SetHumanData(_makingHuman, lines, _drawUI.SkinPalette?.Selected ?? 0);
        _drawPanelGroup?.SetActive(false);
        _confirmPanelGroup?.SetActive(true);
        if (_makingHuman._animator != null) _makingHuman._animator.FullRate = true;
        StartCamera(FlowCamera.Follow(_camera, _mainCamera, _makeCharaCamera, _makingHuman.transform, _cameraOffset));
    }

    public void Confirm()
    {
        var human = _makingHuman;
        if (human != null && human && human._animator != null) human._animator.FullRate = false;
        if (human == null) return;
        _navGroup?.SetActive(true);
        var lines = _drawUI?.GetCurrentDrawedData() ?? new List<List<Vector3>>();
        HumanSkin.SetHumanSkinIndex(targetCharaId, _drawUI?.SkinPalette?.Selected ?? 0);
        if (human) _humans[targetCharaId] = (human, lines);
        OnInputConfirmed(human, lines);
        StartCamera(FlowCamera.Return(_camera, _mainCamera, _makeCharaCamera));
        _drawUI?.Clear();
        _makingHuman = null;
        _confirmPanelGroup?.SetActive(false);
        _openDrawUIBtnGroup?.SetActive(true);
        _drawUI?.SkinPalette?.Reset();
    }

    public void Retry()
    {
        if (_makingHuman == null) return;
        if (_makingHuman && _makingHuman._animator != null) _makingHuman._animator.FullRate = false;
        StartCamera(FlowCamera.Return(_camera, _mainCamera, _makeCharaCamera));
        if (_makingHuman && _humanCreator != null)
        {
            _makingHuman.ClearBody();
            // The stored strokes; without a series manager, the ones announced when the character was made.
            var stored = _charaSeriesManager?.GetHumanData(targetCharaId)
                         ?? (_humans.TryGetValue(targetCharaId, out var e) ? e.lines : new List<List<Vector3>>());
            _humanCreator.SetHumanData(_makingHuman, stored, HumanSkin.GetHumanSkinIndex(targetCharaId));
        }
        _makingHuman = null;
        _drawPanelGroup?.SetActive(true);
        _confirmPanelGroup?.SetActive(false);
    }

    public void Close()
    {
        _navGroup?.SetActive(true);
        _drawUI?.Clear();
        _drawPanelGroup?.SetActive(false);
        _openDrawUIBtnGroup?.SetActive(true);
    }

    void StartCamera(System.Collections.IEnumerator routine)
    {
        if (_currentCor != null) StopRoutine(_currentCor);
        _currentCor = StartRoutine(routine);
    }
}
