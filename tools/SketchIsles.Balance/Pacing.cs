/*
 * Works out how many minutes each run spent on each island and formats the result as Markdown
 * tables. Of is the way in, as the constructor is private: it fills Islands with one Minutes entry
 * per run, in the order of Runs, null where the island was not completed. Table relies on that
 * shared order to line up its seed columns. Medians and bands are computed on each access, not
 * stored.
 */
using System.Globalization;
using System.Text;
using SketchIsles.Autoplay;

namespace SketchIsles.Balance;

/// <summary>Minutes spent on every island of every area, per seed, with the band each island should fall in.</summary>
public sealed class Pacing
{
    public sealed record Island(int Area, int Index, double?[] Minutes)
    {
        /// <summary>
        /// Leaves out the runs that did not complete the island, so positions here no longer match
        /// Runs.
        /// </summary>
        public double[] Done => Minutes.Where(m => m != null).Select(m => m!.Value).ToArray();
        /// <summary>
        /// The empty case must be caught here, because Median would index before the start of the
        /// array.
        /// </summary>
        public double? Median => Done.Length == 0 ? null : Pacing.Median(Done);
        public (double Low, double High) Band => Pacing.Band(Area, Index);
        public string Label => $"{Area}.{Index}";
    }

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public readonly List<ProgressionReport> Runs;
    public readonly List<Island> Islands = new();

    Pacing(List<ProgressionReport> runs) => Runs = runs;

    /// <summary>Island 0 of the first area is the short first one; every later island takes 10 to 20 minutes.</summary>
    public static (double Low, double High) Band(int area, int island) => area == 0 && island == 0 ? (3, 8) : (10, 20);

    /// <summary>
    /// Decides the exit code of the batch; true for an empty list.
    /// </summary>
    public bool AllFinished => Runs.All(r => r.Finished);

    /// <summary>
    /// Gives only the lowest and highest seed: 1, 2 and 5 read as 1–5.
    /// </summary>
    public string SeedList => Runs.Count == 0 ? "none" : $"{Runs.Min(r => r.Seed)}–{Runs.Max(r => r.Seed)}";

    public static Pacing Of(List<ProgressionReport> runs, int[] islandCounts)
    {
        var p = new Pacing(runs);
        // Islands come out area by area, which Charts.Minutes needs to place its gaps. ToArray
        // runs each query at once, while a and i still hold their current values.
        for (int a = 0; a < islandCounts.Length; a++)
            for (int i = 0; i < islandCounts[a]; i++)
                p.Islands.Add(new Island(a, i, runs.Select(r => MinutesOn(r, a, i)).ToArray()));
        return p;
    }

    /// <summary>From reaching the island to reaching the next one (or the end of the content); none when not done.</summary>
    static double? MinutesOn(ProgressionReport r, int area, int island)
    {
        int k = r.Islands.FindIndex(e => e.Area == area && e.Island == island);
        if (k < 0) return null;
        // The next entry in the report ends this island, so entries must be in the order they were
        // reached; the last one ends at the finish time, or stays null if the run never finished.
        // Reached at 300 s with the next at 1200 s gives 15 minutes.
        float? end = k + 1 < r.Islands.Count ? r.Islands[k + 1].GameSeconds : r.FinishedGameSeconds;
        return end is { } t ? (t - r.Islands[k].GameSeconds) / 60.0 : null;
    }

    /// <summary>
    /// Needs at least one value and sorts a copy; an even count averages the middle two, so 4, 10,
    /// 12, 20 gives 11.
    /// </summary>
    public static double Median(double[] values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static string Min(double? m) => m is { } v ? v.ToString("0.0", Inv) : "–";

    /// <summary>The markdown table: one row per island.</summary>
    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| area | island | median min | spread (min–max) | seeds done | band | in band | " + string.Join(" | ", Runs.Select(r => $"s{r.Seed}")) + " |");
        sb.AppendLine("|---|---|---|---|---|---|---|" + string.Concat(Runs.Select(_ => "---|")));
        foreach (var isl in Islands)
        {
            var done = isl.Done;
            string spread = done.Length == 0 ? "–" : $"{done.Min().ToString("0.0", Inv)}–{done.Max().ToString("0.0", Inv)}";
            var (lo, hi) = isl.Band;
            // Judges the median alone, with both band limits included: in a 10–20 band, 20 is yes
            // and 20.1 is long.
            string verdict = isl.Median is not { } m ? "not reached" : m < lo ? "short" : m > hi ? "long" : "yes";
            sb.AppendLine($"| {isl.Area} | {isl.Index} | {Min(isl.Median)} | {spread} | {done.Length}/{Runs.Count} | {lo:0}–{hi:0} | {verdict} | "
                + string.Join(" | ", isl.Minutes.Select(Min)) + " |");
        }
        return sb.ToString();
    }

    /// <summary>One row per seed: where it ended, when, and where its coins came from.</summary>
    public string SeedTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| seed | finished | at (h:mm) | islands | characters | actions | coins earned by source |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in Runs)
        {
            // Drops leftover seconds: 5025 s becomes 1:23.
            string at = r.FinishedGameSeconds is { } t ? $"{(int)(t / 3600)}:{(int)(t % 3600 / 60):00}" : "–";
            // Ordinal sorting by source name keeps the order the same from run to run.
            string sources = string.Join(", ", r.CoinsBySource.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key} {kv.Value.ToString("N0", Inv)}"));
            sb.AppendLine($"| {r.Seed} | {(r.Finished ? "yes" : "no")} | {at} | {r.Islands.Count} | {r.Characters} | {r.Actions} | {sources} |");
        }
        return sb.ToString();
    }
}
