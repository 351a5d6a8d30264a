using R3;
using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>The stored coin balance.</summary>
public static class TotalCoin
{
    public const string KEY = "TotalCoin";
    public const int defaultValue = 0;

    /// <summary>The balance; a stored one below zero (damaged or edited) reads as 0, with a log line.</summary>
    public static int Value
    {
        get
        {
            int stored = Prefs.GetInt(KEY, defaultValue);
            if (stored >= 0) return stored;
            Log.Warning($"TotalCoin: the stored balance {stored} is below zero; read as 0");
            return 0;
        }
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

    /// <summary>Raised after <see cref="Earn"/> with the coins that went in and where they came from.</summary>
    public event Action<int, string> OnEarned = delegate { };

    /// <summary>
    /// Pays coins in, naming their source (see <see cref="CoinSource"/>). A full wallet stays full rather than
    /// wrapping to a negative balance. Returns what was added.
    /// </summary>
    public int Earn(int amount, string source)
    {
        long sum = (long)Coin.Value + amount;
        int next = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        int added = next - Coin.Value;
        Coin.Value = next;
        OnEarned(added, source);
        return added;
    }

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(this)) return;
        Coin.Value = TotalCoin.Value;
        Coin.Subscribe(v => TotalCoin.Value = v);
    }

    protected override void OnDestroy() => SingletonSlot.Release(this);
}

/// <summary>Names of where earned coins come from, as the automatic player's report counts them.</summary>
public static class CoinSource
{
    /// <summary>Harvests the characters collect.</summary>
    public const string Fields = "fields";
    /// <summary>Revenue icons the player taps.</summary>
    public const string RevenueTaps = "revenueTaps";
    /// <summary>Claimed mission rewards.</summary>
    public const string Missions = "missions";
    /// <summary>The reward for time away.</summary>
    public const string Offline = "offline";
    /// <summary>Treasure chests drifting past.</summary>
    public const string Chests = "chests";
    /// <summary>Grass bundles taken from the stream.</summary>
    public const string Grass = "grass";
    /// <summary>The settings' social link, once.</summary>
    public const string SettingsLink = "settingsLink";
    /// <summary>Prizes of the roulette wheel.</summary>
    public const string Roulette = "roulette";
    /// <summary>The tap-and-get button, by hand or by the auto-tap boost.</summary>
    public const string Boosts = "boosts";
    /// <summary>The gift after an interstitial.</summary>
    public const string InterstitialGift = "interstitialGift";
    /// <summary>The seven-day login bonus.</summary>
    public const string LoginBonus = "loginBonus";
    /// <summary>The once-a-day gift.</summary>
    public const string DailyGift = "dailyGift";
    /// <summary>Coins the travel boat brings back.</summary>
    public const string Travel = "travel";
}
