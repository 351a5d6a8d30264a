using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Services;
using SketchIsles.UI;

namespace SketchIsles.Characters;

/// <summary>
/// Redrawing a character after a rewarded ad: the new strokes are tried on the character where it stands, with the
/// camera following it; confirming keeps them, retrying puts the old body back.
/// </summary>
public class HumanRedrawFlowManager : CharacterDrawFlow
{
    public HumanCreateFlowManager? _humanCreateFlowMng;

    /// <summary>A redraw was confirmed: the character and its new strokes.</summary>
    public Action<Human, List<List<Vector3>>> OnInputConfirmed = (_, _) => { };

    [DontCopy] public int targetCharaId;
    [DontCopy] readonly Dictionary<int, (Human human, List<List<Vector3>> lines)> _humans = new();

    public IReadOnlyDictionary<int, (Human human, List<List<Vector3>> lines)> Humans => _humans;

    protected override void Start()
    {
        SetupCanvas();

        if (_humanCreateFlowMng != null) _humanCreateFlowMng.OnCreated += (h, lines) => _humans[h.Id] = (h, lines);
        ConnectOpeners();
        ConnectButtons();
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
        ShowCanvasFromList();
    }

    public override void MoveToConfirm()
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
        ShowPreview(_makingHuman);
    }

    public override void Confirm()
    {
        var human = _makingHuman;
        SetFullRate(human, false);
        if (human == null) return;
        _navGroup?.SetActive(true);
        var lines = _drawUI?.GetCurrentDrawedData() ?? new List<List<Vector3>>();
        HumanSkin.SetHumanSkinIndex(targetCharaId, _drawUI?.SkinPalette?.Selected ?? 0);
        if (human) _humans[targetCharaId] = (human, lines);
        OnInputConfirmed(human, lines);
        ReturnCamera();
        _drawUI?.Clear();
        _makingHuman = null;
        _confirmPanelGroup?.SetActive(false);
        _openDrawUIBtnGroup?.SetActive(true);
        _drawUI?.SkinPalette?.Reset();
    }

    // Drawing again: the character gets its old body back.
    protected override void DiscardPreview(Human human)
    {
        if (_humanCreator == null) return;
        human.ClearBody();
        // The stored strokes; without a series manager, the ones announced when the character was made.
        var stored = _charaSeriesManager?.GetHumanData(targetCharaId)
                     ?? (_humans.TryGetValue(targetCharaId, out var e) ? e.lines : new List<List<Vector3>>());
        _humanCreator.SetHumanData(human, stored, HumanSkin.GetHumanSkinIndex(targetCharaId));
    }
}
