using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The ad formats of the simulated network, labelled as mediation reports label them.</summary>
public static class AdFormats
{
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string Banner = "BANNER";
    public const string MRec = "MREC";
}

/// <summary>What the network knows about one ad it loaded or showed.</summary>
public sealed class AdInfo
{
    public AdInfo(string adUnitIdentifier, string adFormat, string networkName, string placement, double revenue)
    {
        AdUnitIdentifier = adUnitIdentifier;
        AdFormat = adFormat;
        NetworkName = networkName;
        Placement = placement;
        Revenue = revenue;
    }

    public string AdUnitIdentifier { get; }
    public string AdFormat { get; }

    /// <summary>The (made-up) demand network that filled the ad.</summary>
    public string NetworkName { get; }

    /// <summary>The placement given at show time, or the network's "default".</summary>
    public string Placement { get; }

    /// <summary>Revenue of the impression in US dollars.</summary>
    public double Revenue { get; }

    public override string ToString() => $"{AdFormat} {AdUnitIdentifier} from {NetworkName}";
}

/// <summary>Why a load or a show failed.</summary>
public sealed class ErrorInfo
{
    public const int NoFill = 204;
    public const int NotInitialized = -5601;
    public const int AdNotReady = -24;
    public const int FullscreenAdAlreadyShowing = -23;
    public const int UnknownAdUnit = -5603;
    public const int Dismissed = -5602;

    public ErrorInfo(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>The reward a rewarded unit pays when watched to the end.</summary>
public sealed class AdReward
{
    public AdReward(string label, int amount)
    {
        Label = label;
        Amount = amount;
    }

    public string Label { get; }
    public int Amount { get; }

    public override string ToString() => $"{Amount} {Label}";
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>
/// The events of one ad format. Interstitials raise every event but the reward; banners raise loaded, load
/// failed, clicked and revenue paid; medium rectangles only revenue paid. Events arrive on the main thread at
/// the start of a frame, never inside the call that caused them.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal void DisplayFailed(string id, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal void ReceivedReward(string id, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
}

/// <summary>What the network reports once it is initialised.</summary>
public sealed class SdkConfiguration
{
    public SdkConfiguration(bool isSuccessfullyInitialized) => IsSuccessfullyInitialized = isSuccessfullyInitialized;

    public bool IsSuccessfullyInitialized { get; }
}

/// <summary>One request the network received, kept so that tools and tests can see the load traffic.</summary>
public readonly record struct AdRequest(double RealTime, string Kind, string AdFormat, string AdUnitId);

/// <summary>The look of a banner strip.</summary>
public sealed class BannerState
{
    internal BannerState(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; internal set; } = Color.black;

    /// <summary>Asked to be on screen by the game.</summary>
    public bool Shown { get; internal set; }

    /// <summary>Has an ad to show.</summary>
    public bool Loaded { get; internal set; }

    /// <summary>On screen: shown and loaded.</summary>
    public bool Visible => Shown && Loaded;

    public string Text { get; internal set; } = "";
    public AdInfo? Ad { get; internal set; }
    public AdCreative? Creative { get; internal set; }
    internal bool Loading;
    internal double RetryAt = double.PositiveInfinity;
    internal double LoadDoneAt;
    internal bool LoadWillFail;
    internal double NextRefreshAt = double.PositiveInfinity;
    internal bool ImpressionPaid;
}
