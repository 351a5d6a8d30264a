using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Stage.Markers;

/// <summary>
/// Screen icons pinned over world placements (revenue icons over fields, icons over drifting grass). Every frame
/// each icon is put over the current position of its target, so icons follow the camera and moving targets.
/// </summary>
public class ObjectIconPopViewManager : Behaviour
{
    public IconPop? _icon;
    public Vector2 _positionOffset = new(0, 12);
    [DontCopy] public List<IconPop> _instances = new();
    [DontCopy] public List<Transform> _targets = new();
    public Canvas? _parentCanvas;
    public Camera? _mainCamera;
    [DontCopy] RectTransform? _rt;

    /// <summary>The icon template; users switch its finger hint before adding.</summary>
    public IconPop? IconPref => _icon;

    public IReadOnlyList<IconPop> Instances => _instances;
    /// <summary>What the icons stand over, in the order of <see cref="Instances"/>.</summary>
    public IReadOnlyList<Transform> Targets => _targets;

    public IconPop? Add(Transform target) => Add(target, null);

    public IconPop? Add(Transform target, Action? onTap)
    {
        if (_icon == null) return null;
        _targets.Add(target);
        var icon = Instantiate(_icon, transform);
        icon.gameObject.SetActive(true);
        if (onTap != null && icon.Tappable != null) icon.Tappable.OnTap += onTap;
        Place(icon, target);
        _instances.Add(icon);
        return icon;
    }

    /// <summary>Drops the icon of the target; a target never added changes nothing.</summary>
    public void Remove(Transform target)
    {
        int at = _targets.IndexOf(target);
        if (at < 0) return;
        var icon = _instances[at];
        _targets.RemoveAt(at);
        _instances.RemoveAt(at);
        if (icon) Destroy(icon.gameObject);
    }

    /// <summary>The icon shown for a target, or null.</summary>
    public IconPop? IconOf(Transform target)
    {
        int at = _targets.IndexOf(target);
        return at < 0 ? null : _instances[at];
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _instances.Count; i++) Place(_instances[i], _targets[i]);
    }

    void Place(IconPop icon, Transform target)
    {
        if (!icon || !target) return;
        _rt ??= _parentCanvas != null ? _parentCanvas.rectTransform : null;
        var camera = _mainCamera != null && _mainCamera ? _mainCamera : Camera.main;
        bool shown = ScreenPlacement.Place(camera, _parentCanvas, _rt, target.position, icon.transform, _positionOffset);
        if (icon.gameObject.activeSelf != shown) icon.gameObject.SetActive(shown);
    }
}
