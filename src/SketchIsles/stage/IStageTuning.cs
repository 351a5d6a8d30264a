namespace SketchIsles.Stage;

/// <summary>
/// The tunable values the stage reads: whether revenue is had by a tap, when the interstitial is offered, and how
/// long the pointing hint stays. The services part hands them over; without them the defaults below hold.
/// </summary>
public interface IStageTuning
{
    const bool DefaultGrassGetShortCut = true;
    const int DefaultInstTimingPattern = 1;
    const int DefaultFingerNavLevel = 20;

    /// <summary>Revenue is had by tapping its icon (and grass is paid at once) rather than by a character.</summary>
    bool GrassGetShortCut { get; }
    /// <summary>2 offers the interstitial on the unlock button and on the markers.</summary>
    int InstTimingPattern { get; }
    /// <summary>The level total up to which the marker hint is shown.</summary>
    int FingerNavLevel { get; }
}
