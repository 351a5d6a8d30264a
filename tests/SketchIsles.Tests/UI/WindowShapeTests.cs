/*
 * Builds a game at a given window size and measures where the interface lands in screen pixels.
 * Game gives each test a loaded scene that the test disposes itself, and Screen and Inside turn
 * the window and the measured rectangles into a yes or no. The tests cover the heads-up display's
 * buttons, their size from one shape to another, the level-up sheet, and the settings and shop
 * panels. Sizes given in canvas units are multiplied by the canvas's scaleFactor before they are
 * compared with pixels.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

/// <summary>The whole layout at every window shape the desktop allows, from the smallest portrait to a wide landscape.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 400, 700 }, { 720, 1280 }, { 720, 1000 }, { 700, 700 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
    };

    /// <summary>
    /// The window size goes in at construction and the player is saved before Load, so the first
    /// layout already has both.
    /// </summary>
    static GameSceneFixture Game(int w, int h, int coins = 2500)
    {
        var f = new GameSceneFixture(screen: new Vector2(w, h)).ReturningPlayer(coins);
        f.Load();
        // the sliding bonus buttons come in during the first second
        f.Host.Advance(2f);
        return f;
    }

    /// <summary>
    /// Within this class the plain name Screen means this method, which is why the safe area is
    /// read through the engine's full name below.
    /// </summary>
    static Rect Screen(GameSceneFixture f) => new(0, 0, f.Host.ScreenSize.X, f.Host.ScreenSize.Y);

    /// <summary>
    /// The slack of one pixel on each side absorbs rounding: an inner edge at -0.5 still counts as
    /// inside a screen that starts at 0.
    /// </summary>
    static bool Inside(Rect outer, Rect inner, float slack = 1f) =>
        inner.xMin >= outer.xMin - slack && inner.yMin >= outer.yMin - slack && inner.xMax <= outer.xMax + slack && inner.yMax <= outer.yMax + slack;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_button_of_the_heads_up_display_is_on_screen_and_clear_of_the_others(int w, int h)
    {
        using var f = Game(w, h);
        var hud = f.Part<HudScenePart>().Hud;
        // The scale test leaves out controls drawn clearly smaller than the canvas, such as ones
        // shrunk away: at a scaleFactor of 0.5 a control needs more than 0.45 to count.
        var buttons = hud.Canvas.GetComponentsInChildren<Selectable>()
            .Where(s => s.isActiveAndEnabled && s.transform.lossyScale.X > 0.9f * hud.Canvas.scaleFactor)
            .Select(s => (name: s.gameObject.name, rect: ((RectTransform)s.transform).GetScreenRect(), s))
            .ToList();
        Assert.Contains(buttons, b => b.s == hud.LevelUpOpenButton);
        Assert.Contains(buttons, b => b.name == "SettingsButton" || b.s == f.Part<PlatformScenePart>().SettingsButton);
        // Guards the loops below, which would pass without checking anything if the filter above
        // let no buttons through.
        Assert.True(buttons.Count >= 10, string.Join(", ", buttons.Select(b => b.name)));
        foreach (var b in buttons)
            Assert.True(Inside(Screen(f), b.rect), $"{b.name} at {b.rect} leaves the {w}x{h} screen");
        // Starting j at i + 1 compares each pair once and no button with itself; ten buttons make
        // 45 pairs.
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            var (a, b) = (buttons[i], buttons[j]);
            // A control nested in another lies over it by design, so such pairs are left out.
            if (a.s.transform.IsChildOf(b.s.transform) || b.s.transform.IsChildOf(a.s.transform)) continue;
            var overlap = Rect.Intersect(a.rect, b.rect);
            // Touching edges are allowed: a strip 2 pixels wide and 80 high passes, a patch of 3
            // by 3 fails.
            Assert.True(overlap.width <= 2 || overlap.height <= 2, $"{a.name} {a.rect} and {b.name} {b.rect} overlap at {w}x{h}");
        }
    }

    [Fact]
    public void A_landscape_window_keeps_the_buttons_as_large_as_a_portrait_window_of_its_shorter_side()
    {
        // Returns the height in pixels of the level-up button, from a game of its own that is
        // disposed before the next size is built.
        float Coins(int w, int h)
        {
            using var f = Game(w, h);
            return f.Part<HudScenePart>().Hud.LevelUpOpenButton.GetComponent<RectTransform>()!.GetScreenRect().height;
        }
        float portrait = Coins(720, 1280), landscape = Coins(1280, 720), wide = Coins(1920, 1080);
        // the whole portrait layout fits a landscape window; it may be a little smaller, never a half
        Assert.InRange(landscape / portrait, 0.8f, 1.01f);
        // The shorter side grows from 720 to 1080, a factor of 1.5, and the button has to grow
        // with it to within 0.05.
        Assert.InRange(wide / landscape, 1.45f, 1.55f);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Sheets_keep_a_readable_width_centred_and_leave_the_coin_counter_in_view(int w, int h)
    {
        using var f = Game(w, h);
        var hud = f.Part<HudScenePart>().Hud;
        f.Tap(hud.LevelUpOpenButton);
        var sheet = (RectTransform)f.Part<LevelUpPanelsScenePart>().Sheet.Root.transform.Find("Sheet")!;
        Assert.True(sheet.gameObject.activeInHierarchy);
        var r = sheet.GetScreenRect();
        float unit = hud.Canvas.scaleFactor;
        Assert.True(r.width <= SheetFit.DefaultMaxWidth * unit + 1, $"sheet {r.width} px wide at {w}x{h}");
        // The lower bound is the narrower of the window and 1080 canvas units, so a slim window
        // asks for its full width and a wide one only for a readable sheet.
        Assert.True(r.width >= MathF.Min(w, 1080 * unit) - 1, $"sheet {r.width} px wide at {w}x{h}");
        Assert.Equal(w / 2f, r.center.X, 0.5f);
        var coins = ((RectTransform)hud.CoinText.transform).GetScreenRect();
        // Screen y grows upwards, so yMax is the sheet's top edge and has to stay at or below the
        // counter's lower edge.
        Assert.True(r.yMax <= coins.yMin, $"sheet top {r.yMax} covers the coins at {coins.yMin}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_tallest_panels_fit_inside_the_safe_area(int w, int h)
    {
        // no coins: no offer of a character over the side buttons
        using var f = Game(w, h, coins: 0);
        var platform = f.Part<PlatformScenePart>();
        f.Tap(platform.SettingsButton);
        Assert.True(platform.Settings.IsShown);
        f.Host.RunFrames(2);
        // Single also demands that exactly one fitted card is found, so the rectangle measured
        // cannot be that of another.
        var card = platform.Settings.GetComponentsInChildren<FitInside>().Single();
        var safe = SketchIsles.Engine.Screen.safeArea;
        Assert.True(Inside(safe, ((RectTransform)card.transform).GetScreenRect()), $"settings {((RectTransform)card.transform).GetScreenRect()} outside {safe}");
        // the switches still answer where they are drawn
        var desktop = f.Host.Find<DesktopSettingsView>()!.Parts!;
        f.Tap(desktop.Notifications);
        Assert.False(DesktopSettings.Notifications);
        platform.Settings.Hide();
        // Gives the settings a second to go away before the shop's button is tapped in the same
        // game.
        f.Host.Advance(1f);

        var shop = f.Part<AnimalShopScenePart>();
        f.Tap(shop.OpenButton);
        var panel = shop.Canvas.GetComponentsInChildren<FitInside>().Single();
        Assert.True(Inside(SketchIsles.Engine.Screen.safeArea, ((RectTransform)panel.transform).GetScreenRect()));
    }
}
