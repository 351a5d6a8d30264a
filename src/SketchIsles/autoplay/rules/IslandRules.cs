using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>The next island, as soon as its button shows.</summary>
public sealed class UnlockIslandRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (c.Button(SceneReader.Part<IslandWorkScenePart>()?.UnlockButton) is not { } unlock) return false;
        c.Tap(unlock.Centre, "unlock the next island");
        return true;
    }
}

/// <summary>Revenue icons over the fields: tap every one in reach.</summary>
public sealed class RevenueTapRule : IAutoplayRule
{
    /// <summary>Icons tapped so far.</summary>
    public int Taps { get; private set; }

    public bool TryAct(AutoplayContext c)
    {
        foreach (var icon in Object.FindObjectsOfType<IconPop>())
        {
            if (!icon.isActiveAndEnabled || icon.transform is not RectTransform rt) continue;
            if (SceneReader.TapPoint(rt.GetScreenRect(), icon.transform) is { } p)
            {
                Taps++;
                c.Tap(p, "take the coins of a field");
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Coins waiting beyond the edge of the screen: when there is nothing to buy, slide the view over as a player drags
/// the sea. Last in the list, so that sliding between far islands never keeps the bot from buying.
/// </summary>
public sealed class SlideTowardCoinsRule : IAutoplayRule
{
    float _nextPan;
    int _slides, _tapsSeen;
    // coins the view could not come nearer to (they lie beyond where the view stops) are left alone a while
    readonly Dictionary<IconPop, float> _outOfReach = new();
    IconPop? _target;
    Vector2 _targetWas;

    public bool TryAct(AutoplayContext c)
    {
        // a slide that brought coins into reach starts the count again
        if (c.Rule<RevenueTapRule>() is { } taps && taps.Taps != _tapsSeen)
        {
            _tapsSeen = taps.Taps;
            _slides = 0;
        }
        if (_target != null)
        {
            // still waiting and hardly nearer: the view stops before it
            var mid = new Vector2(Screen.width / 2f, Screen.height / 2f);
            if (_target && _target.isActiveAndEnabled && _target.transform is RectTransform rt
                && Vector2.Distance(rt.GetScreenRect().center, mid) > Vector2.Distance(_targetWas, mid) - 30f)
                _outOfReach[_target] = c.Now + 60f;
            _target = null;
        }
        if (c.Now < _nextPan || OffScreenIcon(c) is not { } away || !PanToward(c, ((RectTransform)away.transform).GetScreenRect().center)) return false;
        _target = away;
        _targetWas = ((RectTransform)away.transform).GetScreenRect().center;
        // the view stops at its limits: after a few slides that bring nothing, leave the far coins a while
        _slides++;
        _nextPan = c.Now + (_slides % 4 == 0 ? 30f : 2f);
        return true;
    }

    /// <summary>The revenue icon nearest the middle that waits off the screen (or under the bars), if any.</summary>
    IconPop? OffScreenIcon(AutoplayContext c)
    {
        IconPop? best = null;
        float bestDist = float.MaxValue;
        var mid = new Vector2(Screen.width / 2f, Screen.height / 2f);
        foreach (var icon in Object.FindObjectsOfType<IconPop>())
        {
            if (!icon.isActiveAndEnabled || icon.transform is not RectTransform rt) continue;
            if (_outOfReach.TryGetValue(icon, out var until) && c.Now < until) continue;
            var at = rt.GetScreenRect().center;
            if (SceneReader.TapPoint(rt.GetScreenRect(), icon.transform) != null) continue;
            float d = Vector2.Distance(at, mid);
            if (d < bestDist)
            {
                bestDist = d;
                best = icon;
            }
        }
        return best;
    }

    static readonly (float Shift, float Scale)[] DragPlaces =
        [(0f, 1f), (-0.15f, 1f), (0.15f, 1f), (0f, 0.5f), (-0.15f, 0.5f), (0.15f, 0.5f)];

    /// <summary>Drags the world so that a screen point comes toward the middle; false when no free sea is there to drag.</summary>
    static bool PanToward(AutoplayContext c, Vector2 target)
    {
        var mid = new Vector2(Screen.width / 2f, Screen.height / 2f);
        var want = mid - target;
        // the view follows the finger at about half its way: drag twice as far, within the screen
        var move = want * 2f;
        float limit = Math.Min(Screen.width, Screen.height) * 0.8f;
        if (move.Length() > limit) move = Vector2.Normalize(move) * limit;
        // a drag across the middle can start or end on a side button: as a player would, take the same stroke higher or
        // lower on the sea, or a shorter one
        Vector2? start = null;
        foreach (var (shift, scale) in DragPlaces)
        {
            var m = move * scale;
            var f = mid + new Vector2(0, shift * Screen.height) - m / 2f;
            if (EventSystem.current.IsPointerOverInterface(f) || EventSystem.current.IsPointerOverInterface(f + m)) continue;
            start = f;
            move = m;
            break;
        }
        if (start is not { } from) return false;
        var pts = new List<Vector2>();
        for (int i = 0; i <= 10; i++) pts.Add(from + move * (i / 10f));
        c.Drag(pts, "slide the view toward waiting coins");
        return true;
    }
}
