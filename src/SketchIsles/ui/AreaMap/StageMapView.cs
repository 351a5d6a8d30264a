using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>
/// The area buttons of the map, one per area (index = area index), with a marker over the selected one. Only the
/// areas reached so far can be pressed; pressing the selected one does nothing.
/// </summary>
public class StageMapView : Behaviour
{
    public List<Button> _stages = new();
    public Image? _marker;

    public event Action<int> OnTapStage = delegate { };

    public int _stageIndex;

    bool _connected;

    public int SelectedIndex => _stageIndex;

    protected override void Start() => Connect();

    /// <summary>Hooks every button to the tap event (once).</summary>
    public void Connect()
    {
        if (_connected) return;
        _connected = true;
        for (int i = 0; i < _stages.Count; i++)
        {
            int index = i;
            _stages[i].onClick.AddListener(() => OnClickStage(index));
        }
    }

    void OnClickStage(int index)
    {
        if (index == _stageIndex) return;
        OnTapStage(index);
    }

    /// <summary>Marks an area as selected and puts the marker one button height above its button.</summary>
    public void Select(int stageIndex)
    {
        _stageIndex = stageIndex;
        if (_marker == null || stageIndex < 0 || stageIndex >= _stages.Count) return;
        var target = ImageTransform(_stages[stageIndex]);
        float raise = _stages.Count > 0 ? ImageTransform(_stages[0]).rect.height : 0f;
        var local = target.localPosition + new Vector3(0, raise, 0);
        var markerRect = (RectTransform)_marker.transform;
        markerRect.localPosition = local;
    }

    /// <summary>Lets exactly the areas up to <paramref name="stageIndex"/> be pressed.</summary>
    public void SetActive(int stageIndex)
    {
        for (int i = 0; i < _stages.Count; i++) _stages[i].interactable = i <= stageIndex;
    }

    static RectTransform ImageTransform(Button b) => (RectTransform)(b.image != null ? b.image.transform : b.transform);
}
