/*
 * Subscribes to the wallet's coin value when the behaviour starts, rewrites the label with the
 * shortened amount on each value received, and drops the subscription on destruction.
 */
using R3;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Model;

/// <summary>Shows the coin balance in its short form.</summary>
public class TotalCoinText : Behaviour
{
    public Text _amountText;

    IDisposable? _subscription;

    protected override void Start()
    {
        var wallet = TotalCoinObserver.Singleton;
        if (wallet == null || _amountText == null) return;
        _subscription = wallet.Coin.Subscribe(v => _amountText.text = AmountFormatter.LargeAmountString(v, false));
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
