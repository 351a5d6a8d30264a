using System.Numerics;
using Raylib_cs;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Backend;

/// <summary>
/// Feeds the window's mouse, touch points, wheel and keys into the engine's input. The left mouse button is the
/// single finger (pointer 0); extra touch points become pointers 1 and up; the wheel and a two-finger pinch both zoom.
/// </summary>
internal sealed class RaylibInput
{
    private bool _mouseDown;
    private readonly HashSet<int> _touchesDown = new();
    /// <summary>
    /// Pixels between the first two touch points at the last Update, or -1 while no pinch is under
    /// way.
    /// </summary>
    private float _pinchDistance = -1;

    private static readonly (KeyCode key, KeyboardKey rl)[] Keys = BuildKeys();

    /// <summary>Zoom steps per pixel of pinch distance change.</summary>
    public const float PinchToWheel = 1f / 40f;

    public void Update(InputState input, float screenHeight)
    {
        Vector2 ToEngine(Vector2 p) => new(p.X, screenHeight - p.Y);

        var mouse = ToEngine(Raylib.GetMousePosition());
        input.MouseMove(mouse);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown)
        {
            // The mouse is read once a frame, so a press and the first move can arrive together; the stroke must
            // start where the button went down, not where the cursor is by now.
            var press = ToEngine(PressPoint());
            input.PointerDown(InputState.MouseId, press, isMouse: true);
            if (press != mouse) input.PointerMove(InputState.MouseId, mouse);
        }
        else if (down) input.PointerMove(InputState.MouseId, mouse);
        else if (_mouseDown) input.PointerUp(InputState.MouseId, mouse);
        _mouseDown = down;

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddWheel(wheel);

        // On the desktop the first touch point mirrors the mouse; only further points are extra fingers.
        int count = Raylib.GetTouchPointCount();
        var seen = new HashSet<int>();
        for (int i = 1; i < count; i++)
        {
            int id = 1 + Math.Abs(Raylib.GetTouchPointId(i) % 1000);
            var p = ToEngine(Raylib.GetTouchPosition(i));
            seen.Add(id);
            if (_touchesDown.Add(id)) input.PointerDown(id, p);
            else input.PointerMove(id, p);
        }
        foreach (var id in _touchesDown.ToArray())
            if (!seen.Contains(id))
            {
                input.PointerUp(id, mouse);
                _touchesDown.Remove(id);
            }

        if (count >= 2)
        {
            float d = Vector2.Distance(Raylib.GetTouchPosition(0), Raylib.GetTouchPosition(1));
            if (_pinchDistance >= 0 && d != _pinchDistance) input.AddWheel(new Vector2(0, (d - _pinchDistance) * PinchToWheel));
            _pinchDistance = d;
        }
        else _pinchDistance = -1;

        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
    }

    /// <summary>
    /// Where the left button went down, in window pixels. Raylib keeps the distance dragged since the press (as a
    /// fraction of the window) for its gestures; on the frame of the press that leads back to the press point.
    /// </summary>
    private static Vector2 PressPoint()
    {
        var now = Raylib.GetMousePosition();
        var drag = Raylib.GetGestureDragVector();
        var at = now - drag * new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool inside = at.X >= 0 && at.Y >= 0 && at.X <= Raylib.GetScreenWidth() && at.Y <= Raylib.GetScreenHeight();
        return inside ? at : now;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Plus, KeyboardKey.Equal), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        };
        // These three loops rely on both enums numbering letters, digits and function keys
        // consecutively and in the same order.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
