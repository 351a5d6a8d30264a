using R3;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>The stored coin balance.</summary>
public static class TotalCoin
{
    public const string KEY = "TotalCoin";
    public const int defaultValue = 0;

    public static int Value
    {
        get => Prefs.GetInt(KEY, defaultValue);
        set => Prefs.SetInt(KEY, value);
    }
}

/// <summary>
/// The coin wallet: an observable balance. Setting <see cref="Coin"/> spends or earns; every new value is stored at
/// once, before any later subscriber (the labels) hears of it.
/// </summary>
public class TotalCoinObserver : Behaviour
{
    public static TotalCoinObserver? Singleton { get => SingletonSlot.Get<TotalCoinObserver>(); set => SingletonSlot.Set(value); }

    public ReactiveProperty<int> Coin = new(0);

    public Observable<int> OnChangedCoin => Coin;

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(this)) return;
        Coin.Value = TotalCoin.Value;
        Coin.Subscribe(v => TotalCoin.Value = v);
    }

    protected override void OnDestroy() => SingletonSlot.Release(this);
}
