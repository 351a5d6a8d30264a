namespace SketchIsles.Engine;

/// <summary>
/// The one place the game reads date-times from. Hosts and tests swap <see cref="Current"/>
/// to control what "now" is. The clock belongs to the current run.
/// </summary>
public static class GameClock
{
    sealed class Slot { public IClock Clock = SystemClock.Instance; }

    private static IClock _current => RunLocal<Slot>.Value.Clock;

    /// <summary>The clock in use; setting null restores the system clock.</summary>
    public static IClock Current
    {
        get => _current;
        set => RunLocal<Slot>.Value.Clock = value ?? SystemClock.Instance;
    }

    public static DateTime UtcNow => _current.UtcNow;

    public static DateTime Now => _current.Now;
}
