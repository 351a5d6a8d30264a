namespace SketchIsles.Engine;

/// <summary>
/// A clock that only moves when told to. Local time is UTC plus a fixed offset, so tests
/// do not depend on the time zone of the machine they run on.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime _utcNow;

    /// <param name="utcNow">Start time; an Unspecified kind is taken as UTC, a Local one is converted.</param>
    /// <param name="localOffset">Offset of local time from UTC (zero when omitted).</param>
    public ManualClock(DateTime utcNow, TimeSpan? localOffset = null)
    {
        UtcNow = utcNow;
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public DateTime UtcNow
    {
        get => _utcNow;
        set => _utcNow = ToUtc(value);
    }

    /// <summary>Offset of local time from UTC.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(_utcNow + LocalOffset, DateTimeKind.Local);

    /// <summary>Moves the clock by <paramref name="delta"/> (negative moves it back, like a device clock set back).</summary>
    public void Advance(TimeSpan delta) => _utcNow += delta;

    private static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };
}
