using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Stage.Markers;

/// <summary>
/// A press held and dragged over the revenue icons collects each icon it passes, as a tap on each would. The icon
/// under the first press is the event system's (its press already collected it).
/// </summary>
public sealed class SwipeCollector : Behaviour
{
    public ObjectIconPopViewManager? _icons;
    [DontCopy] readonly HashSet<IconPop> _taken = new();
    [DontCopy] bool _wasDown;

    protected override void Update()
    {
        if (_icons == null) return;
        var input = Runtime.Current.Input;
        bool down = input.MouseDown || input.Touches.Count > 0;
        if (!down)
        {
            _wasDown = false;
            _taken.Clear();
            return;
        }
        var at = input.Touches.Count > 0 ? input.Touches[0].position : input.MousePosition;
        var hit = EventSystem.current?.RaycastInterface(at);
        if (!_wasDown)
        {
            // the press itself went to whatever is under it
            _wasDown = true;
            if (hit != null && Under(hit) is { } first) _taken.Add(first);
            return;
        }
        if (hit == null || Under(hit) is not { } pop || !_taken.Add(pop)) return;
        pop.Tappable?.Tap();
    }

    IconPop? Under(GameObject hit)
    {
        foreach (var pop in _icons!.Instances)
            if (pop && pop.gameObject.activeInHierarchy && hit.transform.IsChildOf(pop.transform)) return pop;
        return null;
    }
}
