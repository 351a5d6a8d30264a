using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Stage;

/// <summary>The row of area buttons on the area map, with a marker over the selected area.</summary>
public class StageMapView : Behaviour
{
    /// <summary>One button per area; the index is the area index.</summary>
    public List<Button> _stages = new();
    public Image? _marker;
    public int _stageIndex;

    public event Action<int> OnTapStage = delegate { };

    public int SelectedIndex => _stageIndex;

    [DontCopy] bool _wired;

    protected override void Start()
    {
        if (_wired) return;
        _wired = true;
        for (var i = 0; i < _stages.Count; i++)
        {
            var index = i;
            _stages[i]?.onClick.AddListener(() =>
            {
                if (index != _stageIndex) OnTapStage(index);
            });
        }
    }

    /// <summary>Selects an area and puts the marker one button height above its button.</summary>
    public void Select(int stageIndex)
    {
        _stageIndex = stageIndex;
        if (_marker == null || stageIndex < 0 || stageIndex >= _stages.Count || _stages[stageIndex] == null) return;
        var image = ImageRect(_stages[stageIndex]);
        var first = ImageRect(_stages[0]);
        _marker.rectTransform.localPosition = image.localPosition + new Vector3(0, first.rect.height, 0);
    }

    /// <summary>The areas reached so far (index ≤ <paramref name="stageIndex"/>) can be tapped.</summary>
    public void SetActive(int stageIndex)
    {
        for (var i = 0; i < _stages.Count; i++)
            if (_stages[i] != null) _stages[i].interactable = i <= stageIndex;
    }

    static RectTransform ImageRect(Button b) => b.image != null ? b.image.rectTransform : (RectTransform)b.transform;
}
