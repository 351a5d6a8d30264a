namespace SketchIsles.Services;

/// <summary>The ad unit ids of one platform. An id that is missing or empty means "no such unit".</summary>
[Serializable]
public class AdUnits
{
    public string? _interstitial;

    /// <summary>Rewarded unit ids; the position in the list is the rewarded slot index.</summary>
    public List<string?>? _rewards;

    public string? _banner;

    /// <summary>Medium rectangle; only <see cref="HasMREC"/> looks at it.</summary>
    public string? _mREC;

    public AdUnits() => _rewards = new List<string?>();

    public AdUnits(string? interstitial, IEnumerable<string?>? rewards, string? banner)
    {
        _interstitial = interstitial;
        _rewards = rewards is null ? new List<string?>() : new List<string?>(rewards);
        _banner = banner;
    }

    public string? Interstitial => _interstitial;
    public List<string?>? Rewards => _rewards;
    public string? Banner => _banner;
    public string? MREC => _mREC;

    public bool HasInterstitial => !string.IsNullOrEmpty(_interstitial);
    public bool HasBanner => !string.IsNullOrEmpty(_banner);
    public bool HasMREC => !string.IsNullOrEmpty(_mREC);

    public bool HasRewared(int index) =>
        _rewards is not null && index >= 0 && index < _rewards.Count && !string.IsNullOrEmpty(_rewards[index]);

    public string? Rewarded(int index) => HasRewared(index) ? _rewards![index] : null;

    public override string ToString() =>
        $"interstitial {_interstitial ?? "-"}, rewarded [{string.Join(", ", _rewards ?? new List<string?>())}], banner {_banner ?? "-"}";
}
