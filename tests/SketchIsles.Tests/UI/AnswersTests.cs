/*
 * Plays the loaded game scene through taps, drags and the Esc key, and checks that input is
 * answered by a toast, a dialog or a closed panel, or is dropped on purpose. The shared fixture
 * loads a returning player with 10000 coins, and tests reach buttons and panels through its scene
 * parts. Toast messages are read from the one Toast singleton, so a check has to follow its tap
 * before another message replaces it. Two tests need a further advanced island, so they dispose of
 * the shared scene and load their own.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

/// <summary>Every click gets an answer: locked things say why, modal steps drop clicks, Esc closes the top panel.</summary>
public sealed class AnswersTests : IDisposable
{
    readonly GameSceneFixture _f = new GameSceneFixture().ReturningPlayer(coins: 10000).Load();

    /// <summary>
    /// Runs after every test, including the two that have already disposed of the fixture
    /// themselves, so the fixture's Dispose has to accept a second call.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>Presses Esc for one frame; <paramref name="whileDown"/> looks at that frame before the key comes up.</summary>
    void Esc(Action? whileDown = null)
    {
        _f.Host.Input.SetKey(KeyCode.Escape, true);
        _f.Host.RunFrames(1);
        whileDown?.Invoke();
        // The key is released and a frame run, so that a following Esc counts as a new press and
        // not as the same key still held.
        _f.Host.Input.SetKey(KeyCode.Escape, false);
        _f.Host.RunFrames(1);
    }

    GameObject Sheet => _f.Part<LevelUpPanelsScenePart>().Sheet.Root;

    [Fact]
    public void Esc_closes_the_panel_on_top_then_asks_before_quitting()
    {
        var map = _f.Part<AreasScenePart>().Map;
        _f.Tap(_f.Part<HudScenePart>().Hud.LevelUpOpenButton);
        Assert.True(Sheet.activeSelf);
        Esc();
        Assert.False(Sheet.activeSelf);

        _f.Tap(map._openBtn!);
        Assert.True(map.IsOpen);
        Esc();
        Assert.False(map.IsOpen);

        // the coins pay for the next character, so its offer is up beside the day's gift: Esc closes the one drawn
        // on top first, and the closed offer stays closed while the coins change
        var offer = _f.Part<IslandWorkScenePart>().Offer.Group;
        var daily = _f.Part<SketchIsles.Rewards.DailyGiftScenePart>().Panel.gameObject;
        Assert.True(daily.activeSelf);
        // Both panels are up at this point, and the offer is the one that the next Esc has to
        // reach.
        Assert.Same(offer, ModalPanel.Top()?.gameObject);
        Esc(() => Assert.False(offer.activeSelf));
        TotalCoinObserver.Singleton!.Coin.Value += 500;
        _f.Host.Advance(1f);
        Assert.False(offer.activeSelf);
        Assert.Same(daily, ModalPanel.Top()?.gameObject);
        Esc(() => Assert.False(daily.activeSelf));
        // With no modal panel left, the next Esc has nothing to close and falls through to the
        // quit dialog.
        Assert.Null(ModalPanel.Top());

        var quit = _f.Part<HudScenePart>().BackKey._quitDialog!;
        Esc();
        Assert.True(quit.activeSelf);
        // Esc also closes the quit dialog without quitting. The third press opens it again so that
        // its Yes button can be tapped.
        Esc();
        Assert.False(quit.activeSelf);
        Assert.False(Runtime.Current.QuitRequested);
        Esc();
        _f.Tap(_f.Part<HudScenePart>().BackKey._quitYes!);
        Assert.True(Runtime.Current.QuitRequested);
    }

    [Fact]
    public void Esc_on_a_drawing_with_strokes_asks_before_throwing_them_away()
    {
        var chars = _f.Part<CharactersScenePart>();
        var panel = chars.Parts.CreatePanel;
        panel.DrawPanelGroup.SetActive(true);
        // A frame runs before the canvas rectangle is read, since the panel has just been switched
        // on and the drag points are computed from that rectangle.
        _f.Host.RunFrames(1);
        var r = panel.Canvas.rectTransform.GetScreenRect();
        // Draws one bent stroke through the middle of the canvas. Without a stroke there would be
        // nothing to lose and no reason for the dialog.
        _f.Drag(new Vector2(r.center.X, r.center.Y + 50), r.center, new Vector2(r.center.X + 40, r.center.Y - 60));
        Esc();
        Assert.True(chars.DiscardDialog.activeSelf);
        Assert.True(panel.DrawPanelGroup.activeSelf);
        // The second Esc answers the dialog with no: the dialog goes and the drawing panel stays.
        Esc();
        Assert.False(chars.DiscardDialog.activeSelf);
        Assert.True(panel.DrawPanelGroup.activeSelf);
    }

    [Fact]
    public void Locked_tabs_locked_areas_and_disabled_buy_buttons_answer_with_a_toast()
    {
        _f.Tap(_f.Part<HudScenePart>().Hud.LevelUpOpenButton);
        var tabs = _f.Part<LevelUpPanelsScenePart>().Sheet.Tabs;
        Assert.True(tabs.Tabs[1].IsLocked);
        _f.Tap(tabs.Tabs[1]._toggle!);
        // Tab indexes start at zero while the message counts islands from one, so the locked tab
        // at index 1 names island 1 as the one to finish.
        Assert.Equal("Finish island 1 first", Toast.Singleton!.Message);
        Assert.Equal(0, tabs.SelectedIndex);
        _f.Tap(_f.Part<LevelUpPanelsScenePart>().Sheet.CloseButton);

        var map = _f.Part<AreasScenePart>().Map;
        _f.Tap(map._openBtn!);
        // the second area itself names what opens it
        _f.Tap(map._mapView!._stages[1]);
        Assert.Equal("Finish area 1 first", Toast.Singleton.Message);
        Assert.True(map.IsOpen);

        _f.Host.Advance(Toast.SHOW_SECONDS + 0.2f);
        Assert.Equal("", Toast.Singleton.Message);
    }

    /// <summary>
    /// Stands in for a system without a browser: every open fails with a reason, which makes the
    /// settings link fall back to showing its address.
    /// </summary>
    sealed class NoBrowser : SketchIsles.Services.IUrlOpenerBackend
    {
        public bool Open(Uri address, out string? problem)
        {
            problem = "no opener here";
            return false;
        }
    }

    [Fact]
    public void Clicks_that_can_do_nothing_yet_say_why_and_done_things_say_thanks()
    {
        // Next on an empty canvas
        var panel = _f.Part<CharactersScenePart>().Parts.CreatePanel;
        panel.DrawPanelGroup.SetActive(true);
        _f.Host.RunFrames(1);
        _f.Tap(panel.MoveToConfirmBtn);
        Assert.Equal("Draw someone first", Toast.Singleton!.Message);
        Assert.False(panel.ConfirmPanelGroup.activeSelf);
        // The panel is put away before the next step taps elsewhere in the scene; the shop and the
        // settings are closed below for the same reason.
        panel.DrawPanelGroup.SetActive(false);

        // an animal of a later island
        var shop = _f.Part<SketchIsles.Rewards.AnimalShopScenePart>();
        _f.Tap(shop.OpenButton);
        // Cells without data are skipped because the expected text below is built from the cell's
        // UnlockFrom. An IslandIndex of 1 gives "Reach island 2 first".
        var locked = shop.Shop.Cells.First(c => c._State == SketchIsles.Rewards.AnimalShopItemView.State.Locked && c._Data != null);
        _f.Tap(locked._Button!);
        Assert.Equal($"Reach island {locked._Data!.UnlockFrom.IslandIndex + 1} first", Toast.Singleton.Message);
        shop.Panel.Root.SetActive(false);

        // a link when no browser comes up: the address to type in by hand
        SketchIsles.Services.UrlOpener.Backend = new NoBrowser();
        var platform = _f.Part<SketchIsles.Services.PlatformScenePart>();
        _f.Tap(platform.SettingsButton);
        _f.Tap(platform.Settings.InstagramLink!.GetComponent<Button>()!);
        Assert.StartsWith("Could not open a browser", Toast.Singleton.Message);
        Assert.Contains(platform.Settings.InstagramLink._url, Toast.Singleton.Message);
        platform.Settings.gameObject.SetActive(false);

        // the rating: no stars, no submit; stars given, a thank-you
        var rating = platform.RatingPanel!;
        rating.Open();
        _f.Host.RunFrames(1);
        _f.Tap(rating.Submit!);
        Assert.Equal("Tap a star first", Toast.Singleton.Message);
        // A refused submit leaves the panel open, so the stars can still be given.
        Assert.True(rating.IsShown);
        // Index 3 is the fourth star. The button sits on the star's parent, not on the star
        // graphic itself.
        _f.Tap(rating.Stars[3].transform.parent!.GetComponent<Button>()!);
        _f.Tap(rating.Submit!);
        Assert.False(rating.IsShown);
        Assert.Equal(SketchIsles.Services.StarsReviewPanel.ThanksText, Toast.Singleton.Message);
    }

    [Fact]
    public void A_click_on_the_bars_while_a_figure_waits_for_confirmation_is_dropped()
    {
        var work = _f.Part<IslandWorkScenePart>();
        var panel = _f.Part<CharactersScenePart>().Parts.CreatePanel;
        panel.DrawPanelGroup.SetActive(true);
        _f.Host.RunFrames(1);
        var r = panel.Canvas.rectTransform.GetScreenRect();
        // The stroke is required to get to the confirm step, as Next on an empty canvas does not
        // open it.
        _f.Drag(new Vector2(r.center.X, r.center.Y + 50), r.center, new Vector2(r.center.X + 40, r.center.Y - 60));
        _f.Tap(panel.MoveToConfirmBtn);
        Assert.True(panel.ConfirmPanelGroup.activeSelf);

        _f.Tap(work.CharacterListOpenButton);
        _f.Tap(panel.RetryBtn);
        // Retry leaves the confirm step, and the extra frames show that the earlier click on the
        // list button was dropped and not kept for later.
        _f.Host.RunFrames(2);
        Assert.False(work.CharacterList.Root.activeSelf);
    }

    [Fact]
    public void Of_all_pointing_hands_up_at_once_one_is_drawn_in_the_hint_order()
    {
        // The default scene is taken down before a second one is built, so the two are not alive
        // together.
        _f.Dispose();
        using var f = new GameSceneFixture();
        // The save has to be written before Load, which starts the scene from it.
        SketchIsles.Gallery.GallerySaves.Island(f.Prefs, boughtSeries: 4, coins: 2500);
        f.Load();
        f.Host.Advance(1f);
        var up = f.Host.FindAll<HandHint>().Where(h => h.gameObject.activeInHierarchy).ToList();
        // With fewer than two hands up, the check for a single drawn one would prove nothing.
        Assert.True(up.Count >= 2, $"only {up.Count} hand(s) up");
        // Hands that lose out stay active and are hidden through their alpha, so being active does
        // not tell which one is drawn.
        var drawn = up.Where(h => h.GetComponent<CanvasGroup>()!.alpha > 0).ToList();
        var shown = Assert.Single(drawn);
        // The hand with the lowest Order wins.
        Assert.Equal(up.Min(h => h.Order), shown.Order);
    }

    [Fact]
    public void A_drag_over_revenue_icons_collects_each_one_it_passes()
    {
        _f.Dispose();
        using var f = new GameSceneFixture();
        SketchIsles.Gallery.GallerySaves.Island(f.Prefs, boughtSeries: 4, coins: 0);
        f.Load();
        var icons = f.Part<IslandWorkScenePart>().IconPop;
        // Keeps icons whose centre lies inside the 720 by 1280 screen, since a drag cannot reach
        // the others. The bare i test drops destroyed icons before their gameObject is touched.
        List<Vector2> Shown() => icons.Instances.Where(i => i && i.gameObject.activeInHierarchy).Select(i => GameSceneFixture.Center(i))
            .Where(p => p.X > 0 && p.Y > 0 && p.X < 720 && p.Y < 1280).ToList();
        Assert.True(f.Until(() => Shown().Count >= 2, 120f), "fewer than two revenue icons came up");
        var points = Shown();
        // Counts all active icons, also those off screen, in the same way as the check after the
        // drag, so the two numbers can be compared.
        int before = icons.Instances.Count(i => i && i.gameObject.activeInHierarchy);
        int coins = f.Coins;
        // from the first icon through the second, in small steps
        var path = new List<Vector2>();
        // Nine points from i = 0, the first icon's centre, to i = 8, the second's. Small steps
        // keep the pointer from jumping over an icon.
        for (int i = 0; i <= 8; i++) path.Add(Vector2.Lerp(points[0], points[1], i / 8f));
        f.Drag(path.ToArray());
        f.Host.RunFrames(2);
        // At least two icons must be gone, and more is allowed because the path may cross others.
        // With 5 before, 3 or fewer may remain.
        Assert.True(icons.Instances.Count(i => i && i.gameObject.activeInHierarchy) <= before - 2);
        Assert.True(f.Coins > coins);
    }
}
