using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// Seconds of real time since this run began, read from the clock (so tests move it with the manual clock and a
/// doubled or stopped game speed never touches it).
/// </summary>
public sealed class RealTime
{
    readonly DateTime _origin = GameClock.UtcNow;

    public static double Seconds => (GameClock.UtcNow - RunLocal<RealTime>.Value._origin).TotalSeconds;
}
