using System.Numerics;

namespace SketchIsles.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One pointer (finger or the mouse's left button) as seen in this frame.</summary>
public struct Touch
{
    public int fingerId;
    /// <summary>Screen point, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public Vector2 rawPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Keys the game and the desktop host care about.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Plus, Minus, Delete, Home, End, PageUp, PageDown,
}

/// <summary>
/// Pointer, wheel and key state of one runtime. Hosts write raw state (pointer down/up and position, wheel, keys)
/// at any time; each frame turns it into touches with phases.
/// </summary>
public sealed class InputState
{
    sealed class RawPointer
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool IsMouse;
        public bool PressedThisFrame; // pressed and maybe released again before the frame saw it
        public Vector2 PressPosition; // where it went down; moves within the same frame show a frame later
    }

    readonly Dictionary<int, RawPointer> _raw = new();
    readonly Dictionary<int, Touch> _prev = new();
    readonly List<Touch> _touches = new();
    readonly HashSet<KeyCode> _keysRaw = new();
    readonly HashSet<KeyCode> _keysNow = new();
    readonly HashSet<KeyCode> _keysPrev = new();
    Vector2 _wheelRaw, _wheel;
    Vector2 _mousePosition;
    bool _mouseDown, _mouseDownPrev;

    // ---- written by hosts ----

    public void PointerDown(int id, Vector2 position, bool isMouse = false)
    {
        if (!_raw.TryGetValue(id, out var p)) _raw[id] = p = new RawPointer { Id = id };
        p.Position = position;
        p.PressPosition = position;
        p.Down = true;
        p.IsMouse = isMouse || id == MouseId;
        p.PressedThisFrame = true;
        if (p.IsMouse) _mousePosition = position;
    }

    public void PointerMove(int id, Vector2 position)
    {
        if (_raw.TryGetValue(id, out var p))
        {
            p.Position = position;
            if (p.IsMouse) _mousePosition = position;
        }
    }

    public void PointerUp(int id, Vector2 position)
    {
        if (_raw.TryGetValue(id, out var p))
        {
            p.Position = position;
            p.Down = false;
        }
    }

    /// <summary>Where the mouse is, pressed or not.</summary>
    public void MouseMove(Vector2 position) => _mousePosition = position;

    public void AddWheel(Vector2 delta) => _wheelRaw += delta;

    public void SetKey(KeyCode key, bool down)
    {
        if (down) _keysRaw.Add(key);
        else _keysRaw.Remove(key);
    }

    public void ReleaseAll()
    {
        foreach (var p in _raw.Values) p.Down = false;
        _keysRaw.Clear();
    }

    // ---- frame ----

    internal void BeginFrame()
    {
        _touches.Clear();
        List<int>? gone = null;
        foreach (var p in _raw.Values)
        {
            var had = _prev.TryGetValue(p.Id, out var prev);
            Touch t;
            if (!had)
            {
                // A press shows as Began at the point it went down, even if the pointer moved on or was released
                // within the frame: a stroke starts where the finger landed. The rest shows next frame.
                if (!p.PressedThisFrame) { (gone ??= new()).Add(p.Id); continue; }
                t = new Touch { fingerId = p.Id, position = p.PressPosition, rawPosition = p.PressPosition, phase = TouchPhase.Began, tapCount = 1 };
            }
            else
            {
                var delta = p.Position - prev.position;
                var phase = !p.Down ? TouchPhase.Ended : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                t = new Touch { fingerId = p.Id, position = p.Position, rawPosition = p.Position, deltaPosition = delta, phase = phase, tapCount = 1 };
                if (!p.Down) (gone ??= new()).Add(p.Id);
            }
            p.PressedThisFrame = false;
            _touches.Add(t);
        }
        _prev.Clear();
        foreach (var t in _touches)
            if (t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled) _prev[t.fingerId] = t;
        if (gone != null) foreach (var id in gone) _raw.Remove(id);

        _mouseDownPrev = _mouseDown;
        _mouseDown = false;
        foreach (var t in _touches)
            if (t.fingerId == MouseId && t.phase != TouchPhase.Ended && t.phase != TouchPhase.Canceled) _mouseDown = true;

        _wheel = _wheelRaw;
        _wheelRaw = Vector2.Zero;
        _keysPrev.Clear();
        foreach (var k in _keysNow) _keysPrev.Add(k);
        _keysNow.Clear();
        foreach (var k in _keysRaw) _keysNow.Add(k);
    }

    /// <summary>The mouse's left button is pointer 0, the single finger on the desktop.</summary>
    public const int MouseId = 0;

    internal void EndFrame() { }

    // ---- read by the game ----

    public IReadOnlyList<Touch> Touches => _touches;
    public Vector2 MousePosition => _mousePosition;
    public Vector2 Wheel => _wheel;
    public bool MouseDown => _mouseDown;
    public bool MouseDownPrev => _mouseDownPrev;
    public bool Key(KeyCode k) => _keysNow.Contains(k);
    public bool KeyDown(KeyCode k) => _keysNow.Contains(k) && !_keysPrev.Contains(k);
    public bool KeyUp(KeyCode k) => !_keysNow.Contains(k) && _keysPrev.Contains(k);
}

/// <summary>The familiar static input facade over the current runtime's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static bool touchSupported => true;

    /// <summary>Mouse position, origin bottom-left (z is 0).</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0);
    public static Vector2 mouseScrollDelta => S.Wheel;

    public static bool GetMouseButton(int button) => button == 0 && S.MouseDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseDown && !S.MouseDownPrev;
    public static bool GetMouseButtonUp(int button) => button == 0 && !S.MouseDown && S.MouseDownPrev;

    public static bool GetKey(KeyCode key) => S.Key(key);
    public static bool GetKeyDown(KeyCode key) => S.KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.KeyUp(key);
}

/// <summary>Screen facts for layout and camera math (pixels, origin bottom-left).</summary>
public static class Screen
{
    public static int width => (int)Runtime.Current.ScreenWidth;
    public static int height => (int)Runtime.Current.ScreenHeight;
    public static float dpi => Runtime.Current.ScreenDpi;

    /// <summary>The part of the screen free of notches and rounded corners; the whole screen unless a host sets insets.</summary>
    public static Rect safeArea
    {
        get
        {
            var r = Runtime.Current;
            var i = r.SafeAreaInsets; // left, bottom, right, top
            return new Rect(i.X, i.Y, Math.Max(0, r.ScreenWidth - i.X - i.Z), Math.Max(0, r.ScreenHeight - i.Y - i.W));
        }
    }
}
