/*
 * Covers the coin wallet and several small helpers: amount text, booleans in Prefs,
 * SingletonComponent and the JSON wrappers for lists and maps. The wallet tests prepare Prefs
 * before adding TotalCoinObserver, because the wallet takes its starting balance from there. Where
 * a label must first appear or a duplicate must go, the test runs one frame before looking.
 */
using R3;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Tests.Model;

public sealed class WalletAndHelpersTests : IDisposable
{
    readonly ModelFixture _f = new();


    public void Dispose()
    {
        _f.Dispose();
    }

    /// <summary>Counts writes of the wallet key, remembering the balance stored at each.</summary>
    sealed class WatchedPrefs : IPrefs
    {
        readonly MemoryPrefs _inner = new();
        public readonly List<int> CoinWrites = new();

        /// <summary>
        /// The value reaches the inner store before it is recorded, and keys other than the
        /// wallet's pass through uncounted.
        /// </summary>
        public void SetInt(string key, int value)
        {
            _inner.SetInt(key, value);
            if (key == TotalCoin.KEY) CoinWrites.Add(value);
        }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => _inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => _inner.Save();
        public void Batch(Action writes) => _inner.Batch(writes);
    }

    [Fact]
    public void WalletStartsFromTheStoreAndStoresEveryNewValueFirst()
    {
        var prefs = new WatchedPrefs();
        // The store has to be swapped before the wallet is created, or its balance would come from
        // the fixture's Prefs.
        Prefs.Store = prefs;
        var wallet = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        Assert.Equal(0, wallet.Coin.Value);

        var seen = new List<(int Value, int Stored)>();
        // An R3 reactive property sends its current value on subscribing, which gives the first
        // pair (0, 0). Each pair also reads the stored balance inside the callback, so a wallet
        // that told its listeners before saving would give (300, 0) instead of (300, 300).
        wallet.Coin.Subscribe(v => seen.Add((v, TotalCoin.Value)));
        prefs.CoinWrites.Clear();
        // Assigning the value it already has causes neither a write nor a notification.
        wallet.Coin.Value = 0;
        Assert.Empty(prefs.CoinWrites);
        wallet.Coin.Value = 300;
        Assert.Equal([300], prefs.CoinWrites);
        Assert.Equal([(0, 0), (300, 300)], seen);
    }

    [Fact]
    public void LabelFollowsTheBalance()
    {
        Prefs.SetInt(TotalCoin.KEY, 12345);
        var wallet = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        var go = new GameObject("CoinLabel");
        var text = go.AddComponent<SketchIsles.Engine.UI.Text>();
        go.AddComponent<TotalCoinText>()._amountText = text;
        _f.Host.RunFrames(1);
        Assert.Equal("12.3k", text.text);
        // No frame is run after this change, so the label must follow it at once. 950 is below
        // 10000 and is shown without a unit.
        wallet.Coin.Value = 950;
        Assert.Equal("950", text.text);
    }

    [Fact]
    public void SecondWalletRemovesItself()
    {
        Prefs.SetInt(TotalCoin.KEY, 42);
        var first = new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        var second = new GameObject("Wallet2").AddComponent<TotalCoinObserver>();
        _f.Host.RunFrames(1);
        Assert.Same(first, TotalCoinObserver.Singleton);
        // The whole second object goes, not just its component, and the first wallet keeps its 42
        // coins.
        Assert.False(Object.IsAlive(second.gameObject));
        Assert.Equal(42, first.Coin.Value);
    }

    /// <summary>
    /// Amounts under 10000 in size are written plainly; from there on they are divided by the unit
    /// and given one decimal, so 123456 becomes 123.5k. The unit is picked before rounding, which
    /// is why 999999 reads 1000.0k and not 1.0m. The sign is kept, and p is the last unit, so 1e19
    /// divided by 1e15 gives 10000.0p.
    /// </summary>
    [Theory]
    [InlineData(9999f, "9999")]
    [InlineData(9999.5f, "9999.5")]
    [InlineData(0f, "0")]
    [InlineData(-12.25f, "-12.25")]
    [InlineData(10000f, "10.0k")]
    [InlineData(123456f, "123.5k")]
    [InlineData(999999f, "1000.0k")]
    [InlineData(1000000f, "1.0m")]
    [InlineData(2.5e9f, "2.5g")]
    [InlineData(-25000f, "-25.0k")]
    [InlineData(1e19f, "10000.0p")]
    public void LargeAmountText(float amount, string text)
    {
        // The flag makes no difference for these amounts.
        Assert.Equal(text, AmountFormatter.LargeAmountString(amount, false));
        Assert.Equal(text, AmountFormatter.LargeAmountString(amount, true));
        Assert.Equal("You won " + text + "!", AmountFormatter.WonText(amount));
    }

    [Fact]
    public void BooleansAreOneAndZero()
    {
        Assert.True(PrefsExtensions.GetBool("absent", true));
        Assert.False(PrefsExtensions.GetBool("absent", false));
        // Only a stored 1 reads as true. The default counts for a missing key alone, so 2 gives
        // false even with a default of true.
        Prefs.SetInt("two", 2);
        Assert.False(PrefsExtensions.GetBool("two", true));
        PrefsExtensions.SetBool("flag", true);
        Assert.Equal(1, Prefs.GetInt("flag"));
        Prefs.Store.SetBool("flag", false);
        // The default of 5 would show up if SetBool(false) removed the key instead of storing 0.
        Assert.Equal(0, Prefs.GetInt("flag", 5));
        Assert.False(Prefs.Store.GetBool("flag", true));
    }

    public sealed class OnlyOne : SingletonComponent<OnlyOne> { }

    [Fact]
    public void SingletonComponentKeepsTheFirstAndLogsTheSecond()
    {
        var first = new GameObject("First").AddComponent<OnlyOne>();
        var second = new GameObject("Second").AddComponent<OnlyOne>();
        _f.Host.RunFrames(1);
        Assert.Same(first, OnlyOne.Instance);
        Assert.False(Object.IsAlive(second.gameObject));
        Assert.Contains(_f.Logged, l => l.StartsWith("OnlyOne") && l.Contains("First"));
        // Destroying the holder frees the slot; reading Instance then gives null and logs a line.
        Object.DestroyImmediate(first.gameObject);
        Assert.Null(OnlyOne.Instance);
        Assert.Contains(_f.Logged, l => l.Contains("OnlyOneis nothing"));
    }

    [Fact]
    public void MapWrapperRoundTripsThroughJson()
    {
        var map = new Serialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        string json = System.Text.Json.JsonSerializer.Serialize(map);
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[1,2]}", json);
        // Keys and values are paired by position up to the shorter list, so "c", which has no
        // value, is dropped.
        var back = System.Text.Json.JsonSerializer.Deserialize<Serialization<string, int>>("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}")!;
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, back.ToDictionary());
        Assert.Contains("OnAfterDeserialize", _f.Logged);
        // The one-type wrapper keeps its list under "target" and needs no pairing.
        var list = System.Text.Json.JsonSerializer.Deserialize<Serialization<int>>("{\"target\":[3,4]}")!;
        Assert.Equal([3, 4], list.ToList());
    }
}
