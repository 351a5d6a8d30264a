using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Autoplay;

/// <summary>How far the automatic player got: one entry per island, in the order they were reached.</summary>
public class ProgressionReport
{
    public class IslandEntry
    {
        [JsonPropertyName("area")] public int Area { get; set; }
        [JsonPropertyName("island")] public int Island { get; set; }
        /// <summary>Game seconds from the start of the run to the moment the island was reached.</summary>
        [JsonPropertyName("gameSeconds")] public float GameSeconds { get; set; }
        [JsonPropertyName("coins")] public int Coins { get; set; }
        [JsonPropertyName("characters")] public int Characters { get; set; }
        /// <summary>Field level steps bought so far.</summary>
        [JsonPropertyName("sumLevel")] public int SumLevel { get; set; }
    }

    [JsonPropertyName("seed")] public int Seed { get; set; }
    [JsonPropertyName("gameSeconds")] public float GameSeconds { get; set; }
    [JsonPropertyName("startCoins")] public int StartCoins { get; set; }
    [JsonPropertyName("finalCoins")] public int FinalCoins { get; set; }
    [JsonPropertyName("characters")] public int Characters { get; set; }
    [JsonPropertyName("sumLevel")] public int SumLevel { get; set; }
    [JsonPropertyName("actions")] public int Actions { get; set; }
    /// <summary>Steps taken by watching a rewarded ad instead of paying coins.</summary>
    [JsonPropertyName("adSteps")] public int AdSteps { get; set; }
    [JsonPropertyName("islands")] public List<IslandEntry> Islands { get; set; } = new();
    /// <summary>True once the final clear view showed: every island of every area is complete.</summary>
    [JsonPropertyName("finished")] public bool Finished { get; set; }
    /// <summary>The game second the final clear view showed; none while the content is not finished.</summary>
    [JsonPropertyName("finishedGameSeconds")] public float? FinishedGameSeconds { get; set; }
    /// <summary>Coins earned over the run, by where they came from (fields, revenue taps, each bonus).</summary>
    [JsonPropertyName("coinsBySource")] public Dictionary<string, long> CoinsBySource { get; set; } = new();
    /// <summary>What the run was asked to do, so that it can be played again the same way.</summary>
    [JsonPropertyName("options")] public RunOptions? Options { get; set; }

    /// <summary>The balance and the coins earned so far, taken every few game seconds when asked for.</summary>
    [JsonPropertyName("samples")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<Sample>? Samples { get; set; }

    public class Sample
    {
        [JsonPropertyName("gameSeconds")] public float GameSeconds { get; set; }
        [JsonPropertyName("coins")] public int Coins { get; set; }
        [JsonPropertyName("earned")] public long Earned { get; set; }
    }

    /// <summary>The options of a run as the report keeps them.</summary>
    public class RunOptions
    {
        [JsonPropertyName("seed")] public int Seed { get; set; }
        /// <summary>Game seconds the run was given.</summary>
        [JsonPropertyName("seconds")] public float Seconds { get; set; }
        /// <summary>The simulated ad network's mode ("normal", "instant", "none", "failing").</summary>
        [JsonPropertyName("ads")] public string Ads { get; set; } = "";
        [JsonPropertyName("watchAds")] public bool WatchAds { get; set; }
        [JsonPropertyName("stopAtArea")] public int StopAtArea { get; set; }
        [JsonPropertyName("frameStep")] public float FrameStep { get; set; }
        [JsonPropertyName("screenWidth")] public int ScreenWidth { get; set; }
        [JsonPropertyName("screenHeight")] public int ScreenHeight { get; set; }
        /// <summary>Seconds the clock moved on at each time away (see <see cref="AutoplayOptions.AwaySeconds"/>).</summary>
        [JsonPropertyName("awaySeconds")] public float AwaySeconds { get; set; } = AutoplayOptions.DefaultAwaySeconds;
        /// <summary>The command line that plays the run again on a fresh data directory.</summary>
        [JsonPropertyName("command")] public string Command { get; set; } = "";

        /// <summary>Options that play this run again.</summary>
        public AutoplayOptions ToAutoplayOptions() => new()
        {
            Seed = Seed,
            Seconds = Seconds,
            InstantAds = Ads == "instant",
            WatchAds = WatchAds,
            StopAtArea = StopAtArea,
            FrameStep = FrameStep,
            ScreenSize = new System.Numerics.Vector2(ScreenWidth, ScreenHeight),
            AwaySeconds = AwaySeconds,
        };
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public static ProgressionReport FromJson(string text) => JsonSerializer.Deserialize<ProgressionReport>(text, Json) ?? new ProgressionReport();

    [JsonIgnore] public IslandEntry? Furthest => Islands.Count > 0 ? Islands[^1] : null;

    /// <summary>One line for the console.</summary>
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        var last = Furthest;
        string where = last == null ? "no island" : string.Format(inv, "area {0} island {1}", last.Area, last.Island);
        return string.Format(inv, "autoplay: {0:0.#} s of game time, reached {1} ({2} islands), {3} coins, {4} characters, level {5}, {6} actions, {7} steps for ads",
            GameSeconds, where, Islands.Count, FinalCoins, Characters, SumLevel, Actions, AdSteps)
            + (FinishedGameSeconds is { } end ? string.Format(inv, ", finished the content at {0:0.#} s", end) : "");
    }
}

/// <summary>Watches the progress store from outside and notes each island the moment it is reached.</summary>
public class ProgressionRecorder
{
    public readonly ProgressionReport Report = new();
    readonly HashSet<(int, int)> _seen = new();
    bool _started;
    float _nextSample, _nextFinishCheck;
    long _earned;

    /// <summary>Game seconds between two samples of the coins; 0 for none.</summary>
    public float SampleSeconds;

    // the wallet is made anew when the scene reloads: follow the current one
    TotalCoinObserver? _wallet;

    StagesDataModelContainer? _container;

    StagesDataModel? Store
    {
        get
        {
            // found once per scene: a scan of the scene every frame would slow a long run
            if (!Object.IsAlive(_container)) _container = Object.FindObjectOfType<StagesDataModelContainer>();
            var c = _container;
            if (c == null) return null;
            var m = c.Model;
            return m != null && m && m.IsInited ? m : null;
        }
    }

    static int Coins => TotalCoinObserver.Singleton is { } w && w ? w.Coin.Value : TotalCoin.Value;

    /// <summary>Called every frame.</summary>
    public void Observe()
    {
        FollowWallet();
        var dm = Store;
        if (dm == null) return;
        if (!_started)
        {
            _started = true;
            Report.StartCoins = Coins;
        }
        if (dm.ReachedStageIndex is { } reached && _seen.Add((reached.StageIndex, reached.IslandIndex)))
        {
            Report.Islands.Add(new ProgressionReport.IslandEntry
            {
                Area = reached.StageIndex,
                Island = reached.IslandIndex,
                GameSeconds = Time.time,
                Coins = Coins,
                Characters = dm.AllHumanDatas.Count,
                SumLevel = LevelUpManager.SumLevel,
            });
        }
        if (SampleSeconds > 0 && Time.time >= _nextSample)
        {
            _nextSample = Time.time + SampleSeconds;
            (Report.Samples ??= new()).Add(new ProgressionReport.Sample { GameSeconds = Time.time, Coins = Coins, Earned = _earned });
        }
        // the final clear view is what a player sees at the end of the content
        if (!Report.Finished && Time.time >= _nextFinishCheck)
        {
            _nextFinishCheck = Time.time + 1f;
            if (SceneReader.Shown(SceneReader.Part<AreasScenePart>()?.ClearView))
            {
                Report.Finished = true;
                Report.FinishedGameSeconds = Time.time;
            }
        }
        Report.GameSeconds = Time.time;
        Report.FinalCoins = Coins;
        Report.Characters = dm.AllHumanDatas.Count;
        Report.SumLevel = LevelUpManager.SumLevel;
    }

    void FollowWallet()
    {
        var now = TotalCoinObserver.Singleton;
        if (now != null && !now) now = null;
        if (ReferenceEquals(now, _wallet)) return;
        if (_wallet != null) _wallet.OnEarned -= Count;
        _wallet = now;
        if (_wallet != null) _wallet.OnEarned += Count;
    }

    void Count(int amount, string source)
    {
        Report.CoinsBySource.TryGetValue(source, out var sum);
        Report.CoinsBySource[source] = sum + amount;
        _earned += amount;
    }

    /// <summary>Stops counting coins (the run is over).</summary>
    public void Detach()
    {
        if (_wallet != null) _wallet.OnEarned -= Count;
        _wallet = null;
    }

    public bool Reached(int area, int island = 0) => _seen.Any(s => s.Item1 > area || (s.Item1 == area && s.Item2 >= island));
}
