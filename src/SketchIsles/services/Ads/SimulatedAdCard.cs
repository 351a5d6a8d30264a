using System.Collections;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>
/// The full-screen card of a shown interstitial or rewarded ad. A rewarded card pays when its countdown of real
/// time has run out and can be closed at any moment (early means no reward); an interstitial card can be closed
/// once its short countdown is over. Game time goes on underneath; the card's canvas keeps the pointer from the game.
/// </summary>
public sealed partial class SimulatedAdCard : Behaviour
{
    [DontCopy] public FullScreenAd? Ad;

    /// <summary>Real time at which the card appeared.</summary>
    public float ShownAt;

    /// <summary>Real seconds of the countdown: until the reward (rewarded) or until the close button (interstitial).</summary>
    public float Duration;

    bool _closed;

    public float RemainingSeconds => Mathf.Max(0f, ShownAt + Duration - Time.unscaledTime);

    public bool IsRewarded => Ad?.IsRewarded ?? false;

    public bool CanClose => !_closed && (IsRewarded || RemainingSeconds <= 0f);

    public bool RewardEarned => Ad?.RewardPaid ?? false;

    internal static SimulatedAdCard Create(FullScreenAd ad)
    {
        var go = new GameObject("AdCard");
        Object.DontDestroyOnLoad(go);
        var card = go.AddComponent<SimulatedAdCard>();
        card.Ad = ad;
        card.ShownAt = Time.unscaledTime;
        card.Duration = Mathf.Max(0f, ad.IsRewarded ? AdNetworkSettings.RewardedCountdownSeconds : AdNetworkSettings.InterstitialCloseDelaySeconds);
        card.BuildView();
        if (ad.IsRewarded) card.StartRoutine(card.CountDownToReward());
        return card;
    }

    IEnumerator CountDownToReward()
    {
        yield return new WaitForSecondsRealtime(Duration);
        if (Ad is not null && !_closed) Ad.Network.CardRewarded(Ad);
    }

    /// <summary>The close button: dismisses the card when it may be closed; false when it may not yet.</summary>
    public bool Close()
    {
        if (!CanClose || Ad is null) return false;
        _closed = true;
        Ad.Network.CardClosed(Ad);
        Destroy(gameObject);
        return true;
    }

    /// <summary>A tap on the advertiser's picture.</summary>
    public void Click()
    {
        if (Ad is not null && !_closed) Ad.Network.CardClicked(Ad);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Close();
        RefreshView();
    }

    protected override void OnDestroy()
    {
        // Removed some other way: still report it hidden, so the game is not left waiting.
        if (!_closed && Ad is not null)
        {
            _closed = true;
            Ad.Network.CardClosed(Ad);
        }
    }

    partial void BuildView();
    partial void RefreshView();
}

/// <summary>The banner strip of one banner unit; on screen while the banner is shown and has an ad.</summary>
public sealed partial class SimulatedBannerView : Behaviour
{
    [DontCopy] public BannerState? State;

    internal static SimulatedBannerView Create(SimulatedAdNetwork network, BannerState state)
    {
        var go = new GameObject("AdBanner " + state.AdUnitId);
        Object.DontDestroyOnLoad(go);
        var view = go.AddComponent<SimulatedBannerView>();
        view.State = state;
        view.BuildView();
        view.RefreshView();
        return view;
    }

    public bool IsOnScreen => State?.Visible ?? false;

    protected override void LateUpdate() => RefreshView();

    partial void BuildView();
    partial void RefreshView();
}
