using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.Tests.Scene;
using SketchIsles.UI;

namespace SketchIsles.Tests.UI;

/// <summary>
/// A field's coin bubble slid against a button of a side column: a tap on the bubble's edge right beside the button
/// takes the coins and leaves the button alone; the button itself still answers a tap an edge away.
/// </summary>
public sealed class SideButtonBubbleTests
{
    /// <summary>Slides the view as a player drags the sea until the icon's middle lies within a few pixels of <paramref name="to"/>.</summary>
    static bool SlideIconTo(GameSceneFixture f, IconPop icon, Vector2 to)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            if (!icon.gameObject.activeInHierarchy) return false;
            var d = to - GameSceneFixture.Center(icon);
            if (d.Length() < 3f) return true;
            // the drag starts on open sea in the middle, a slide of at most 150 pixels at a time
            var step = d.Length() > 150f ? d / d.Length() * 150f : d;
            var from = new Vector2(Screen.width / 2f, Screen.height * 0.45f);
            var path = new Vector2[9];
            for (int i = 0; i < path.Length; i++) path[i] = from + step * (i / 8f);
            f.Drag(path);
            f.Host.Advance(0.5f);
        }
        return Vector2.Distance(GameSceneFixture.Center(icon), to) < 3f;
    }

    public static TheoryData<string, string> Sides => new()
    {
        { "right", "beside" },
        { "right", "below" },
        { "left", "beside" },
        { "left", "below" },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_tap_on_a_bubble_against_a_side_button_takes_the_coins(string column, string side)
    {
        using var f = new GameSceneFixture();
        SketchIsles.Gallery.GallerySaves.Island(f.Prefs, boughtSeries: 4, coins: 0);
        f.Load();
        var icons = f.Part<IslandWorkScenePart>().IconPop;
        var hud = f.Part<HudScenePart>().Hud;
        Assert.True(f.Until(() => icons.Instances.Count(i => i && i.gameObject.activeInHierarchy) >= 1, 60f), "no coin bubble came up");

        var col = column == "right" ? hud.SideButtons : hud.LeftButtons;
        var button = Enumerable.Range(0, col.childCount).Select(i => col.GetChild(i)).First(t => t.gameObject.activeInHierarchy)
            .gameObject.GetComponent<Button>()!;
        var b = ((RectTransform)button.transform).GetScreenRect();
        var icon = icons.Instances.First(i => i && i.gameObject.activeInHierarchy);
        float half = ((RectTransform)icon.transform).GetScreenRect().width / 2f;
        // the bubble 4 pixels off the button's rect, the tap 6 pixels off it: on the bubble, next to the button
        var (at, tap) = (column, side) switch
        {
            ("right", "beside") => (new Vector2(b.x - half - 4, b.center.Y), new Vector2(b.x - 6, b.center.Y)),
            ("left", "beside") => (new Vector2(b.x + b.width + half + 4, b.center.Y), new Vector2(b.x + b.width + 6, b.center.Y)),
            _ => (new Vector2(b.center.X, b.y - half - 4), new Vector2(b.center.X, b.y - 6)),
        };
        Assert.True(SlideIconTo(f, icon, at), $"the bubble could not be brought to {at} (it is at {GameSceneFixture.Center(icon)})");

        int coins = f.Coins;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        f.Tap(tap);
        f.Host.RunFrames(2);
        Assert.False(icon.gameObject.activeInHierarchy, $"the bubble at {GameSceneFixture.Center(icon)} still waits after a tap at {tap}");
        Assert.True(f.Coins > coins);
        Assert.Equal(0, clicks);

        // the button still has its whole face: a tap just inside its edge on that side reaches it
        var onButton = side == "below" ? new Vector2(b.center.X, b.y + 6) : column == "right" ? new Vector2(b.x + 6, b.center.Y) : new Vector2(b.x + b.width - 6, b.center.Y);
        Assert.Same(button.gameObject, EventSystem.current.RaycastInterface(onButton) is { } hit ? FindButton(hit) : null);
    }

    static GameObject? FindButton(GameObject hit)
    {
        for (var t = hit.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() != null) return t.gameObject;
        return null;
    }
}
