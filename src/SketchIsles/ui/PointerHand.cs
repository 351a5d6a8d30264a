using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage.Markers;

namespace SketchIsles.UI;

/// <summary>
/// Whether the pointer shows a hand at a screen point: over anything that takes a click there, a live button of the
/// panel on top, a tappable icon or object. A button under a modal panel is not live (<see cref="ModalBlocker"/>).
/// </summary>
public static class PointerHand
{
    public static bool At(Vector2 at)
    {
        var hit = EventSystem.current?.RaycastInterface(at);
        if (hit != null)
        {
            for (var t = hit.transform; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Selectable>() is { } s) return s.IsInteractable();
                if (t.gameObject.GetComponent<TappableObject>() != null) return true;
            }
            return false;
        }
        return Camera.main is { } cam && Physics.Raycast(cam.ScreenPointToRay(at), out var world, cam.farClipPlane)
               && world.gameObject.GetComponentInParent<TappableObject>() != null;
    }
}
