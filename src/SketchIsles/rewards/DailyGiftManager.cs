using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;

namespace SketchIsles.Rewards;

/// <summary>Once per calendar day a free gift of coins in the gift panel.</summary>
public class DailyGiftManager : Behaviour
{
    public const string KEY = "LastReceivedGiftTime";
    /// <summary>The stored form: local date and time, the same text in every culture.</summary>
    public const string StoredFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public GetGiftPanel? _getGiftPanel;
    /// <summary>The coin burst played from the panel when the gift is taken.</summary>
    public DiamondAnimator? _coinAnimator;
    [DontCopy] bool _started;

    /// <summary>When the gift was last taken (local time); the earliest date-time when never.</summary>
    public static DateTime LastReceivedGiftTime
    {
        get => Read(Prefs.HasKey(KEY) ? Prefs.GetString(KEY, "") : null);
        set => Prefs.SetString(KEY, value.ToString(StoredFormat, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the stored text: the invariant form, or the older culture text where every common culture reads it as
    /// the same moment. Text that is ambiguous or unreadable counts as never, so the gift is offered rather than lost.
    /// </summary>
    public static DateTime Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DateTime.MinValue;
        if (DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
        DateTime? agreed = null;
        foreach (var name in LegacyCultures)
        {
            CultureInfo culture;
            try { culture = name.Length == 0 ? CultureInfo.CurrentCulture : CultureInfo.GetCultureInfo(name); }
            catch (CultureNotFoundException) { continue; }
            if (!DateTime.TryParse(text, culture, DateTimeStyles.None, out var d)) continue;
            if (agreed is { } a && a != d)
            {
                Log.Warning($"DailyGiftManager: stored gift time \"{text}\" reads differently by culture; taken as never");
                return DateTime.MinValue;
            }
            agreed = d;
        }
        if (agreed is { } found) return found;
        Log.Warning($"DailyGiftManager: stored gift time \"{text}\" unreadable; taken as never");
        return DateTime.MinValue;
    }

    // day-first and month-first cultures, so an order only one of them reads is caught
    static readonly string[] LegacyCultures = { "", "en-US", "en-GB", "de-DE", "fr-FR", "ja-JP" };

    /// <summary>The gift panel was opened at this start.</summary>
    public bool Offered { get; private set; }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        if (_getGiftPanel == null) return;
        var last = LastReceivedGiftTime.Date;
        var today = GameClock.Now.Date;
        if (last < today)
        {
            _getGiftPanel.gameObject.SetActive(true);
            Offered = true;
        }
        _getGiftPanel.Clickable?.onClick.AddListener(OnPressed);
    }

    void OnPressed()
    {
        if (_getGiftPanel == null || !_getGiftPanel.gameObject.activeSelf) return;
        _getGiftPanel.gameObject.SetActive(false);
        var panel = _getGiftPanel;
        Prefs.Batch(() =>
        {
            LastReceivedGiftTime = GameClock.Now;
            TotalCoinObserver.Singleton?.Earn(panel.Amount, CoinSource.DailyGift);
        });
        GiftBurst.Play(_coinAnimator, _getGiftPanel);
    }
}
