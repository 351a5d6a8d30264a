/*
 * Checks a clock whose time is set by hand, and the static GameClock that serves whichever clock
 * is current. Local time is expected to be UTC plus the offset passed to the constructor. The last
 * test swaps the process-wide GameClock.Current, so it saves the old clock and puts it back in a
 * finally block.
 */
namespace SketchIsles.Engine.Tests.Clock;

public sealed class ManualClockTests
{
    private static readonly DateTime Start = new(2026, 12, 31, 23, 30, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0, 0, "2026-12-31T23:30:00")]
    [InlineData(0, 9, "2027-01-01T08:30:00")]
    [InlineData(45, -5, "2026-12-31T19:15:00")]
    [InlineData(-90, 0, "2026-12-31T22:00:00")]
    public void NowIsUtcPlusOffsetAfterAdvancing(int advanceMinutes, int offsetHours, string expectedLocal)
    {
        var clock = new ManualClock(Start, TimeSpan.FromHours(offsetHours));
        clock.Advance(TimeSpan.FromMinutes(advanceMinutes));

        Assert.Equal(Start.AddMinutes(advanceMinutes), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        // The parsed time has no kind and DateTime equality compares ticks, so the kind gets its
        // own assert. For 45 and -5, 23:30 becomes 00:15 UTC the next day, then 19:15 on the 31st.
        Assert.Equal(DateTime.Parse(expectedLocal), clock.Now, TimeSpan.Zero);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
        Assert.Equal(clock.UtcNow + clock.LocalOffset, DateTime.SpecifyKind(clock.Now, DateTimeKind.Utc));
    }

    [Fact]
    public void SettingAnUnspecifiedTimeTakesItAsUtc()
    {
        var clock = new ManualClock(Start);
        clock.UtcNow = new DateTime(2030, 5, 6, 7, 8, 9);

        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc), clock.UtcNow);
        // With no offset passed, local and UTC ticks agree.
        Assert.Equal(clock.UtcNow.Ticks, clock.Now.Ticks);
    }

    [Fact]
    public void GameClockFollowsTheCurrentClockAndFallsBackToTheSystem()
    {
        var previous = GameClock.Current;
        try
        {
            var clock = new ManualClock(Start, TimeSpan.FromHours(2));
            GameClock.Current = clock;
            clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(Start.AddSeconds(1), GameClock.UtcNow);
            Assert.Equal(Start.AddHours(2).AddSeconds(1).Ticks, GameClock.Now.Ticks);

            // Null does not stick: the getter then returns the shared system clock.
            GameClock.Current = null!;
            Assert.Same(SystemClock.Instance, GameClock.Current);
            Assert.Equal(DateTimeKind.Utc, GameClock.UtcNow.Kind);
        }
        finally
        {
            GameClock.Current = previous;
        }
    }
}
