using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;

namespace SketchIsles.Autoplay;

/// <summary>A button the player could press now: on screen, pressable and not covered by anything else.</summary>
public readonly record struct VisibleButton(Button Button, string Name, string Label, Rect ScreenRect, Vector2 Point)
{
    /// <summary>Where a tap reaches the button: its middle, or another uncovered part of it.</summary>
    public Vector2 Centre => Point;
}

/// <summary>What the automatic player sees: it only reads the scene, never calls into it.</summary>
public static class SceneReader
{
    /// <summary>Every button that a tap at its centre would reach.</summary>
    public static List<VisibleButton> VisibleButtons()
    {
        var list = new List<VisibleButton>();
        foreach (var b in Object.FindObjectsOfType<Button>())
        {
            if (!b.isActiveAndEnabled || !b.IsInteractable()) continue;
            var rt = b.transform as RectTransform;
            if (rt == null) continue;
            var rect = rt.GetScreenRect();
            if (TapPoint(rect, b.transform) is not { } point) continue;
            list.Add(new VisibleButton(b, b.gameObject.name, LabelOf(b.transform), rect, point));
        }
        return list;
    }

    static readonly Vector2[] Probes = [new(0.5f, 0.5f), new(0.5f, 0.8f), new(0.5f, 0.2f), new(0.2f, 0.5f), new(0.8f, 0.5f)];

    /// <summary>A point of the rect where a tap reaches <paramref name="target"/> (the middle first), or none.</summary>
    public static Vector2? TapPoint(Rect rect, Transform target)
    {
        foreach (var f in Probes)
        {
            var p = new Vector2(rect.x + rect.width * f.X, rect.y + rect.height * f.Y);
            if (OnScreen(p) && Reaches(p, target)) return p;
        }
        return null;
    }

    public static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.width && p.Y <= Screen.height;

    /// <summary>True when the topmost interface element at the point is <paramref name="target"/> or inside it.</summary>
    public static bool Reaches(Vector2 point, Transform target)
    {
        var hit = EventSystem.current.RaycastInterface(point);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t == target) return true;
        return false;
    }

    /// <summary>The texts under an element, joined (icons included), for reading buttons.</summary>
    public static string LabelOf(Transform root)
    {
        var texts = root.gameObject.GetComponentsInChildren<Text>();
        return string.Join(" ", texts.Where(t => t.isActiveAndEnabled && !string.IsNullOrWhiteSpace(t.text)).Select(t => t.text.Trim()));
    }

    /// <summary>True when this panel or element is alive and on screen (its part built it; nothing else to match).</summary>
    public static bool Shown(GameObject? go) => go != null && Object.IsAlive(go) && go.activeInHierarchy;

    /// <summary>The part of the running scene that owns a feature's screens, when the scene has it.</summary>
    public static T? Part<T>() where T : ScenePart => SceneParts.Current?.Find<T>();
}
