/*
 * Covers the prize wheel from the random draw to the payment, and the sliding button that opens
 * it. Build wires the screens to a manager with a seeded Random and must run first; Show then
 * prepares the pieces that ChoosePiece picks from. A tap on Spin chooses a piece, turns the wheel
 * to it and pays when it stops, which the tests read from _f.Earned. The second spin and the
 * sliding button depend on ads, so those tests choose the ad mode before Build.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Rewards;

public sealed class RouletteTests : IDisposable
{
    readonly BonusFixture _f = new();
    RouletteRewardManager _m = null!;
    BonusScreens.RouletteParts _screens = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The manager gets its screens and random source before the two frames run, so it starts up
    /// fully wired. The same seed gives the same draws again.
    /// </summary>
    RouletteRewardManager Build(int seed = 1)
    {
        var canvas = BonusFixture.Canvas();
        _screens = BonusScreens.BuildRoulette(canvas, canvas.transform);
        _m = new GameObject("Roulette").AddComponent<RouletteRewardManager>();
        _m._roulette = _screens.Wheel;
        _m._roulettePanel = _screens.Panel;
        _m._spinBtn = _screens.Spin;
        _m._spin2ndBtn = _screens.Spin2nd;
        _m._noTnxBtn = _screens.NoThanks;
        _m._resultTxt = _screens.Result;
        _m._rouletteBtn = _screens.SlidingButton;
        _m.Random = new Random(seed);
        _f.Host.RunFrames(2);
        return _m;
    }

    [Fact]
    public void Many_seeded_draws_land_in_proportion_to_the_rarities_and_on_the_first_piece_of_each_kind()
    {
        Build(seed: 42);
        _m.Show();
        var hits = new int[6];
        const int n = 20000;
        for (int i = 0; i < n; i++) hits[_m.ChoosePiece(_m.DrawR())]++;
        // wheel 0,1,0,2,0,1: normal wins land on piece 0, good on piece 1, special on piece 3
        Assert.Equal(0, hits[2] + hits[4] + hits[5]);
        // The rates 1, 3 and 6 out of 10 give shares of 0.1, 0.3 and 0.6. With 20000 draws each
        // range is more than four standard deviations wide on either side, and the fixed seed
        // keeps the result repeatable.
        Assert.InRange(hits[3] / (double)n, 0.09, 0.11);
        Assert.InRange(hits[1] / (double)n, 0.285, 0.315);
        Assert.InRange(hits[0] / (double)n, 0.585, 0.615);
    }

    /// <summary>
    /// The rates add up from the rarest kind: special ends at 1, good at 1 + 3 = 4 and normal takes
    /// the rest up to 10. The upper bound is exclusive, so 3.99 is still good and 4.0 already
    /// normal.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3)]   // special
    [InlineData(1.5, 1)]   // good
    [InlineData(3.99, 1)]
    [InlineData(4.0, 0)]   // normal
    [InlineData(9.9, 0)]
    public void The_rarity_rule_picks_by_the_draw(double r, int piece)
    {
        Build();
        _m.Show();
        Assert.Equal(piece, _m.ChoosePiece(r));
    }

    [Fact]
    public void Without_special_pieces_a_low_draw_goes_to_the_good_ones_and_a_wheel_without_normal_pieces_still_picks_one()
    {
        Build();
        // Each entry is the kind shown on that piece: 0 normal, 1 good, 2 special. Without a 2,
        // the draw of 0.5 falls to the first good piece, at index 1.
        _m._indexes = new() { 0, 1, 0, 1 };
        _m.Show();
        Assert.Equal(1, _m.ChoosePiece(0.5));
        // scene-set wheel of good and special pieces only: the normal draw falls back to any piece
        _m._indexes = new() { 1, 2 };
        // Drops the pieces of the earlier showing, so that Show makes new ones from the changed
        // indexes.
        _m._pieces = null;
        _m.Show();
        // 7.0 is a normal draw, and this wheel has no such piece. The fallback may pick either
        // one, hence the repeated calls.
        for (int i = 0; i < 50; i++) Assert.InRange(_m.ChoosePiece(7.0), 0, 1);
    }

    [Fact]
    public void Wheels_and_chances_that_cannot_work_are_refused_with_a_log_line_and_the_built_in_ones_stay()
    {
        Build();
        var normal = new RoulettePiecePattern(Color.white, 10, null, RouletteState.Normal);
        var good = new RoulettePiecePattern(Color.white, 10, null, RouletteState.Good);
        // Three different reasons for refusal: no normal piece, an index with no pattern behind
        // it, and an amount of zero.
        Assert.False(_m.TrySetWheel(new() { good }, new() { 0, 0 }));
        Assert.False(_m.TrySetWheel(new() { normal }, new() { 0, 3 }));
        Assert.False(_m.TrySetWheel(new() { normal with { Amount = 0 } }, new() { 0 }));
        Assert.Equal(new List<int> { 0, 1, 0, 2, 0, 1 }, _m._indexes);
        Assert.True(_m.TrySetWheel(new() { normal, good }, new() { 0, 1 }));

        // A zero, a negative rate, a missing third value, text and NaN are each refused as a
        // whole; no part of the string is taken over.
        foreach (var bad in new[] { "0,3,6", "1,-3,6", "1,3", "a,b,c", "1,3,NaN" })
            Assert.False(_m.TrySetRates(bad));
        Assert.Equal(new[] { 1f, 3f, 6f }, _m._rates);
        Assert.Contains(_f.Logged, l => l.Contains("wheel refused (no Normal piece)"));
        Assert.Contains(_f.Logged, l => l.Contains("prize chances \"0,3,6\" refused"));
        // Spaces after the commas are accepted.
        Assert.True(_m.TrySetRates("2, 2, 6"));
    }

    /// <summary>
    /// The factor is 0.1 × sum² + 1. For 20 it is 40 + 1 = 41, so 500 becomes 20500. For 100000 the
    /// product is about 1.5 × 10^12, which is held at int.MaxValue instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(20, 500, 20500)]
    [InlineData(20, 1000, 41000)]
    [InlineData(20, 1500, 61500)]
    [InlineData(3, 500, 950)]     // (0.9 + 1) × 500
    [InlineData(100000, 1500, int.MaxValue)]
    public void The_prize_grows_with_the_square_of_the_summed_level(int sum, int baseAmount, int expected) =>
        Assert.Equal(expected, RouletteRewardManager.CalcRevenue(baseAmount, sum));

    [Fact]
    public void Each_showing_labels_the_pieces_for_the_current_summed_level()
    {
        Build();
        LevelUpManager.SumLevel = 20;
        _m.Show();
        Assert.Equal(new[] { "20.5k", "41.0k", "20.5k", "61.5k", "20.5k", "41.0k" }, _screens.Wheel.Pieces.Select(p => p.RewardAmountText!.text));
        LevelUpManager.SumLevel = 0;
        _m.Show();
        // Counts the pieces that still exist: right after the second showing there must be six,
        // not the old ones as well.
        Assert.Equal(6, _screens.Wheel.Pieces.Count(p => p));
        // After one more frame the list is filtered again for live pieces, and their labels must
        // show the plain base amounts that a summed level of 0 gives.
        _f.Host.RunFrames(1);
        Assert.Equal(new[] { "500", "1000", "500", "1500", "500", "1000" }, _screens.Wheel.Pieces.Where(p => p).Select(p => p.RewardAmountText!.text));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void The_wheel_turns_for_3_6_seconds_and_stops_inside_the_chosen_piece_and_pays_it(int seed)
    {
        Build(seed);
        _m.Show();
        Assert.Equal("Spin to win coins!", _screens.Result.text);
        _f.Tap(_screens.Spin);
        Assert.True(_m.IsSpinning);
        Assert.DoesNotContain("won", _screens.Result.text);
        Assert.False(_screens.Spin.gameObject.activeSelf);
        _f.Tap(_screens.Spin); // a second tap while it turns does nothing
        _f.Host.Advance(1.8f);
        Assert.True(_m.IsSpinning);
        // The angle runs negative as the wheel turns; halfway through the time it has made more
        // than one full turn.
        Assert.True(_screens.Wheel.Angle < -360f);
        _f.Host.Advance(1.7f);
        // Still turning at 3.5 s and at rest by 3.7 s, which brackets the 3.6 s.
        Assert.True(_m.IsSpinning);
        _f.Host.Advance(0.2f);
        Assert.False(_m.IsSpinning);

        int index = _m.LastIndex;
        // Six pieces take 60 degrees each, and the stop keeps at least 5 degrees from either edge.
        // Piece 3 covers 180 to 240, so its stop lies between 185 and 234.
        Assert.InRange(_m.LastAngle, index * 60 + 5, index * 60 + 54);
        // Brings the negative angle into the range from 0 to 360: -1630 becomes 1630 % 360 = 190,
        // which lies in piece 3.
        float turned = ((-_screens.Wheel.Angle) % 360f + 360f) % 360f;
        Assert.Equal(_m.LastAngle, turned, 0.01f);
        Assert.True(_screens.Wheel.Angle < -1440f); // more than four whole turns
        Assert.Equal(index, Roulette.PieceAtPointer(_screens.Wheel.Angle, 6));
        // The pattern's bare amount is the right expectation at a summed level of 0, where the
        // prize factor is 1.
        int expected = _m._patterns[_m._indexes[index]].Amount;
        Assert.Equal(new[] { (expected, CoinSource.Roulette) }, _f.Earned);
        // the wheel says what it paid
        Assert.Equal($"You won {expected}!", _screens.Result.text);

        Assert.True(_screens.Spin2nd.gameObject.activeSelf);
        Assert.False(_screens.NoThanks.gameObject.activeSelf);
        // The button to decline appears about two seconds after the prize, later than the offer of
        // a second spin.
        _f.Host.Advance(2.1f);
        Assert.True(_screens.NoThanks.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_spin_costs_a_second_ad_and_closes_the_wheel_two_seconds_after_its_prize()
    {
        _f.WithAds(AdNetworkMode.Instant);
        Build();
        _m.Show();
        _f.Tap(_screens.Spin);
        _f.Host.Advance(4f);
        _f.Tap(_screens.Spin2nd);
        _f.Host.RunFrames(3);
        Assert.True(_m.IsSpinning);
        Assert.False(_screens.Spin2nd.gameObject.activeSelf);
        _f.Host.Advance(4f);
        Assert.Equal(2, _f.Earned.Count(e => e.Source == CoinSource.Roulette));
        Assert.True(_m.IsOpen);
        // The second prize came about 0.4 s before the last check, so this passes the two seconds
        // after which the wheel closes itself.
        _f.Host.Advance(2.1f);
        Assert.False(_m.IsOpen);
        // closing puts the button out of sight for its two minutes
        Assert.False(_screens.SlidingButton.IsShown);
    }

    [Fact]
    public void A_second_spin_without_an_ad_pays_nothing_and_the_close_button_comes_back()
    {
        _f.WithAds(AdNetworkMode.None);
        Build();
        _m.Show();
        _f.Tap(_screens.Spin);
        _f.Host.Advance(6f);
        Assert.True(_screens.NoThanks.gameObject.activeSelf);
        _f.Tap(_screens.Spin2nd);
        _f.Host.RunFrames(2);
        // Hidden while the ad is being tried, so the player cannot close the wheel in the middle
        // of it; it returns when no ad comes.
        Assert.False(_screens.NoThanks.gameObject.activeSelf);
        _f.Host.Advance(5f);
        // The payment is that of the first spin.
        Assert.Single(_f.Earned);
        Assert.True(_screens.Spin2nd.gameObject.activeSelf);
        Assert.True(_screens.NoThanks.gameObject.activeSelf);
        _f.Tap(_screens.NoThanks);
        Assert.False(_m.IsOpen);
    }

    [Fact]
    public void The_button_slides_in_at_once_drains_its_ring_for_a_minute_and_stays_away_two_minutes()
    {
        _f.WithAds(AdNetworkMode.Instant);
        Build();
        var btn = _screens.SlidingButton;
        Time.timeScale = 2f; // the cycle is real time
        _f.Host.Advance(1.1f);
        Assert.True(btn.IsShown);
        _f.Host.Advance(30f);
        // Half of the minute has gone, and the short time since the slide-in puts the ring
        // slightly below 0.5.
        Assert.InRange(btn._showLimitImage!.fillAmount, 0.45f, 0.53f);
        _f.Host.Advance(30f);
        Assert.False(btn.IsShown);
        _f.Host.Advance(118f);
        // Still away after 118 s; the three seconds that follow pass the two minutes.
        Assert.False(btn.IsShown);
        _f.Host.Advance(3f);
        Assert.True(btn.IsShown);

        _f.Tap(btn._triggerBtn!);
        _f.Host.RunFrames(3);
        Assert.True(_m.IsOpen);
        Assert.True(btn.IsShown);
        // Opening the wheel ends the countdown: the button stays out and its ring is full again.
        Assert.Equal(1f, btn._showLimitImage.fillAmount);
    }

    [Fact]
    public void Closing_the_wheel_while_the_button_is_hidden_restarts_its_cycle_once_it_is_shown()
    {
        _f.WithAds(AdNetworkMode.Instant);
        Build();
        var btn = _screens.SlidingButton;
        _f.Host.Advance(1.2f);
        _f.Tap(btn._triggerBtn!);
        _f.Host.RunFrames(3);
        Assert.True(_m.IsOpen);
        // The button's object is inactive while the wheel closes, so the restart of its cycle has
        // to wait until the object is active again.
        btn.gameObject.SetActive(false);
        _m.Hide();
        Assert.False(_m.IsOpen);
        btn.gameObject.SetActive(true);
        _f.Host.Advance(119f);
        // The two minutes away count from the moment the button became active: still hidden after
        // 119 s, back by 122 s.
        Assert.False(btn.IsShown);
        _f.Host.Advance(3f);
        Assert.True(btn.IsShown);
    }
}
