using System.Numerics;
using R3;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Characters;

/// <summary>
/// Pointer events on the drawing picture, turned into points on the drawing plane. While the pointer is outside the
/// picture nothing is published, so a stroke that leaves it pauses until the pointer comes back.
/// </summary>
public class DragHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [DontCopy] readonly Subject<Vector3> _pointerDownSubject = new();
    [DontCopy] readonly Subject<Vector3> _dragSubject = new();
    [DontCopy] readonly Subject<Vector3> _pointerUpSubject = new();
    [DontCopy] readonly Subject<Vector3> _pointerEnterSubject = new();
    [DontCopy] readonly Subject<Vector3> _pointerExitSubject = new();
    public bool isEntering;
    [DontCopy] Vector2 _prevPos;
    public Canvas? _parentCanvas;
    /// <summary>The plane the picture shows.</summary>
    public DrawSurface? _surface;

    public Observable<Vector3> OnTouchStart => _pointerDownSubject;
    public Observable<Vector3> OnTouchMove => _dragSubject;
    public Observable<Vector3> OnTouchEnd => _pointerUpSubject;
    public Observable<Vector3> OnTouchEnter => _pointerEnterSubject;
    public Observable<Vector3> OnTouchExit => _pointerExitSubject;

    /// <summary>The plane point under a screen point (the picture's rect spans the whole plane).</summary>
    public Vector3 HitPoint(Vector2 screen)
    {
        var rt = (RectTransform)transform;
        var local = rt.ScreenToLocalPoint(screen);
        var r = rt.rect;
        var uv = new Vector2(r.width > 0 ? (local.X - r.x) / r.width : 0.5f, r.height > 0 ? (local.Y - r.y) / r.height : 0.5f);
        return _surface != null ? _surface.PointAt(uv) : new Vector3(local, 0);
    }

    public void OnPointerDown(PointerEventData e)
    {
        isEntering = true;
        _prevPos = e.position;
        _pointerDownSubject.OnNext(HitPoint(e.position));
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isEntering) return;
        _prevPos = e.position;
        _dragSubject.OnNext(HitPoint(e.position));
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!isEntering) return;
        _pointerUpSubject.OnNext(HitPoint(e.position));
    }

    public void OnPointerEnter(PointerEventData e)
    {
        isEntering = true;
        _pointerEnterSubject.OnNext(HitPoint(e.position));
    }

    public void OnPointerExit(PointerEventData e)
    {
        isEntering = false;
        _pointerExitSubject.OnNext(HitPoint(e.position));
    }

    protected override void OnDestroy()
    {
        _pointerDownSubject.Dispose();
        _dragSubject.Dispose();
        _pointerUpSubject.Dispose();
        _pointerEnterSubject.Dispose();
        _pointerExitSubject.Dispose();
    }
}
