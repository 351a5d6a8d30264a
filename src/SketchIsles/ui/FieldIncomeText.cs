using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.UI;

/// <summary>
/// The islands' income under the coin counter: the coins the fields paid over the last minute of real time,
/// refreshed every few seconds, so that a field bought shows what it adds.
/// </summary>
public class FieldIncomeText : Behaviour
{
    public Text _incomeText = null!;

    public const float WindowSeconds = 60f;
    public const float RefreshSeconds = 3f;

    readonly Queue<(double At, long Coins)> _paid = new();
    long _inWindow;
    double _nextRefresh;
    TotalCoinObserver? _wallet;

    /// <summary>Coins a minute from the fields, as last shown.</summary>
    public long PerMinute { get; private set; }

    protected override void Start()
    {
        _wallet = TotalCoinObserver.Singleton;
        if (_wallet != null) _wallet.OnEarned += OnEarned;
        Refresh(RealTime.Seconds);
    }

    protected override void OnDestroy()
    {
        if (_wallet != null) _wallet.OnEarned -= OnEarned;
    }

    void OnEarned(int amount, string source)
    {
        if (amount <= 0 || source is not (CoinSource.RevenueTaps or CoinSource.Fields)) return;
        _paid.Enqueue((RealTime.Seconds, amount));
        _inWindow += amount;
    }

    protected override void Update()
    {
        double now = RealTime.Seconds;
        if (now >= _nextRefresh) Refresh(now);
    }

    /// <summary>Shows the income of the last minute now rather than at the next refresh.</summary>
    public void Refresh() => Refresh(RealTime.Seconds);

    void Refresh(double now)
    {
        _nextRefresh = now + RefreshSeconds;
        while (_paid.Count > 0 && _paid.Peek().At <= now - WindowSeconds) _inWindow -= _paid.Dequeue().Coins;
        PerMinute = _inWindow;
        if (_incomeText != null) _incomeText.text = Format(PerMinute);
    }

    /// <summary>The label's text for an income a minute.</summary>
    public static string Format(long perMinute) =>
        $"{Icons.Seedling} +{AmountFormatter.LargeAmountString((int)Math.Min(int.MaxValue, perMinute), false)} / min";
}
