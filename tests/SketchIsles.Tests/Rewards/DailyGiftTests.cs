/*
 * Tests when the daily gift is offered and how the moment it was last taken is stored and read
 * back. StartAt plays one start of the game at a given time: the manager compares the stored
 * moment with the clock and opens the panel or leaves it closed. Stored data outlives these
 * restarts within a test, which is how one start affects the next.
 */
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Tests.Rewards;

public sealed class DailyGiftTests : IDisposable
{
    readonly BonusFixture _f = new();
    GetGiftPanel _panel = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The given wall time is only labelled UTC, not converted, so the calendar day passed in is
    /// the day the clock shows. The clock is set before the manager is added, because the manager
    /// decides at its start whether to open the panel. _panel is replaced on each call.
    /// </summary>
    void StartAt(DateTime local)
    {
        _f.Restart();
        _f.Clock.UtcNow = DateTime.SpecifyKind(local, DateTimeKind.Utc);
        _panel = BonusScreens.CornerGiftCard(BonusFixture.Canvas().transform, "DailyGift", "Daily gift");
        new GameObject("DailyGift").AddComponent<DailyGiftManager>()._getGiftPanel = _panel;
        _f.Host.RunFrames(2);
    }

    bool Open => _panel.gameObject.activeSelf;

    [Fact]
    public void The_gift_comes_once_per_calendar_day_not_per_24_hours()
    {
        StartAt(new DateTime(2026, 3, 10, 23, 59, 0));
        Assert.True(Open);
        Assert.Equal("+100", _panel._amountTxt!.text);
        _f.Tap(_panel);
        _f.Tap(_panel); // gone: a second tap pays nothing
        Assert.Equal(new[] { (100, CoinSource.DailyGift) }, _f.Earned);
        Assert.False(Open);
        // Thirty seconds later it is still 10 March, so nothing is offered. The next start is only
        // two minutes after the first but on 11 March, and that is enough.
        StartAt(new DateTime(2026, 3, 10, 23, 59, 30));
        Assert.False(Open);
        StartAt(new DateTime(2026, 3, 11, 0, 1, 0));
        Assert.True(Open);
        // a clock set back keeps it away until the stored date is earlier than the new one
        _f.Tap(_panel);
        StartAt(new DateTime(2026, 3, 9, 12, 0, 0));
        Assert.False(Open);
    }

    /// <summary>
    /// The pairs differ in the order of day and month: text written as 3/10 by one culture would
    /// come back as 3 October in another.
    /// </summary>
    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("en-US", "en-GB")]
    [InlineData("fr-FR", "en-US")]
    public void The_stored_moment_reads_the_same_in_every_culture(string written, string read)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // No StartAt runs in this test, so the static property needs its store connected by
            // hand.
            Prefs.Store = _f.Prefs;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
            DailyGiftManager.LastReceivedGiftTime = new DateTime(2026, 3, 10, 9, 15, 0);
            Assert.Equal("2026-03-10T09:15:00", _f.Prefs.GetString(DailyGiftManager.KEY, ""));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
            Assert.Equal(new DateTime(2026, 3, 10, 9, 15, 0), DailyGiftManager.LastReceivedGiftTime);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The expected 1, 1, 1 is the date of DateTime.MinValue, earlier than any day the game can
    /// start on, so "never" needs no separate case. Only dates are compared; the time of day is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("12/25/2026 10:00:00 PM", 2026, 12, 25)]   // only month-first cultures read it: kept
    [InlineData("25.12.2026 22:00:00", 2026, 12, 25)]      // only day-first cultures read it: kept
    [InlineData("3/10/2026 9:15:00 AM", 1, 1, 1)]          // 10 March or 3 October: taken as never, the gift is offered
    [InlineData("not a date", 1, 1, 1)]
    [InlineData("", 1, 1, 1)]
    public void Older_culture_text_is_read_where_it_is_unambiguous_and_otherwise_counts_as_never(string text, int y, int m, int d) =>
        Assert.Equal(new DateTime(y, m, d), DailyGiftManager.Read(text).Date);

    [Fact]
    public void Unreadable_stored_text_offers_the_gift_instead_of_failing_the_start()
    {
        _f.Prefs.SetString(DailyGiftManager.KEY, "31/31/31 garbage");
        StartAt(new DateTime(2026, 3, 10, 12, 0, 0));
        Assert.True(Open);
        // The bad text must leave a line in the log and not be swallowed silently.
        Assert.Contains(_f.Logged, l => l.Contains("unreadable"));
    }
}
