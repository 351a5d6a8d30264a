namespace SketchIsles.Stage;

/// <summary>Where the stage may put an interstitial ad before going on.</summary>
public interface IInterstitialOffer
{
    /// <summary>Shows the interstitial flow, then runs <paramref name="after"/> (at once when none can be shown).</summary>
    void ShowInterstitial(Action after);

    /// <summary>Shows the interstitial flow only when it is due.</summary>
    void ShowInterstitialIfNeed();
}
