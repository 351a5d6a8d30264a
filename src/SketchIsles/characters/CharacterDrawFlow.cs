using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Characters;

/// <summary>
/// What drawing a new character and redrawing one have in common: the canvas, its two panels and buttons, the way
/// in from the character list, and the camera that follows the figure while it is confirmed.
/// </summary>
public abstract class CharacterDrawFlow : Behaviour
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

    [DontCopy] protected Human? _makingHuman;
    [DontCopy] readonly FlowCamera.State _camera = new();
    [DontCopy] Routine? _currentCor;
    public Vector3 _cameraOffset = FlowCamera.Offset;

    public Human? MakingHuman => _makingHuman;

    /// <summary>The drawing panel is open or a figure is being confirmed.</summary>
    public bool IsBusy => _makingHuman != null || (_drawPanelGroup != null && _drawPanelGroup.activeSelf);

    public abstract void MoveToConfirm();
    public abstract void Confirm();

    /// <summary>The canvas starts empty with the confirmation panel hidden; "next" is pressable once there is a drawing.</summary>
    protected void SetupCanvas()
    {
        _drawUI?.Setup();
        _drawUI?.SkinPalette?.Setup();
        if (_moveToConfirmBtn != null) _moveToConfirmBtn.interactable = false;
        if (_drawUI != null) _drawUI.OnChangedCanCreate += can => { if (_moveToConfirmBtn != null) _moveToConfirmBtn.interactable = can; };
        _drawUI?.Clear();
        _confirmPanelGroup?.SetActive(false);
    }

    protected void ConnectButtons()
    {
        _moveToConfirmBtn?.onClick.AddListener(MoveToConfirm);
        _clearBtn?.onClick.AddListener(() => _drawUI?.Clear());
        _closeBtn?.onClick.AddListener(Close);
        _confirmBtn?.onClick.AddListener(Confirm);
        _retryBtn?.onClick.AddListener(Retry);
    }

    /// <summary>Opened from the character list: the list gives way to the canvas, with the list's button to go back.</summary>
    protected void ShowCanvasFromList()
    {
        _openDrawUIBtnGroup?.SetActive(false);
        _charaListPanel?.SetActive(false);
        _drawPanelGroup?.SetActive(true);
        _charaListOpenBtn?.gameObject.SetActive(true);
    }

    /// <summary>The figure stands on the island: the confirmation panel opens and its camera follows the figure.</summary>
    protected void ShowPreview(Human human)
    {
        _drawPanelGroup?.SetActive(false);
        _confirmPanelGroup?.SetActive(true);
        SetFullRate(human, true);
        StartCamera(FlowCamera.Follow(_camera, _mainCamera, _makeCharaCamera, human.transform, _cameraOffset));
    }

    // The followed figure is posed every frame; the others go back to their cheaper rate.
    protected static void SetFullRate(Human? human, bool fullRate)
    {
        if (human != null && human && human._animator != null) human._animator.FullRate = fullRate;
    }

    protected void ReturnCamera() => StartCamera(FlowCamera.Return(_camera, _mainCamera, _makeCharaCamera));

    /// <summary>Back to the canvas from the preview; the canvas keeps its strokes.</summary>
    public void Retry()
    {
        if (_makingHuman == null) return;
        SetFullRate(_makingHuman, false);
        ReturnCamera();
        if (_makingHuman) DiscardPreview(_makingHuman);
        _makingHuman = null;
        _drawPanelGroup?.SetActive(true);
        _confirmPanelGroup?.SetActive(false);
    }

    /// <summary>Undoes what the preview put on the island.</summary>
    protected abstract void DiscardPreview(Human human);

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
