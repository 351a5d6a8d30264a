using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>What a pointing hand asks the player to do, in the order hints take turns.</summary>
public enum HintOrder
{
    /// <summary>The travel boat's hands: while one shows, the others wait.</summary>
    Boat = -1,
    Collect = 0,
    Marker = 1,
    Buy = 2,
    WatchBuild = 3,
    DrawNext = 4,
    /// <summary>The hands of the bonus features, after the island's own.</summary>
    Feature = 5,
}

/// <summary>
/// One pointing hand. Whoever owns it shows and hides it as before; of all hands shown at once only the first in
/// <see cref="HintOrder"/> is drawn, the others wait invisibly for their turn.
/// </summary>
public sealed class HandHint : Behaviour
{
    public HintOrder Order;
    [DontCopy] CanvasGroup? _group;
    [DontCopy] internal long Serial;

    sealed class Registry
    {
        public readonly List<HandHint> Hints = new();
        public long Serial;
        public int Frame = -1;
        public HandHint? Shown;
    }

    static Registry Hints => RunLocal<Registry>.Value;

    /// <summary>True when this hand is the one on screen.</summary>
    public bool IsShown => isActiveAndEnabled && Current() == this;

    protected override void OnEnable()
    {
        var r = Hints;
        if (!r.Hints.Contains(this)) r.Hints.Add(this);
        Serial = ++r.Serial;
    }

    protected override void OnDestroy() => Hints.Hints.Remove(this);

    /// <summary>The one hand to draw this frame.</summary>
    public static HandHint? Current()
    {
        var r = Hints;
        if (r.Frame == Time.frameCount && (r.Shown == null || r.Shown)) return r.Shown;
        HandHint? best = null;
        foreach (var h in r.Hints)
            if (h && h.gameObject.activeInHierarchy && (best == null || h.Order < best.Order || (h.Order == best.Order && h.Serial < best.Serial)))
                best = h;
        r.Frame = Time.frameCount;
        r.Shown = best;
        return best;
    }

    protected override void LateUpdate()
    {
        _group ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        _group.blocksRaycasts = false;
        float alpha = Current() == this ? 1f : 0f;
        if (_group.alpha != alpha) _group.alpha = alpha;
    }
}
