/*
 * Checks which launches of the game open the login bonus, which day they offer and what a claim
 * pays. StartOn and StartAt each stand for one launch: they restart the fixture, set the clock and
 * build a new manager and panel, while the stored count and dates carry over. One of them must run
 * before Open or Claim is used. The stored count is the day to be claimed next: 1 after the
 * install day and one more after each claim.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Tests.Rewards;

public sealed class LoginBonusTests : IDisposable
{
    readonly BonusFixture _f = new();
    /// <summary>
    /// Replaced, together with the panel, at each launch; a reference kept from an earlier launch
    /// belongs to a game that has ended.
    /// </summary>
    LoginBonusManager _m = null!;
    LoginBonusUI _ui = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>Starts the game (anew) on the given local date at 9 in the morning.</summary>
    void StartOn(int year, int month, int day, AdNetworkMode? ads = null) =>
        StartAt(new DateTime(year, month, day, 9, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, ads);

    /// <summary>Starts the game (anew) at a moment, in a time zone <paramref name="offset"/> from UTC.</summary>
    void StartAt(DateTime utc, TimeSpan offset, AdNetworkMode? ads = null)
    {
        // The order matters: the restart comes first, then the clock, zone and ads of the new
        // launch, and the manager last. The panel is sized by the manager's amounts and attached
        // before the two frames in which the manager decides whether to open it.
        _f.Restart();
        _f.Clock.UtcNow = utc;
        _f.Clock.LocalOffset = offset;
        if (ads is { } mode) _f.WithAds(mode);
        _m = new GameObject("LoginBonus").AddComponent<LoginBonusManager>();
        _ui = BonusScreens.BuildLoginBonus(BonusFixture.Canvas(), _m.amounts.Count);
        _m._loginBonusUI = _ui;
        _f.Host.RunFrames(2);
    }

    bool Open => _ui.gameObject.activeSelf;
    /// <summary>
    /// Reads the stored value, not the manager's, so it shows what the next launch will find; 0
    /// means nothing is stored.
    /// </summary>
    int Count => Prefs.GetInt(LoginBonusManager.DAY_KEY, 0);

    /// <summary>
    /// Rate 1 goes through the button. Other rates call _OnClaim with the zero-based day, which
    /// skips the ad. The 1.2 s give the panel time to close.
    /// </summary>
    void Claim(int rate = 1)
    {
        Assert.True(Open);
        if (rate == 1) _f.Tap(_ui._claimBtn!);
        else _ui._OnClaim(_ui._day - 1, rate);
        _f.Host.Advance(1.2f);
        Assert.False(Open);
    }

    [Fact]
    public void Moving_the_clock_back_and_forth_offers_nothing_until_a_later_date()
    {
        StartOn(2026, 3, 10);
        StartOn(2026, 3, 11);
        Claim();
        int count = Count;
        // None of these dates is later than the claim on the 11th, whichever way the clock jumps
        // in between.
        foreach (int day in new[] { 10, 11, 10, 11, 9, 11 })
        {
            StartOn(2026, 3, day);
            Assert.False(Open, $"offered again on day {day}");
        }
        Assert.Equal(count, Count);
        StartOn(2026, 3, 12);
        Assert.True(Open);
    }

    [Fact]
    public void A_time_zone_further_west_offers_no_second_claim_on_the_same_date()
    {
        var east = TimeSpan.FromHours(2);
        var west = TimeSpan.FromHours(-5);
        StartAt(new DateTime(2026, 3, 9, 9, 0, 0, DateTimeKind.Utc), east);
        // just after midnight on the 11th, two hours east of UTC
        StartAt(new DateTime(2026, 3, 10, 22, 30, 0, DateTimeKind.Utc), east);
        Claim();
        // flown west: the 10th again, then the 11th once more
        StartAt(new DateTime(2026, 3, 10, 22, 40, 0, DateTimeKind.Utc), west);
        // 22:40 UTC less five hours is 17:40 on the 10th, a date before the one claimed.
        Assert.False(Open);
        StartAt(new DateTime(2026, 3, 11, 20, 0, 0, DateTimeKind.Utc), west);
        // 20:00 UTC is 15:00 on the 11th here, the claimed date itself, though more than 21 hours
        // have passed since the claim.
        Assert.False(Open);
        StartAt(new DateTime(2026, 3, 12, 6, 0, 0, DateTimeKind.Utc), west);
        // 06:00 UTC is 01:00 on the 12th, the first local date after the claim.
        Assert.True(Open);
    }

    [Fact]
    public void The_install_day_only_starts_the_count_and_the_next_day_offers_day_one()
    {
        StartOn(2026, 1, 5);
        Assert.False(Open);
        Assert.Equal(1, Count);
        // This key holds the day of the month alone, here 5.
        Assert.Equal(5, Prefs.GetInt(LoginBonusManager.LAST_DAY_KEY, 0));
        StartOn(2026, 1, 5);
        Assert.False(Open);

        StartOn(2026, 1, 6);
        Assert.True(Open);
        Assert.True(_ui._days[0].IsTarget);
        Assert.False(_ui._days.Any(d => d.IsChecked));
        Assert.Equal("100", _ui._days[0].AmountText);
        Claim();
        Assert.Equal(new[] { (100, CoinSource.LoginBonus) }, _f.Earned);
        Assert.Equal(2, Count);
        StartOn(2026, 1, 6);
        Assert.False(Open);
    }

    [Fact]
    public void Days_count_per_claim_so_skipped_days_continue_and_an_unclaimed_day_is_offered_again()
    {
        StartOn(2026, 1, 5);
        StartOn(2026, 1, 6);
        Claim();
        StartOn(2026, 1, 10); // three days skipped
        Assert.True(_ui._days[1].IsTarget);
        Assert.True(_ui._days[0].IsChecked);
        StartOn(2026, 1, 10); // not claimed: the same day again
        Assert.True(_ui._days[1].IsTarget);
        Claim();
        Assert.Equal(3, Count);
    }

    [Fact]
    public void Seven_claims_pay_the_day_amounts_the_2x_ones_twice_and_day_eight_offers_nothing()
    {
        StartOn(2026, 1, 5);
        var paid = new List<int>();
        for (int day = 1; day <= 7; day++)
        {
            StartOn(2026, 1, 5 + day);
            Assert.True(_ui._days[day - 1].IsTarget);
            Assert.Equal(day - 1, _ui._days.Count(d => d.IsChecked));
            // Even days are claimed at double rate, which the panel's amount then shows as well.
            Claim(day % 2 == 0 ? 2 : 1);
            if (day % 2 == 0) Assert.Equal((2 * _m.amounts[day - 1]).ToString(), _ui._days[day - 1].AmountText);
            // Each launch starts its earnings from nothing, so this is the payment of one day. Day
            // 4 gives 2000 from an amount of 1000 at rate 2, day 7 gives 2000 at rate 1.
            paid.Add(_f.EarnedFrom(CoinSource.LoginBonus));
        }
        Assert.Equal(new[] { 100, 200, 100, 2000, 500, 1000, 2000 }, paid);
        StartOn(2026, 1, 13);
        Assert.False(Open);
        // Seven claims after the install day's 1 leave 8, which is past the last day and offers
        // nothing on any later date tried.
        Assert.Equal(8, Count);
        StartOn(2026, 2, 1);
        Assert.False(Open);
    }

    /// <summary>
    /// Both launches fall on day 5, so comparing the day of the month alone would refuse the
    /// second; the stored full date tells them apart.
    /// </summary>
    [Fact]
    public void A_start_on_the_same_day_number_a_month_later_is_a_new_day()
    {
        StartOn(2026, 1, 5);
        StartOn(2026, 2, 5);
        Assert.True(Open);
        Claim();
        StartOn(2026, 3, 5);
        Assert.True(Open);
        Assert.True(_ui._days[1].IsTarget);
    }

    [Fact]
    public void A_count_kept_before_the_full_date_was_stored_still_compares_by_the_day_of_the_month()
    {
        Prefs.Store = _f.Prefs;
        // Count and day are written before the first launch and no full date is, so the day number
        // decides: 7 equals 7 and stays closed, 8 differs and opens.
        _f.Prefs.SetInt(LoginBonusManager.DAY_KEY, 2);
        _f.Prefs.SetInt(LoginBonusManager.LAST_DAY_KEY, 7);
        StartOn(2026, 1, 7);
        Assert.False(Open);
        StartOn(2026, 1, 8);
        Assert.True(_ui._days[1].IsTarget);
    }

    [Theory]
    [InlineData(-4, 3, false, 1)]              // a negative count reads as none: the count starts
    [InlineData(3, 99, true, 3)]               // a day outside the month reads as never: day 3 is offered
    [InlineData(3, -30, true, 3)]
    [InlineData(1000, 3, false, 1000)]         // far past the seventh claim: nothing
    [InlineData(int.MaxValue, 3, false, int.MaxValue)]
    public void Stored_values_out_of_range_read_as_their_defaults_without_a_crash(int count, int lastDay, bool panel, int countAfter)
    {
        _f.Prefs.SetInt(LoginBonusManager.DAY_KEY, count);
        _f.Prefs.SetInt(LoginBonusManager.LAST_DAY_KEY, lastDay);
        StartOn(2026, 1, 5);
        Assert.Equal(panel, Open);
        // A valid count is left as it was, even int.MaxValue, so merely starting the game adds
        // nothing to it.
        Assert.Equal(countAfter, Count);
        if (panel) Assert.True(_ui._days[count - 1].IsTarget);
    }

    [Fact]
    public void The_2x_choice_pays_only_when_its_ad_pays_and_then_only_once()
    {
        StartOn(2026, 1, 5);
        StartOn(2026, 1, 6, AdNetworkMode.None);
        _f.Tap(_ui._rewardBtn!);
        // Three seconds for the ad request to come to nothing. Both buttons must then be usable
        // again and the day still unclaimed.
        _f.Host.Advance(3f);
        Assert.Empty(_f.Earned);
        Assert.True(_ui._claimBtn!.interactable && _ui._rewardBtn!.interactable);
        Assert.Equal(1, Count);

        // The same date once more: it is offered again because the failed ad claimed nothing.
        StartOn(2026, 1, 6, AdNetworkMode.Instant);
        _f.Tap(_ui._rewardBtn!);
        _f.Host.RunFrames(3);
        _f.Tap(_ui._claimBtn!); // too late: already claimed
        _f.Host.Advance(1.2f);
        // One payment of 2 × 100; the tap on the plain claim button afterwards adds nothing.
        Assert.Equal(new[] { (200, CoinSource.LoginBonus) }, _f.Earned);
        Assert.Equal("200", _ui._days[0].AmountText);
        Assert.False(Open);
    }
}
