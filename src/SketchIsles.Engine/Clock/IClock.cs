namespace SketchIsles.Engine;

/// <summary>Source of wall-clock date-times, replaceable so tests can move time by hand.</summary>
public interface IClock
{
    /// <summary>Current time in UTC (Kind is Utc).</summary>
    DateTime UtcNow { get; }

    /// <summary>Current local time of the device (Kind is Local).</summary>
    DateTime Now { get; }
}
