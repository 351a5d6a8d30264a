using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>How a panel stands over the game.</summary>
public enum PanelKind
{
    /// <summary>Covers the game: the heads-up display beneath takes no tap, no interstitial is offered and nothing
    /// that opens by itself comes up while it is open.</summary>
    Modal,
    /// <summary>A small card beside the play (an offer, a gift): Esc closes it, the game around it stays live.</summary>
    Card,
}

/// <summary>
/// Who opens a panel. Panels the player opens come up at once; the others take turns: none opens while a modal panel
/// is up, and the start-up ones (up to <see cref="CharacterOffer"/>) come in this order, one modal panel at a time.
/// </summary>
public enum PanelTurn
{
    Player,
    PrivacyNotice,
    Consent,
    WelcomeBack,
    LoginBonus,
    DailyGift,
    CharacterOffer,
    Rating,
    Gift,
}

/// <summary>
/// The one contract of every panel over the game. A new panel joins with a single <see cref="Register"/> call where
/// its scene part builds it, and that call is all it needs: Esc closes it (the panel drawn on top first, through its
/// close action), a modal one blocks the heads-up display beneath (<see cref="ModalBlocker"/>) and is in the
/// interstitial gift's list of covering panels (<see cref="Covering"/>), and one that opens by itself waits its
/// <see cref="PanelTurn"/>. Its buttons are ordinary buttons, so the pointer turns into a hand over them.
/// Owners keep showing and hiding the panel's object as before; to hide one that may be waiting, use <see cref="Hide"/>.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    [DontCopy] public Action? Close;
    public PanelKind Kind;
    public PanelTurn Turn;
    /// <summary>When it last came up, as a count of openings in this run: the later, the higher.</summary>
    public long OpenedAt => _openedAt;
    [DontCopy] long _openedAt;
    [DontCopy] long _waitingSince;

    /// <summary>Opened by its owner, held back until its turn comes.</summary>
    public bool Waiting { get; private set; }

    sealed class Registry
    {
        public readonly List<ModalPanel> Panels = new();
        public long Serial;
        /// <summary>True from a scene's composition to its first frame's end: whatever opens by itself then waits,
        /// so the start-up panels come in their order, not in the order their owners start.</summary>
        public bool Starting;
        public bool Releasing;
    }

    static Registry R => RunLocal<Registry>.Value;

    /// <summary>Makes <paramref name="panel"/> a panel of the game; see the class comment for what that gives it.</summary>
    public static ModalPanel Register(GameObject panel, Action? close, PanelKind kind = PanelKind.Modal, PanelTurn turn = PanelTurn.Player)
    {
        var c = panel.GetComponent<ModalPanel>() ?? panel.AddComponent<ModalPanel>();
        c.Close = close;
        c.Kind = kind;
        c.Turn = turn;
        var r = R;
        if (!r.Panels.Contains(c)) r.Panels.Add(c);
        return c;
    }

    /// <summary>Esc presses <paramref name="closeButton"/>.</summary>
    public static ModalPanel Register(GameObject panel, Button closeButton, PanelKind kind = PanelKind.Modal, PanelTurn turn = PanelTurn.Player) =>
        Register(panel, () => closeButton.onClick.Invoke(), kind, turn);

    /// <summary>Every registered panel of this run (those kept across scene loads too).</summary>
    public static IReadOnlyList<ModalPanel> All => R.Panels;

    /// <summary>The modal panels, which the interstitial gift must not open over.</summary>
    public static IEnumerable<GameObject> Covering() => R.Panels.Where(p => p && p.Kind == PanelKind.Modal).Select(p => p.gameObject);

    /// <summary>A modal panel is open (other than <paramref name="except"/>).</summary>
    public static bool ModalOpen(ModalPanel? except = null)
    {
        foreach (var p in R.Panels)
            if (p != except && p && p.Kind == PanelKind.Modal && p.gameObject.activeInHierarchy) return true;
        return false;
    }

    /// <summary>The open panel drawn on top (highest canvas, then opened last), if any: the one Esc closes.</summary>
    public static ModalPanel? Top()
    {
        ModalPanel? top = null;
        int topOrder = int.MinValue;
        foreach (var p in R.Panels)
        {
            if (!p || !p.gameObject.activeInHierarchy) continue;
            int order = p.SortingOrder();
            if (top == null || order > topOrder || (order == topOrder && p.OpenedAt > top.OpenedAt))
            {
                top = p;
                topOrder = order;
            }
        }
        return top;
    }

    int SortingOrder()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.effectiveSortingOrder : 0;
    }

    /// <summary>Shown, or opened and waiting for its turn.</summary>
    public static bool IsUp(GameObject? panel)
    {
        if (panel == null || !panel) return false;
        return panel.activeSelf || (panel.GetComponent<ModalPanel>() is { Waiting: true });
    }

    /// <summary>Hides the panel, and forgets it when it was waiting for its turn.</summary>
    public static void Hide(GameObject? panel)
    {
        if (panel == null || !panel) return;
        if (panel.GetComponent<ModalPanel>() is { } p) p.Waiting = false;
        panel.SetActive(false);
    }

    public void CloseNow()
    {
        if (Close != null) Close();
        else gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        var r = R;
        if (!r.Panels.Contains(this)) r.Panels.Add(this);
        if (Turn != PanelTurn.Player && !r.Releasing && MustWait(r))
        {
            if (!Waiting) _waitingSince = ++r.Serial;
            Waiting = true;
            gameObject.SetActive(false);
            return;
        }
        Waiting = false;
        _openedAt = ++r.Serial;
        if (IsStartup(Turn)) PutBackLaterStartupPanels(r);
    }

    // A start-up panel that comes late (its owner waited for something) still comes before the later ones.
    void PutBackLaterStartupPanels(Registry r)
    {
        foreach (var p in r.Panels.ToArray())
        {
            if (p == this || !p || !IsStartup(p.Turn) || p.Turn <= Turn || !p.gameObject.activeSelf) continue;
            p.Waiting = true;
            p._waitingSince = ++r.Serial;
            p.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy() => R.Panels.Remove(this);

    static bool IsStartup(PanelTurn turn) => turn is > PanelTurn.Player and <= PanelTurn.CharacterOffer;

    bool MustWait(Registry r)
    {
        if (r.Starting) return true;
        // two cards may stand together (they sit apart); nothing that comes by itself opens over a modal panel
        return ModalOpen(except: this);
    }

    /// <summary>A scene is being composed: what opens by itself waits for the end of its first frame.</summary>
    public static void SceneStarting() => R.Starting = true;

    /// <summary>Once a frame: lets the first waiting panel in turn order come up when nothing holds it back any more.</summary>
    public static void ReleaseWaiting()
    {
        var r = R;
        r.Starting = false;
        ModalPanel? next = null;
        foreach (var p in r.Panels)
            if (p && p.Waiting && (next == null || p.Turn < next.Turn || (p.Turn == next.Turn && p._waitingSince < next._waitingSince)))
                next = p;
        if (next == null || next.MustWait(r)) return;
        r.Releasing = true;
        try
        {
            next.gameObject.SetActive(true);
        }
        finally
        {
            r.Releasing = false;
            // under a parent that is off it shows once the parent comes back; it waits no longer either way
            next.Waiting = false;
        }
    }
}
