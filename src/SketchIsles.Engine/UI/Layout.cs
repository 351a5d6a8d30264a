/*
 * Lets elements state the sizes they want and lets controllers turn those wishes into rects. A
 * rebuild walks the branch once per step: width inputs, width control, height inputs, height
 * control. Controllers can ask LayoutUtility for the size of a rect, which it settles from the
 * layout elements on that object. Nothing is cached here, so whatever an element works out in its
 * calculate call it must hold itself until its size properties are read.
 */
namespace SketchIsles.Engine.UI;

/// <summary>Sizes an element offers to layout groups and size fitters; -1 means "no opinion".</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    /// <summary>
    /// Runs after the width control step, so a height may depend on the width just set, as with
    /// wrapped text.
    /// </summary>
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>
    /// A higher priority wins outright, even with a smaller size; equal priorities give the larger
    /// value.
    /// </summary>
    int layoutPriority { get; }
}

/// <summary>Something that sets rect sizes and positions during layout.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A layout controller that sets the rects of its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A layout controller that sets its own rect.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Runs layout groups and size fitters: inputs bottom-up, then sizes top-down, width first, then height.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the branch under <paramref name="root"/> at once (after adding children, before reading sizes).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        UISystem.EnsureFresh();
        Rebuild(root);
    }

    /// <summary>
    /// Does nothing for an inactive root, or when no enabled controller is found; in that case the
    /// calculate calls are skipped too.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        if (!root.gameObject.activeInHierarchy) return;
        if (!HasControllers(root)) return;
        CalculateInputs(root, horizontal: true);
        Control(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        Control(root, horizontal: false);
    }

    static bool HasControllers(Transform t)
    {
        foreach (var c in t.gameObject._components)
            if (c is ILayoutController && c is Behaviour b && b.isActiveAndEnabled) return true;
        for (var i = 0; i < t.childCount; i++)
        {
            var ch = t.GetChild(i);
            if (ch.gameObject.activeInHierarchy && HasControllers(ch)) return true;
        }
        return false;
    }

    static void CalculateInputs(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // Children go first, so a parent can build its own input from sizes they have already
        // calculated.
        for (var i = 0; i < t.childCount; i++) CalculateInputs(t.GetChild(i), horizontal);
        foreach (var c in t.gameObject._components)
        {
            // An element that is not a Behaviour has no enabled state and always takes part,
            // whereas controllers must be enabled Behaviours to run.
            if (c is not ILayoutElement e || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    static void Control(Transform t, bool horizontal)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // A rect sizes itself before it places its children.
        foreach (var c in t.gameObject._components)
            if (c is ILayoutSelfController s && c is Behaviour b && b.isActiveAndEnabled)
                Call(s, horizontal);
        // Leaving out self controllers keeps a component that is both kinds from being called
        // twice.
        foreach (var c in t.gameObject._components)
            if (c is ILayoutController lc && c is not ILayoutSelfController && c is Behaviour b && b.isActiveAndEnabled)
                Call(lc, horizontal);
        // Children come last, so a nested group divides the size its parent has just given it.
        for (var i = 0; i < t.childCount; i++) Control(t.GetChild(i), horizontal);
    }

    static void Call(ILayoutController c, bool horizontal)
    {
        if (horizontal) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }
}

/// <summary>Reads the layout sizes of an element: the highest-priority opinion among its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.minWidth, 0);
    /// <summary>
    /// Preferred never falls below minimum: a minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), Get(rect, e => e.preferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.flexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.minHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), Get(rect, e => e.preferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.flexibleHeight, 0);

    /// <summary>
    /// Negative values are dropped before priorities are compared, so an element without an opinion
    /// cannot hide a lower one. With -1 at priority 1, and 40 and 60 at priority 0, the result is
    /// 60; if all are negative, it is the default.
    /// </summary>
    public static float Get(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var result = defaultValue;
        var priority = int.MinValue;
        foreach (var c in rect.gameObject._components)
        {
            if (c is not ILayoutElement e || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            var v = property(e);
            if (v < 0) continue;
            var p = e.layoutPriority;
            if (p > priority) { priority = p; result = v; }
            else if (p == priority && v > result) result = v;
        }
        return result;
    }
}
