/*
 * Checks treasure chests from the sums behind them to the coins they pay. The first class calls
 * static calculations and needs no scene. The second plays a loaded scene in a headless host:
 * chests are mostly placed with Generate, time is moved on by hand, and taps lead through the
 * panel before the ad to the panel after it, where the coins are paid. Its tests share one lazily
 * made fixture, and a test that needs another ad mode or frame step must call Make before anything
 * else touches that fixture.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Tests.Rewards;

public sealed class TreasureChestAmountTests
{
    /// <summary>
    /// The base changes with the number of islands: 3 islands give 9 times 2000, 5 give 25 times
    /// 4000, but 6 give 36 times 1000, so the amount drops after the fifth.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 4000)]
    [InlineData(3, 18000)]
    [InlineData(4, 48000)]
    [InlineData(5, 100000)]
    [InlineData(6, 36000)]
    public void A_chest_holds_n_squared_times_the_base_for_n_islands(int reached, int coins)
    {
        Assert.Equal(coins, TreasureChestManager.CalcRevenue(reached, null));
    }

    /// <summary>
    /// Bit 1 steps to the next corner and bit 0 to the one before, wrapping around four: from 0
    /// back to 3, and from 3 on to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(0, 1, 1)]
    [InlineData(3, 1, 0)]
    [InlineData(2, 0, 1)]
    public void A_chest_drifts_along_one_side_to_a_neighbouring_corner(int start, int bit, int goal)
    {
        Assert.Equal(goal, TreasureChestManager.GoalCorner(start, bit));
    }
}

public sealed class TreasureChestTests : IDisposable
{
    BonusSceneFixture? _fixture;

    /// <summary>
    /// Made on first use with the default settings, unless Make has already filled the field.
    /// </summary>
    BonusSceneFixture _b => _fixture ??= new BonusSceneFixture();

    /// <summary>
    /// Replaces whatever the field holds, and Dispose releases only the fixture held there, so call
    /// this before _b is first read.
    /// </summary>
    BonusSceneFixture Make(AdNetworkMode ads = AdNetworkMode.Instant, float frameStep = 1f / 60f) =>
        _fixture = new BonusSceneFixture(ads, frameStep: frameStep);

    public void Dispose() => _fixture?.Dispose();

    TreasureChestManager Chests => _b.Chests.Manager;

    [Fact]
    public void The_corners_lie_a_cell_and_a_half_outside_everything_built()
    {
        _b.Load();
        var size = StageSizeManager.Singleton!;
        var corners = Chests.PositionCycle;
        Assert.Equal(4, corners.Count);
        // The corners run around the rectangle, so neighbouring indexes share a side. That is what
        // lets GoalCorner choose a side by stepping one index up or down.
        Assert.Equal(StageManager.GetVectorPosition(size.ColMin - 1.5f, size.RowMin - 1.5f), corners[0]);
        Assert.Equal(StageManager.GetVectorPosition(size.ColMax + 1.5f, size.RowMin - 1.5f), corners[1]);
        Assert.Equal(StageManager.GetVectorPosition(size.ColMax + 1.5f, size.RowMax + 1.5f), corners[2]);
        Assert.Equal(StageManager.GetVectorPosition(size.ColMin - 1.5f, size.RowMax + 1.5f), corners[3]);

        // Corner 0 with bit 0 leads to corner 3, so the way runs along the ColMin side.
        var d = Chests.Generate(0, 0)!;
        Assert.True(OnTheWayTo(corners[0], d.Start));
        Assert.True(OnTheWayTo(corners[3], d.Goal));
        // a bigger island moves the corners for later chests; the drifting one keeps its way
        size.ColMax += 2;
        // The corners are worked out from the stage size when SetPos runs, so the new ColMax
        // counts from this call.
        Chests.SetPos();
        Assert.Equal(StageManager.GetVectorPosition(size.ColMax + 1.5f, size.RowMin - 1.5f), Chests.PositionCycle[1]);
        Assert.True(OnTheWayTo(corners[3], d.Goal));
    }

    // the corner itself, or a point between the middle of the view and the corner
    static bool OnTheWayTo(Vector3 corner, Vector3 end)
    {
        if (Vector3.Distance(corner, end) < 0.01f) return true;
        var middle = StageCameraManager.Singleton!.GroundAtViewCentre()!.Value;
        // Both points are put at one height, so that only the direction along the ground is
        // compared.
        middle.Y = corner.Y;
        var toCorner = corner - middle;
        var toEnd = end - middle;
        // The cross product's length over that of toCorner is how far the end lies off the line to
        // the corner. It may be a hundredth of the end's own distance, or 0.01 when that distance
        // is below one. The dot product rules out the opposite side, and the last test a point
        // beyond the corner.
        return Vector3.Cross(toCorner, toEnd).Length() < 0.01f * toCorner.Length() * MathF.Max(1f, toEnd.Length())
               && Vector3.Dot(toCorner, toEnd) > 0 && toEnd.Length() < toCorner.Length();
    }

    [Fact]
    public void Every_chest_drifts_where_the_hud_leaves_the_screen_free()
    {
        _b.Load();
        _b.Host.Advance(1f);
        var cam = _b.F.Part<WorldScenePart>().Camera;
        // clear of the coin bar, the bottom buttons and the columns of side buttons
        var free = _b.Chests.EdgeMarkers.ClearViewport();
        // A rectangle that is nearly empty would make the checks below meaningless, so it must
        // first cover a fair part of the view, measured as fractions of the screen.
        Assert.True(free.width > 0.4f && free.height > 0.4f, $"{free}");
        int pulled = 0;
        // Four corners with two directions each give all eight ways a chest can drift, each
        // checked at its start, middle and end.
        for (int corner = 0; corner < 4; corner++)
            for (int bit = 0; bit < 2; bit++)
            {
                var d = Chests.Generate(corner, bit)!;
                foreach (var t in new[] { 0f, 0.5f, 1f })
                {
                    var vp = cam.WorldToViewportPoint(Vector3.Lerp(d.Start, d.Goal, t));
                    // A point behind the camera can still project into the rectangle, so its depth
                    // has to be positive as well.
                    Assert.True(vp.Z > 0 && free.Contains(new Vector2(vp.X, vp.Y)), $"corner {corner}, bit {bit}, at {t}: {vp}");
                }
                if (Vector3.Distance(d.Start, Chests.PositionCycle[corner]) > 0.01f) pulled++;
            }
        // the islands' rectangle is wider than the free view here, so some ends were drawn in
        Assert.True(pulled > 0);
    }

    [Fact]
    public void A_chest_out_of_view_gets_an_edge_marker_that_glides_the_camera_to_it()
    {
        _b.Load();
        _b.Host.Advance(1f);
        // This chest drifts from corner 1 to corner 2 along the ColMax side, so moving the camera
        // to xMin takes it out of view.
        var d = Chests.Generate(1, 1)!;
        _b.Host.RunFrames(2);
        var edge = _b.Chests.EdgeMarkers;
        Assert.Null(edge.MarkerOf(d.Target));
        // the player pans far away: the chest leaves the view and a marker at the edge points at it
        var cam = _b.F.Part<WorldScenePart>().Camera;
        var manager = StageCameraManager.Singleton!;
        // The manager's offset and the camera's own position are set together so that the two
        // agree when the next frames run.
        manager._cameraOffset.X = manager.xMin;
        cam.transform.position = manager.CurrentCenter + manager._cameraOffset;
        _b.Host.RunFrames(2);
        var marker = edge.MarkerOf(d.Target);
        Assert.NotNull(marker);
        var at = ((Engine.UI.RectTransform)marker!.transform).GetScreenRect().center;
        var chestOnScreen = cam.WorldToScreenPoint(d.Target.position);
        Assert.True(chestOnScreen.X > at.X, "the marker stands on the chest's side of the screen");
        Assert.InRange(at.X, 0, Screen.width);
        Assert.InRange(at.Y, 0, Screen.height);

        _b.F.Tap(marker);
        // Gives the glide time to finish before the chest's place in the view is measured.
        _b.Host.Advance(0.6f);
        var vp = cam.WorldToViewportPoint(d.Target.position);
        Assert.True(manager.FreeViewport.Contains(new Vector2(vp.X, vp.Y)), $"chest at {vp} after the glide");
        Assert.Null(edge.MarkerOf(d.Target));
        // The tap on the marker only moved the camera; the chest itself was not opened by it.
        Assert.Contains(d, Chests.Datas);
    }

    [Fact]
    public void A_tap_just_after_the_chest_reached_its_corner_still_opens_it()
    {
        _b.Load();
        var d = Chests.Generate(3, 0)!;
        // The drift lasts 25 seconds, so this lands 0.3 seconds into the grace time, when the
        // chest is leaving but its icon is still there.
        _b.Host.Advance(25.3f);
        Assert.True(TreasureChestManager.IsLeaving(d));
        var icon = _b.Chests.Icons.IconOf(d.Target);
        Assert.NotNull(icon);
        _b.F.Tap(icon!);
        Assert.True(_b.Chests.PanelBefore.View.gameObject.activeSelf);
        Assert.Empty(Chests.Datas);
    }

    [Fact]
    public void Chests_come_every_fifty_real_seconds_and_an_untapped_one_is_gone_after_twenty_five()
    {
        // Steps of a tenth of a second get through three minutes in about 1800 frames instead of
        // 10800.
        var b = Make(frameStep: 0.1f);
        b.Load(1);
        var chests = b.Chests.Manager;
        var spawned = new List<float>();
        int seen = 0;
        float start = Time.unscaledTime;
        while (Time.unscaledTime - start < 180f)
        {
            b.Host.RunFrames(1);
            // A chest is gone long before the next one comes, so the count goes back to zero in
            // between and each rise marks one new chest.
            if (chests.Datas.Count > seen) spawned.Add(Time.unscaledTime - start);
            seen = chests.Datas.Count;
        }
        // Chests come at about 50, 100 and 150 seconds. The last has drifted out soon after 175,
        // so nothing may be left when the loop stops at 180.
        Assert.Equal(3, spawned.Count);
        for (int i = 0; i < 3; i++) Assert.InRange(spawned[i], 50f * (i + 1) - 0.5f, 50f * (i + 1) + 0.5f);
        Assert.Empty(chests.Datas);
        Assert.Empty(b.Chests.Icons.Instances);
        Assert.Empty(b.Host.FindAll<TappableObject>().Where(t => t.name.StartsWith("TreasureChest")));
    }

    [Fact]
    public void An_untapped_chest_drifts_for_twenty_five_seconds_of_game_time_then_vanishes_with_its_icon()
    {
        _b.Load();
        var d = Chests.Generate(1, 1)!;
        _b.Host.Advance(12.5f);
        // Half of the 25 seconds has passed, so the chest should be within one unit of the middle
        // of its way.
        Assert.InRange(Vector3.Distance(d.Target.position, (d.Start + d.Goal) / 2f), 0f, 1f);
        Assert.NotNull(_b.Chests.Icons.IconOf(d.Target));
        // This brings the drift to 24.7 seconds, just short of its end; the next half second
        // carries it over to 25.2.
        _b.Host.Advance(12.2f);
        Assert.Contains(d, Chests.Datas);
        Assert.False(TreasureChestManager.IsLeaving(d));
        // at its corner it sinks away for a moment, then it is gone
        _b.Host.Advance(0.5f);
        Assert.True(TreasureChestManager.IsLeaving(d));
        _b.Host.Advance(TreasureChestManager.GraceSeconds);
        Assert.DoesNotContain(d, Chests.Datas);
        Assert.Empty(_b.Chests.Icons.Instances);
        // A destroyed object converts to false, so this checks that the chest's object is gone and
        // not merely unlisted.
        Assert.False(d.Target);
        Assert.False(_b.Chests.PanelBefore.View.gameObject.activeSelf);
    }

    [Fact]
    public void Tap_opens_the_panel_the_ad_shows_the_amount_and_its_button_pays_the_chest_coins()
    {
        _b.Load();
        _b.UntilAdReady();
        int missions = _b.MissionCount(MissionType.TresureBoxGetting);
        var d = Chests.Generate(0, 1)!;
        // Puts the chest about halfway along its drift without playing those seconds.
        d.CurrentTime = 12f;
        _b.Host.Advance(0.2f);
        var icon = _b.Chests.Icons.IconOf(d.Target)!;
        _b.F.Tap(icon);

        // the chest is gone at once; its amount waits in the panel
        Assert.False(d.Target);
        Assert.Empty(Chests.Datas);
        var before = _b.Chests.PanelBefore;
        Assert.True(before.View.gameObject.activeSelf);
        int amount = Chests.CalcRevenue();
        Assert.Equal(amount, before.View.Amount);

        int coins = _b.F.Coins;
        // Claim starts the ad and pays nothing. The coin count is compared here, again once the
        // second panel is up, and must grow only with the tap on that panel.
        _b.Tap(before.Claim!);
        Assert.Equal(coins, _b.F.Coins);
        Assert.True(_b.F.Until(() => _b.Chests.PanelAfter.gameObject.activeSelf, 5f));
        Assert.False(before.View.gameObject.activeSelf);
        Assert.False(_b.Offline.Manager.IsAdShowing);
        // The mission and the opened-box count move on once the ad is done, before the coins are
        // paid.
        Assert.Equal(missions + 1, _b.MissionCount(MissionType.TresureBoxGetting));
        Assert.Equal(1, EventSender.Singleton!.GetTreasureBoxOpenCount());
        // shown, not yet paid
        Assert.Equal(coins, _b.F.Coins);
        Assert.Equal("+" + AmountFormatter.LargeAmountString(amount, false), _b.Chests.PanelAfter._amountTxt!.text);
        Assert.Equal(AmountFormatter.WonText(amount), _b.Chests.PanelAfter._wordsTxt!.text);

        _b.Tap(_b.Chests.PanelAfter.Clickable!);
        Assert.Equal(coins + amount, _b.F.Coins);
        // The coins must also be booked under chests as their source, not just added to the total.
        Assert.Equal(amount, _b.EarnedFrom(CoinSource.Chests));
        Assert.False(_b.Chests.PanelAfter.gameObject.activeSelf);
    }

    [Fact]
    public void An_ad_that_gives_nothing_leaves_the_panel_open_and_closing_it_forfeits_the_chest()
    {
        var b = Make(AdNetworkMode.None);
        b.Load();
        var chests = b.Chests.Manager;
        var d = chests.Generate(2, 0)!;
        b.Host.RunFrames(2);
        // Taps the chest's own component, so neither its icon nor its place on the screen matters
        // here.
        d.Target.GetComponent<TappableObject>()!.Tap();
        var before = b.Chests.PanelBefore;
        Assert.True(before.View.gameObject.activeSelf);
        b.Tap(before.Claim!);
        // Two seconds give a late answer from the ad time to show up; the first panel must still
        // be open after them.
        b.Host.Advance(2f);
        Assert.True(before.View.gameObject.activeSelf);
        Assert.False(b.Chests.PanelAfter.gameObject.activeSelf);
        b.Tap(before.Close!);
        Assert.False(before.View.gameObject.activeSelf);
        Assert.Equal(0, b.EarnedFrom(CoinSource.Chests));
    }

    [Fact]
    public void A_chest_or_a_bundle_tapped_while_an_ad_shows_is_left_alone()
    {
        var b = Make(AdNetworkMode.Normal);
        b.Load();
        b.UntilAdReady();
        var chest = b.Chests.Manager.Generate(0, 1)!;
        var bundle = b.Grass.Manager.Generate(0, 1)!;
        // The reward does nothing, because the ad is only needed to be on screen. In this mode it
        // is still showing two frames later, as the next check makes sure.
        RewardIntegrator.Singleton!.ShowReward(() => { });
        b.Host.RunFrames(2);
        Assert.True(InterfaceAdapter.Singleton!.AdManager!.IsShowingVideoAd);
        // Calling Tap directly gets past whatever the ad covers, so it is the chest and the bundle
        // themselves that must ignore it.
        chest.Target.GetComponent<TappableObject>()!.Tap();
        bundle.Target.GetComponent<TappableObject>()!.Tap();
        Assert.Contains(chest, b.Chests.Manager.Datas);
        Assert.False(b.Chests.PanelBefore.View.gameObject.activeSelf);
        Assert.False(bundle.IsHeld);
    }
}
