/*
 * Runs the panels in a table of rows through one shared set of expectations. Each row in Cases
 * knows how to open its panel and what Esc should do to it. The theory takes a row by name, loads
 * a prepared save, notes which panels already stand, opens the row's panel, presses Esc and
 * compares. The last test walks the whole table in one game to find registered panels that lack a
 * row, and another compares drawing orders of coins and panels. Load has to run before a row is
 * opened, since the rows reach into the parts of a loaded scene.
 */
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

/// <summary>
/// Every panel of the game, opened as the game opens it: Esc closes it and nothing else, a modal one keeps the
/// heads-up display and the interstitial gift's offer off until it closes, and its buttons take the pointer's hand.
/// </summary>
public sealed class PanelContractTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a game is not carried over
    /// from one row of the theory to the next.
    /// </summary>
    readonly GameSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What Esc does on the panel: close it, or (for the two that must be answered) something else.</summary>
    public enum EscAnswer { Closes, AsksToQuit, Stays }

    /// <summary>
    /// Open returns the object that carries the panel's ModalPanel, because the test looks that
    /// component up on it. Answer defaults to Closes, so only the exceptional rows name one.
    /// </summary>
    sealed record Case(Func<GameSceneFixture, GameObject> Open, EscAnswer Answer = EscAnswer.Closes);

    /// <summary>
    /// The table is static and cannot reach _f, so the rows receive the fixture as an argument and
    /// find their scene parts through this shorthand.
    /// </summary>
    static T P<T>(GameSceneFixture f) where T : SketchIsles.Scene.ScenePart => f.Part<T>();

    /// <summary>
    /// For panels switched on directly, without the button or timer that brings them in play; it
    /// returns its argument so that a row stays one expression.
    /// </summary>
    static GameObject Shown(GameObject go)
    {
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Returns the whole set of parts, not the panel object, because the rows need different groups
    /// from it: DrawPanelGroup while drawing, ConfirmPanelGroup afterwards. Redrawing needs an
    /// existing friend, which is the FIRST_CHARACTER_ID that Load saves.
    /// </summary>
    static DrawPanelParts Drawing(GameSceneFixture f, bool redraw)
    {
        var parts = P<CharactersScenePart>(f).Parts;
        if (redraw) parts.RedrawFlow.OpenFor(CharacterSeriesManager.FIRST_CHARACTER_ID);
        else parts.CreatePanel.DrawPanelGroup.SetActive(true);
        f.Host.RunFrames(1);
        return redraw ? parts.RedrawPanel : parts.CreatePanel;
    }

    static GameObject Confirmation(GameSceneFixture f, bool redraw)
    {
        var panel = Drawing(f, redraw);
        var r = panel.Canvas.rectTransform.GetScreenRect();
        // A stroke of three points, from 80 pixels above the canvas centre through it to 30 right
        // and 90 below, so that the confirmation is reached with something drawn.
        f.Drag(new Vector2(r.center.X, r.center.Y + 80), r.center, new Vector2(r.center.X + 30, r.center.Y - 90));
        f.Tap(panel.MoveToConfirmBtn);
        return panel.ConfirmPanelGroup;
    }

    // One row a panel; a panel registered without a row fails the completeness check below.
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["LevelUpSheet"] = new(f => { f.Tap(P<HudScenePart>(f).Hud.LevelUpOpenButton); return P<LevelUpPanelsScenePart>(f).Sheet.Root; }),
        ["CompactView"] = new(f => Shown(P<LevelUpPanelsScenePart>(f).Compact.Group)),
        ["CharacterOffer"] = new(f => Shown(P<IslandWorkScenePart>(f).Offer.Group)),
        ["CharacterList"] = new(f => { f.Tap(P<IslandWorkScenePart>(f).CharacterListOpenButton); return P<IslandWorkScenePart>(f).CharacterList.Root; }),
        ["AreaMap"] = new(f => { var map = P<AreasScenePart>(f).Map; f.Tap(map._openBtn!); return map._panel!; }),
        ["CreateDraw"] = new(f => Drawing(f, redraw: false).DrawPanelGroup),
        ["RedrawDraw"] = new(f => Drawing(f, redraw: true).DrawPanelGroup),
        ["CreateConfirm"] = new(f => Confirmation(f, redraw: false)),
        ["RedrawConfirm"] = new(f => Confirmation(f, redraw: true)),
        ["DiscardDialog"] = new(f => { Drawing(f, redraw: false); return Shown(P<CharactersScenePart>(f).DiscardDialog); }),
        ["QuitDialog"] = new(f => Shown(P<HudScenePart>(f).BackKey._quitDialog!)),
        ["OfflineReward"] = new(f => { var v = P<OfflineRewardScenePart>(f).Panel.View; v.SetRewardAmount(500); return Shown(v.gameObject); }),
        ["TreasureChest"] = new(f => Shown(P<TreasureChestScenePart>(f).PanelBefore.View.gameObject)),
        ["TreasureGift"] = new(f => { var g = P<TreasureChestScenePart>(f).PanelAfter; g.SetAmount(300); return Shown(g.gameObject); }),
        ["RoulettePanel"] = new(f => { P<RouletteScenePart>(f).Manager.Show(); return P<RouletteScenePart>(f).Screens.Panel; }),
        ["LoginBonusPanel"] = new(f =>
        {
            // The view is filled from the manager's own amounts before it is shown, since this row
            // bypasses the manager's own opening.
            var login = P<LoginBonusScenePart>(f);
            login.UI.InitView(login.Manager.amounts, 2);
            return Shown(login.UI.gameObject);
        }),
        ["DailyGift"] = new(f => Shown(P<DailyGiftScenePart>(f).Panel.gameObject)),
        ["GiftWithCharacter"] = new(f => Shown(P<InterstitialGiftScenePart>(f).Before.gameObject)),
        ["InterstitialGift"] = new(f => { var g = P<InterstitialGiftScenePart>(f).After; g.SetAmount(100); return Shown(g.gameObject); }),
        ["MissionSheet"] = new(f => { f.Tap(P<MissionsScenePart>(f).OpenButton); return P<MissionsScenePart>(f).Sheet.Root; }),
        ["AnimalShopPanel"] = new(f => { f.Tap(P<AnimalShopScenePart>(f).OpenButton); return P<AnimalShopScenePart>(f).Panel.Root; }),
        ["TravelPanel"] = new(f => { P<TravelBoatScenePart>(f).Manager.OpenPanel(); return P<TravelBoatScenePart>(f).Panel.Root; }),
        ["CharacterChooser"] = new(f => Shown(P<TravelBoatScenePart>(f).Chooser.gameObject), EscAnswer.Stays),
        ["SettingsPanel"] = new(f => { f.Tap(P<PlatformScenePart>(f).SettingsButton); return P<PlatformScenePart>(f).Settings.gameObject; }),
        ["RatingPanel"] = new(f => { var r = P<PlatformScenePart>(f).RatingPanel!; r.Open(); return r.gameObject; }),
        ["ConsentForm"] = new(f => Shown(P<PlatformScenePart>(f).ConsentForm!)),
        ["PrivacyNotice"] = new(f => Shown(P<PlatformScenePart>(f).Gdpr.Notice!), EscAnswer.AsksToQuit),
    };

    /// <summary>
    /// Only the names travel as theory data; the test looks the row up again in Cases, which keeps
    /// the delegates out of the test case.
    /// </summary>
    public static TheoryData<string> Panels => new(Cases.Keys);

    /// <summary>A returning player with a drawn friend (so the gift has someone to show) and coins for the next.</summary>
    void Load()
    {
        // The player, the one drawn friend and its place on stage 0 are all saved before
        // _f.Load(), so the scene starts from them. The friend's drawing is a single line of three
        // points.
        _f.ReturningPlayer(coins: 10000);
        var lines = new List<List<Vector3>> { new() { new(0, 0, 0), new(0, 5, 0), new(2, 8, 0) } };
        StagesDataModel.SetHumansData([new HumanData(CharacterSeriesManager.FIRST_CHARACTER_ID, lines)]);
        StagesDataModel.SetStageHumanIds([CharacterSeriesManager.FIRST_CHARACTER_ID], 0);
        _f.Load();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for one, so two calls in a row count as two
    /// separate presses.
    /// </summary>
    void Esc()
    {
        _f.Host.Input.SetKey(KeyCode.Escape, true);
        _f.Host.RunFrames(1);
        _f.Host.Input.SetKey(KeyCode.Escape, false);
        _f.Host.RunFrames(1);
    }

    /// <summary>
    /// A snapshot, not a live view: ToHashSet fixes the result, so panels opened later do not slip
    /// into it. The bare p test drops entries whose object is gone.
    /// </summary>
    static HashSet<GameObject> OpenPanels() =>
        ModalPanel.All.Where(p => p && p.gameObject.activeInHierarchy).Select(p => p.gameObject).ToHashSet();

    /// <summary>
    /// Gift and GiftOffer look the scene part up at each use, so they work only after Load.
    /// </summary>
    InterstitialGiftManager Gift => _f.Part<InterstitialGiftScenePart>().Manager;
    GameObject GiftOffer => _f.Part<InterstitialGiftScenePart>().Before.gameObject;

    /// <summary>The interval has run out: the next physics step offers the gift unless something holds it back.</summary>
    void MakeGiftDue()
    {
        // Puts the start of the wait a million seconds into the past, which exceeds the interval
        // without the test having to know its length.
        Gift._startWaitingTime = -1e6f;
        _f.Host.RunFrames(3);
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Esc_closes_the_panel_and_only_it_and_nothing_comes_over_a_modal_one(string name)
    {
        Load();
        var row = Cases[name];
        if (name is "DailyGift" or "GiftWithCharacter" or "InterstitialGift")
        {
            // the offer's card draws above the gift cards (and Esc would take it first): out of the way
            ModalPanel.Hide(_f.Part<IslandWorkScenePart>().Offer.Group);
            // Hidden before the snapshot below is taken, so the offer is not expected to be still
            // standing after Esc.
            _f.Host.RunFrames(1);
        }
        // Has to come before the row opens its panel: the set is what Esc must leave alone.
        var beneath = OpenPanels();
        var panel = row.Open(_f);
        _f.Host.RunFrames(2);
        Assert.True(panel.activeInHierarchy, $"{name} did not open");
        var contract = panel.GetComponent<ModalPanel>();
        Assert.NotNull(contract);
        // The panel has to be the topmost one, or the Esc further down would test whichever panel
        // lies above it.
        Assert.Same(panel, ModalPanel.Top()?.gameObject);

        // its buttons take the hand; under a modal panel the heads-up display takes no tap
        var button = panel.GetComponentsInChildren<Button>().FirstOrDefault(b => b.isActiveAndEnabled && b.IsInteractable()
            && EventSystem.current.RaycastInterface(GameSceneFixture.Center(b)) is { } hit && hit.transform.IsChildOf(b.transform));
        // The button was chosen only if a raycast at its centre hits it or a child of it. A panel
        // without such a button skips the hand check.
        if (button != null) Assert.True(PointerHand.At(GameSceneFixture.Center(button)), $"no hand over {button.name}");
        var hudButton = _f.Part<HudScenePart>().Hud.LevelUpOpenButton;
        bool modal = contract!.Kind == PanelKind.Modal;
        if (modal)
        {
            Assert.False(hudButton.IsInteractable(), $"the heads-up display takes taps under {name}");
            Assert.Contains(panel, Gift._invalidGOs);
            Assert.False(Gift.IsValid());
            // GiftWithCharacter is the very object GiftOffer returns, so it is up already and
            // cannot be asked to stay off.
            if (name != "GiftWithCharacter")
            {
                MakeGiftDue();
                Assert.False(GiftOffer.activeSelf, $"the gift opened over {name}");
            }
        }

        Esc();
        _f.Host.Advance(1.5f); // the login bonus closes a moment after its claim
        switch (Cases[name].Answer)
        {
            case EscAnswer.Closes:
                Assert.False(panel.activeInHierarchy, $"Esc left {name} open");
                break;
            case EscAnswer.AsksToQuit:
                Assert.True(panel.activeInHierarchy);
                Assert.True(_f.Part<HudScenePart>().BackKey._quitDialog!.activeSelf);
                // The quit dialog is up by now, so this second press is meant for it and not for
                // the notice beneath.
                Esc();
                break;
            case EscAnswer.Stays:
                Assert.True(panel.activeInHierarchy);
                Assert.False(_f.Part<HudScenePart>().BackKey._quitDialog!.activeSelf);
                // Esc leaves this panel up, so it is switched off by hand to let the check of the
                // returning gift below go ahead.
                panel.SetActive(false);
                break;
        }
        // what stood beneath is still there (a start-up panel only waits behind an earlier one)
        foreach (var other in beneath.Where(o => o != panel))
            Assert.True(ModalPanel.IsUp(other), $"Esc on {name} also closed {other.name}");

        // A start-up panel that still stands would go on holding the gift back, so this part runs
        // only when no modal panel is left.
        if (modal && name != "GiftWithCharacter" && !ModalPanel.ModalOpen())
        {
            // the gift held back comes once the panel is gone, and the display takes taps again
            _f.Host.RunFrames(3);
            // MakeGiftDue already ran out the wait while the panel was up, so three frames are
            // enough and no further time is advanced.
            Assert.True(GiftOffer.activeSelf, $"the gift did not come after {name} closed");
            Assert.True(hudButton.IsInteractable());
        }
    }

    [Fact]
    public void Coins_of_the_world_fly_beneath_every_panel()
    {
        Load();
        // Takes the order of the nearest canvas at or above the component, which may be a nested
        // one.
        static int Order(Component c) => c.gameObject.GetComponentInParent<Canvas>()!.effectiveSortingOrder;
        // the grass button's (which the auto-tap presses) and the harvest's
        var effects = new Component[]
        {
            _f.Part<BoostsScenePart>().TapAndGet._grassAnimator!,
            _f.Part<IslandWorkScenePart>().CoinAnimator,
        };
        // Being below the smallest order puts an effect below all the panels at once. Min throws
        // on an empty sequence, so the test cannot pass with no panels registered.
        int lowestPanel = ModalPanel.All.Where(p => p).Min(p => Order(p));
        Assert.All(effects, e => Assert.True(Order(e) < lowestPanel, $"{e.name} draws at {Order(e)}, a panel at {lowestPanel}"));
    }

    [Fact]
    public void Every_registered_panel_has_a_row_in_the_table()
    {
        Load();
        var opened = new HashSet<GameObject>();
        // Here the rows share one game, so each panel is hidden and a frame run before the next
        // row opens.
        foreach (var (_, row) in Cases)
        {
            var panel = row.Open(_f);
            opened.Add(panel);
            ModalPanel.Hide(panel);
            _f.Host.RunFrames(1);
        }
        // Compares objects, not names: a row counts for the object its Open returned, so one that
        // returns a child or parent of the panel leaves it missing.
        var missing = ModalPanel.All.Where(p => p && !opened.Contains(p.gameObject)).Select(p => p.gameObject.name);
        Assert.Empty(missing);
    }
}
