using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;

namespace SketchIsles.UI;

/// <summary>
/// The sea map panel: opened from the heads-up display's map button, closed by its close button or the dimmed
/// backdrop. Locked areas show a padlock over their button.
/// </summary>
public class AreaMapPanel : Behaviour
{
    public GameObject? _panel;
    public Button? _openBtn;
    public Button? _closeBtn;
    public Button? _backdrop;
    public StageMapView? _mapView;
    /// <summary>Per area button: the padlock shown while it cannot be pressed.</summary>
    public List<GameObject> _locks = new();

    public bool IsOpen => _panel != null && _panel.activeSelf;

    protected override void Start()
    {
        _openBtn?.onClick.AddListener(Open);
        _closeBtn?.onClick.AddListener(Close);
        _backdrop?.onClick.AddListener(Close);
        if (_panel != null) _panel.SetActive(false);
    }

    // the reached areas may change while the panel is open (a scene start, an unlock)
    protected override void Update()
    {
        if (IsOpen) RefreshLocks();
    }

    public void Open()
    {
        if (_panel == null) return;
        _panel.SetActive(true);
        RefreshLocks();
    }

    public void Close()
    {
        if (_panel != null) _panel.SetActive(false);
    }

    public void RefreshLocks()
    {
        if (_mapView == null) return;
        for (int i = 0; i < _locks.Count && i < _mapView._stages.Count; i++)
        {
            bool locked = !_mapView._stages[i].interactable;
            if (_locks[i].activeSelf != locked) _locks[i].SetActive(locked);
        }
    }
}
