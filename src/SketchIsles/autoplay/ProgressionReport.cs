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
            GameSeconds, where, Islands.Count, FinalCoins, Characters, SumLevel, Actions, AdSteps);
    }
}

/// <summary>Watches the progress store from outside and notes each island the moment it is reached.</summary>
public class ProgressionRecorder
{
    public readonly ProgressionReport Report = new();
    readonly HashSet<(int, int)> _seen = new();
    bool _started;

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
        Report.GameSeconds = Time.time;
        Report.FinalCoins = Coins;
        Report.Characters = dm.AllHumanDatas.Count;
        Report.SumLevel = LevelUpManager.SumLevel;
    }

    public bool Reached(int area, int island = 0) => _seen.Any(s => s.Item1 > area || (s.Item1 == area && s.Item2 >= island));
}
