using System.Globalization;
using System.Text;
using SketchIsles.Autoplay;

namespace SketchIsles.Balance;

/// <summary>
/// Where the coins came from, how long a player waited between two purchases and what time away is worth, per
/// island and area, over the seeds of one regime; and the goals the content must meet.
/// </summary>
public sealed class Economy
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Field revenue's least share of the coins over the whole game, and within every area.</summary>
    public const double GameFieldShare = 0.50, AreaFieldShare = 0.35;
    /// <summary>Median wait between two purchases on an island (the very first island is shorter), and the longest.</summary>
    public const double MedianWaitSeconds = 60, FirstIslandMedianWaitSeconds = 30, LongestWaitSeconds = 240;
    /// <summary>Eight hours away pays this many minutes of the island's field income; one hour at least the last.</summary>
    public const double Away8hLeastMinutes = 10, Away8hMostMinutes = 60, Away1hLeastMinutes = 2;
    /// <summary>Minutes at the end of an island over which its field income is measured.</summary>
    public const double IncomeWindowMinutes = 3;

    public sealed record IslandEconomy(int Area, int Index)
    {
        public List<double> Waits { get; } = new();
        public List<double> LongestPerSeed { get; } = new();
        public List<int> PurchasesPerSeed { get; } = new();
        public List<double> Income { get; } = new();
        public List<double> Away1h { get; } = new();
        public List<double> Away8h { get; } = new();
        public string Label => $"{Area}.{Index}";
        public double? MedianWait => Waits.Count == 0 ? null : Pacing.Median(Waits.ToArray());
        public double? LongestWait => Waits.Count == 0 ? null : Waits.Max();
        /// <summary>Minutes of field income that time away pays, median over the seeds.</summary>
        public double? Minutes1h => Worth(Away1h);
        public double? Minutes8h => Worth(Away8h);
        public double? MedianIncome => Income.Count == 0 ? null : Pacing.Median(Income.ToArray());

        double? Worth(List<double> away)
        {
            var worth = away.Zip(Income, (a, i) => i > 0 ? a / i : double.PositiveInfinity).ToArray();
            return worth.Length == 0 ? null : Pacing.Median(worth);
        }
    }

    public readonly List<ProgressionReport> Runs;
    public readonly List<IslandEconomy> Islands = new();
    /// <summary>Coins by source, summed over the seeds: per area, and the whole game under key −1.</summary>
    public readonly SortedDictionary<int, Dictionary<string, long>> Sources = new();
    /// <summary>The least field share any seed had, per area and (−1) over the game.</summary>
    public readonly SortedDictionary<int, double> WorstSeedShare = new();

    Economy(List<ProgressionReport> runs) => Runs = runs;

    public static Economy Of(List<ProgressionReport> runs, int[] islandCounts)
    {
        var e = new Economy(runs);
        for (int a = 0; a < islandCounts.Length; a++)
            for (int i = 0; i < islandCounts[a]; i++)
                e.Islands.Add(new IslandEconomy(a, i));
        foreach (var r in runs) e.Add(r);
        return e;
    }

    void Add(ProgressionReport r)
    {
        var perArea = new SortedDictionary<int, Dictionary<string, long>> { [-1] = new() };
        foreach (var isl in r.Islands)
        {
            foreach (var (source, coins) in isl.CoinsBySource)
            {
                AddTo(perArea, isl.Area, source, coins);
                AddTo(perArea, -1, source, coins);
            }
        }
        foreach (var (area, sums) in perArea)
        {
            foreach (var (source, coins) in sums) AddTo(Sources, area, source, coins);
            double share = FieldShare(sums);
            WorstSeedShare[area] = WorstSeedShare.TryGetValue(area, out var w) ? Math.Min(w, share) : share;
        }

        // waits: from the purchase before (or the island's arrival, for the run's first) to each purchase
        float last = 0;
        var waitsOn = new Dictionary<(int, int), List<double>>();
        foreach (var p in r.Purchases)
        {
            var key = (p.Area, p.Island);
            if (!waitsOn.TryGetValue(key, out var list)) waitsOn[key] = list = new();
            list.Add(p.GameSeconds - last);
            last = p.GameSeconds;
        }
        for (int k = 0; k < r.Islands.Count; k++)
        {
            var entry = r.Islands[k];
            var isl = Islands.Find(x => x.Area == entry.Area && x.Index == entry.Island);
            if (isl == null) continue;
            float? end = k + 1 < r.Islands.Count ? r.Islands[k + 1].GameSeconds : r.FinishedGameSeconds;
            if (waitsOn.TryGetValue((entry.Area, entry.Island), out var waits))
            {
                // the wait that runs on at the end of the content counts as well, until the final view
                if (end is { } t && k + 1 == r.Islands.Count) waits.Add(t - last);
                isl.Waits.AddRange(waits);
                isl.LongestPerSeed.Add(waits.Max());
                isl.PurchasesPerSeed.Add(waits.Count);
            }
            if (end is { } stop && r.Samples is { Count: > 0 } samples) AddIncome(isl, samples, entry.GameSeconds, stop);
        }
    }

    /// <summary>The field income a minute over the island's last minutes, and what time away would pay there.</summary>
    static void AddIncome(IslandEconomy isl, List<ProgressionReport.Sample> samples, float start, float end)
    {
        var atEnd = samples.LastOrDefault(s => s.GameSeconds <= end);
        if (atEnd == null || atEnd.GameSeconds <= start) return;
        float from = Math.Max(start, atEnd.GameSeconds - (float)(IncomeWindowMinutes * 60));
        // the first sample on the island: one taken before it would count the last island's income too
        var before = samples.FirstOrDefault(s => s.GameSeconds >= from);
        if (before == null) return;
        double minutes = (atEnd.GameSeconds - before.GameSeconds) / 60.0;
        if (minutes <= 0) return;
        isl.Income.Add((atEnd.Fields - before.Fields) / minutes);
        isl.Away1h.Add(atEnd.Offline1h);
        isl.Away8h.Add(atEnd.Offline8h);
    }

    static void AddTo(IDictionary<int, Dictionary<string, long>> to, int area, string source, long coins)
    {
        if (!to.TryGetValue(area, out var sums)) to[area] = sums = new();
        sums.TryGetValue(source, out var sum);
        sums[source] = sum + coins;
    }

    public static double FieldShare(Dictionary<string, long> sums)
    {
        long all = sums.Values.Sum();
        return all <= 0 ? 0 : sums.Where(kv => ProgressionRecorder.IsField(kv.Key)).Sum(kv => kv.Value) / (double)all;
    }

    static string Pct(double v) => (v * 100).ToString("0.#", Inv) + " %";
    static string Sec(double? v) => v is { } s ? s.ToString("0", Inv) : "–";
    static string Num(double? v, string format = "0.#") => v is { } x && double.IsFinite(x) ? x.ToString(format, Inv) : "–";

    static string AreaName(int area) => area < 0 ? "whole game" : $"area {area}";

    /// <summary>Shares of the coins by source, summed over the seeds, per area and over the game.</summary>
    public string SharesTable()
    {
        var sources = Sources[-1].Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value).Select(kv => kv.Key).ToList();
        var sb = new StringBuilder();
        sb.AppendLine("| part | coins (all seeds) | field share | worst seed | " + string.Join(" | ", sources) + " |");
        sb.AppendLine("|---|---|---|---|" + string.Concat(sources.Select(_ => "---|")));
        foreach (var (area, sums) in Sources.OrderBy(kv => kv.Key < 0 ? int.MaxValue : kv.Key))
        {
            long all = sums.Values.Sum();
            sb.AppendLine($"| {AreaName(area)} | {all.ToString("N0", Inv)} | {Pct(FieldShare(sums))} | {Pct(WorstSeedShare[area])} | "
                + string.Join(" | ", sources.Select(s => all > 0 ? Pct(sums.GetValueOrDefault(s) / (double)all) : "–")) + " |");
        }
        return sb.ToString();
    }

    /// <summary>Waits between purchases and what time away pays, per island.</summary>
    public string IslandTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| island | purchases (median) | median wait s | longest wait s | field income /min | 1 h away | 8 h away | 1 h = min of income | 8 h = min of income |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var isl in Islands)
        {
            double? purchases = isl.PurchasesPerSeed.Count == 0 ? null : Pacing.Median(isl.PurchasesPerSeed.Select(x => (double)x).ToArray());
            double? a1 = isl.Away1h.Count == 0 ? null : Pacing.Median(isl.Away1h.ToArray());
            double? a8 = isl.Away8h.Count == 0 ? null : Pacing.Median(isl.Away8h.ToArray());
            sb.AppendLine($"| {isl.Label} | {Num(purchases, "0")} | {Sec(isl.MedianWait)} | {Sec(isl.LongestWait)} | {Num(isl.MedianIncome, "N0")} | "
                + $"{Num(a1, "N0")} | {Num(a8, "N0")} | {Num(isl.Minutes1h)} | {Num(isl.Minutes8h)} |");
        }
        return sb.ToString();
    }

    /// <summary>The goals this run misses, one line each; empty when all are met.</summary>
    public List<string> Misses(Pacing pacing)
    {
        var misses = new List<string>();
        if (!pacing.AllFinished) misses.Add($"content not finished by seed(s) {string.Join(", ", pacing.Runs.Where(r => !r.Finished).Select(r => r.Seed))}");
        foreach (var (area, sums) in Sources)
        {
            double least = area < 0 ? GameFieldShare : AreaFieldShare;
            double share = FieldShare(sums);
            if (share < least) misses.Add($"the fields lead: field revenue pays {Pct(share)} of the coins in {AreaName(area)} (at least {Pct(least)})");
        }
        foreach (var isl in Islands)
        {
            double most = isl.Area == 0 && isl.Index == 0 ? FirstIslandMedianWaitSeconds : MedianWaitSeconds;
            if (isl.MedianWait is { } m && m > most)
                misses.Add($"always something to buy: island {isl.Label} median wait {m:0} s (at most {most:0} s)");
            if (isl.LongestWait is { } l && l > LongestWaitSeconds)
                misses.Add($"always something to buy: island {isl.Label} waits up to {l:0} s (at most {LongestWaitSeconds:0} s)");
            if (isl.Minutes8h is { } w8 && (w8 < Away8hLeastMinutes || w8 > Away8hMostMinutes))
                misses.Add($"time away: 8 h on island {isl.Label} pays {w8:0.#} minutes of its field income ({Away8hLeastMinutes:0}–{Away8hMostMinutes:0})");
            if (isl.Minutes1h is { } w1 && w1 < Away1hLeastMinutes)
                misses.Add($"time away: 1 h on island {isl.Label} pays {w1:0.#} minutes of its field income (at least {Away1hLeastMinutes:0})");
        }
        foreach (var isl in pacing.Islands)
        {
            var (lo, hi) = isl.Band;
            if (isl.Median is not { } m) misses.Add($"pacing: island {isl.Label} not reached");
            else if (m < lo || m > hi) misses.Add($"pacing: island {isl.Label} takes {m:0.0} min (band {lo:0}–{hi:0})");
        }
        return misses;
    }
}
