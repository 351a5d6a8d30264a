using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;

namespace SketchIsles.Stage.Markers;

/// <summary>A small bar with the icon of the task being worked.</summary>
public class ProgressWithIconView : Behaviour
{
    public RectTransform? _selfRect;
    public Image? _progress;
    public Image? _icon;

    public void SetIcon(Sprite? sprite)
    {
        if (_icon == null) return;
        _icon.sprite = sprite;
        _icon.enabled = sprite != null;
    }

    public void SetProgressRate(float rate)
    {
        if (_progress != null) _progress.fillAmount = Math.Clamp(rate, 0f, 1f);
    }
}

/// <summary>One progress bar over each character while it has a task, with the task's icon and how far the work is.</summary>
public class StageProgressViewManager : Behaviour
{
    public ProgressWithIconView? _progressViewPref;
    public Vector2 _positionOffset = new(0, 64);
    /// <summary>World height added to the worker's feet so the bar stands over its head, not across its body.</summary>
    public float _headHeight;
    [DontCopy] public List<ProgressWithIconView> _instances = new();
    [DontCopy] public List<TaskExecuter> _executers = new();
    public Canvas? _parentCanvas;
    public Camera? _mainCamera;
    [DontCopy] RectTransform? _rt;

    /// <summary>Starts showing progress for a newly created character.</summary>
    public void InitHuman(TaskExecuter human)
    {
        if (_progressViewPref == null || _executers.Contains(human)) return;
        if (human is Object o && !Object.IsAlive(o)) return;
        _executers.Add(human);
        var view = Instantiate(_progressViewPref, transform);
        _instances.Add(view);
        SetProgressView(view, human);
    }

    /// <summary>0 before the work starts, then the elapsed share of the duration.</summary>
    public static float CalcProgressRate(float start, float duration, float currentTime)
    {
        if (start < 0f) return 0f;
        if (duration <= 0f) return 1f;
        return (currentTime - start) / duration;
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _instances.Count; i++) SetProgressView(_instances[i], _executers[i]);
    }

    void SetProgressView(ProgressWithIconView view, TaskExecuter executer)
    {
        if (!view) return;
        var task = executer.CurrentTask;
        if (executer is Object o && !Object.IsAlive(o)) task = null;
        if (task == null || !executer.HasTask)
        {
            if (view.gameObject.activeSelf) view.gameObject.SetActive(false);
            return;
        }
        view.SetIcon(TaskIconGetter.Singleton != null ? TaskIconGetter.Singleton.GetIconAtTask(task) : null);
        view.SetProgressRate(CalcProgressRate(task.StartTime, task.TaskDuration, Time.time));
        _rt ??= _parentCanvas != null ? _parentCanvas.rectTransform : null;
        var camera = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        bool shown = ScreenPlacement.Place(camera, _parentCanvas, _rt, executer.GetPosition() + new System.Numerics.Vector3(0, _headHeight, 0), view.transform, _positionOffset);
        if (view.gameObject.activeSelf != shown) view.gameObject.SetActive(shown);
    }
}
