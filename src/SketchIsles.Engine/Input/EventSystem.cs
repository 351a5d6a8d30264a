using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>What one pointer is doing, handed to interface and world handlers.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public float clickTime;
    public int clickCount;
    public bool dragging;
    public bool eligibleForClick;
    public bool used;
    /// <summary>The object first hit under the pointer (interface element or world collider).</summary>
    public GameObject? pointerCurrentRaycast;
    /// <summary>The world point hit, when the pointer is over a world object.</summary>
    public Vector3 worldPosition;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public GameObject? rawPointerPress;
    /// <summary>True when the press went to the interface rather than the world.</summary>
    public bool overInterface;

    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>The interface layer's hit test: the topmost element under a screen point that takes pointer input.</summary>
public interface IInterfaceRaycaster
{
    /// <summary>The topmost element that blocks the pointer at <paramref name="screenPoint"/>, or null.</summary>
    GameObject? Raycast(Vector2 screenPoint);
}

/// <summary>
/// Sends pointer events to the topmost interface element under each pointer, or else to the nearest world object
/// with a collider hit by the main camera's ray. Handlers are looked up from the hit object towards the root.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    sealed class PointerTrack
    {
        public PointerEventData Data = new();
        public bool Pressed;
    }

    readonly Dictionary<int, PointerTrack> _tracks = new();
    readonly List<IInterfaceRaycaster> _raycasters = new();

    /// <summary>The event system of the current runtime.</summary>
    public static EventSystem current => Runtime.Current.Service<EventSystem>();

    /// <summary>Pixels a pointer must move before a press turns into a drag.</summary>
    public float pixelDragThreshold = 10f;

    /// <summary>Off while an overlay (an advertisement card) must keep every pointer from the game.</summary>
    public bool enabled = true;

    public void AddRaycaster(IInterfaceRaycaster r)
    {
        if (!_raycasters.Contains(r)) _raycasters.Add(r);
    }

    /// <summary>The topmost interface element at a screen point, if any.</summary>
    public GameObject? RaycastInterface(Vector2 screenPoint)
    {
        // The last added raycaster draws on top, so it is asked first.
        for (var i = _raycasters.Count - 1; i >= 0; i--)
        {
            var hit = _raycasters[i].Raycast(screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsPointerOverInterface(Vector2 screenPoint) => RaycastInterface(screenPoint) != null;

    /// <summary>The first object hit at the point: an interface element, else a world collider.</summary>
    public GameObject? Raycast(Vector2 screenPoint, out bool overInterface, out Vector3 worldPoint)
    {
        worldPoint = default;
        var ui = RaycastInterface(screenPoint);
        overInterface = ui != null;
        if (ui != null) return ui;
        var cam = Camera.main;
        if (cam == null) return null;
        if (Physics.Raycast(cam.ScreenPointToRay(screenPoint), out var hit, cam.farClipPlane))
        {
            worldPoint = hit.point;
            return hit.gameObject;
        }
        return null;
    }

    public void OnFramePhase(FramePhase phase)
    {
        if (phase != FramePhase.Input) return;
        if (!enabled)
        {
            CancelAll();
            return;
        }
        foreach (var t in Input.touches) Process(t);
        ProcessWheel();
    }

    void CancelAll()
    {
        foreach (var tr in _tracks.Values)
        {
            var d = tr.Data;
            if (d.pointerPress != null) Execute<IPointerUpHandler>(d.pointerPress, h => h.OnPointerUp(d));
            if (d.dragging && d.pointerDrag != null) Execute<IEndDragHandler>(d.pointerDrag, h => h.OnEndDrag(d));
        }
        _tracks.Clear();
    }

    void ProcessWheel()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero) return;
        var pos = Input.mousePosition.AsVector2();
        var target = RaycastInterface(pos);
        if (target == null) return;
        SendScroll(target, pos, wheel);
    }

    // Kept apart so the closure is only made when there is something to scroll.
    static void SendScroll(GameObject target, Vector2 pos, Vector2 wheel)
    {
        var d = new PointerEventData { pointerId = -1, position = pos, delta = wheel, overInterface = true, pointerCurrentRaycast = target };
        ExecuteUp<IScrollHandler>(target, h => h.OnScroll(d));
    }

    void Process(Touch t)
    {
        if (t.phase == TouchPhase.Began)
        {
            var d = new PointerEventData
            {
                pointerId = t.fingerId,
                position = t.position,
                pressPosition = t.position,
                clickTime = Time.unscaledTime,
                eligibleForClick = true,
            };
            var hit = Raycast(t.position, out var overUi, out var wp);
            d.pointerCurrentRaycast = hit;
            d.overInterface = overUi;
            d.worldPosition = wp;
            d.rawPointerPress = hit;
            _tracks[t.fingerId] = new PointerTrack { Data = d, Pressed = true };
            if (hit != null)
            {
                SetEnter(d, hit);
                d.pointerPress = ExecuteUp<IPointerDownHandler>(hit, h => h.OnPointerDown(d))
                                 ?? FindUp<IPointerClickHandler>(hit);
                d.pointerDrag = FindUp<IDragHandler>(hit);
                if (d.pointerDrag != null) Execute<IInitializePotentialDragHandler>(d.pointerDrag, h => h.OnInitializePotentialDrag(d));
            }
            return;
        }
        if (!_tracks.TryGetValue(t.fingerId, out var track)) return;
        var data = track.Data;
        data.delta = t.position - data.position;
        data.position = t.position;

        if (t.phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            if (t.phase == TouchPhase.Moved)
            {
                var hit = Raycast(t.position, out var overUi, out var wp);
                data.pointerCurrentRaycast = hit;
                data.worldPosition = wp;
                if (hit != data.pointerEnter) SetEnter(data, hit);
            }
            if (data.pointerDrag != null)
            {
                if (!data.dragging && Vector2.Distance(data.pressPosition, t.position) >= pixelDragThreshold)
                {
                    data.dragging = true;
                    Execute<IBeginDragHandler>(data.pointerDrag, h => h.OnBeginDrag(data));
                    // A drag that another object takes over cancels the press.
                    if (data.pointerPress != null && data.pointerPress != data.pointerDrag)
                    {
                        Execute<IPointerUpHandler>(data.pointerPress, h => h.OnPointerUp(data));
                        data.eligibleForClick = false;
                        data.pointerPress = null;
                    }
                }
                if (data.dragging && t.phase == TouchPhase.Moved)
                    Execute<IDragHandler>(data.pointerDrag, h => h.OnDrag(data));
            }
            return;
        }

        // Ended or cancelled.
        var endHit = Raycast(t.position, out _, out var endWp);
        data.pointerCurrentRaycast = endHit;
        data.worldPosition = endWp;
        if (data.pointerPress != null)
        {
            var press = data.pointerPress;
            Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            var clickTarget = endHit != null ? FindUp<IPointerClickHandler>(endHit) : null;
            if (t.phase == TouchPhase.Ended && data.eligibleForClick && clickTarget == press)
            {
                data.clickCount = 1;
                Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
            }
        }
        if (data.dragging && data.pointerDrag != null)
            Execute<IEndDragHandler>(data.pointerDrag, h => h.OnEndDrag(data));
        SetEnter(data, null);
        _tracks.Remove(t.fingerId);
    }

    void SetEnter(PointerEventData d, GameObject? now)
    {
        var old = d.pointerEnter;
        if (old == now) return;
        if (old != null && old) ExecuteUp<IPointerExitHandler>(old, h => h.OnPointerExit(d), all: true);
        d.pointerEnter = now;
        if (now != null) ExecuteUp<IPointerEnterHandler>(now, h => h.OnPointerEnter(d), all: true);
    }

    /// <summary>The nearest object from <paramref name="start"/> up to the root with an active handler of kind T.</summary>
    public static GameObject? FindUp<T>(GameObject start) where T : class
    {
        for (var t = start.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is T && IsLive(c)) return t.gameObject;
        return null;
    }

    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Runs the handler on the nearest object that has one; returns that object.</summary>
    public static GameObject? ExecuteUp<T>(GameObject start, Action<T> call, bool all = false) where T : class
    {
        GameObject? first = null;
        for (var t = start.transform; t != null; t = t.parent)
        {
            if (Execute(t.gameObject, call))
            {
                first ??= t.gameObject;
                if (!all) return first;
            }
        }
        return first;
    }

    /// <summary>Runs the handler on every live component of kind T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject go, Action<T> call) where T : class
    {
        if (!go) return false;
        var any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is T h && IsLive(c))
            {
                any = true;
                try { call(h); }
                catch (Exception e) { Runtime.Current.ReportException(e, c); }
            }
        }
        return any;
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
