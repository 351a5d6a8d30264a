namespace SketchIsles.Engine;

/// <summary>
/// The one place the game reads date-times from. Hosts and tests swap <see cref="Current"/>
/// to control what "now" is.
/// </summary>
public static class GameClock
{
    private static IClock _current = SystemClock.Instance;

    /// <summary>The clock in use; setting null restores the system clock.</summary>
    public static IClock Current
    {
        get => _current;
        set => _current = value ?? SystemClock.Instance;
    }

    public static DateTime UtcNow => _current.UtcNow;

    public static DateTime Now => _current.Now;
}
