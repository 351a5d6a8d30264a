using System.Diagnostics;
using System.Globalization;
using System.Text;
using SketchIsles.Autoplay;
using SketchIsles.Engine;
using SketchIsles.Scene;

namespace SketchIsles.Balance;

/// <summary>
/// The pacing of the shipped content, measured with the automatic player: every seed plays a fresh game headless
/// (instant ads, coins only) in its own process; the minutes spent on every island go into docs/balance.md and two
/// charts beside it.
/// </summary>
public static class BalanceTool
{
    const string Usage = """
        SketchIsles.Balance [--seeds 1-10] [--hours 12] [--jobs N] [--docs DIR] [--reports DIR]
            plays every seed twice (each run in its own process): once taking no ad offer, once watching every ad;
            writes both regimes' tables into DIR/balance.md (between its balance markers) and their charts
            DIR/balance-*.png (DIR: the repository's docs); exits 1 naming every goal the run without ad offers misses
        SketchIsles.Balance play --seed N [--hours H] [--watch-ads] [--report FILE] [--verbose]
            one run in this process
        """;

    public const string BeginMarker = "<!-- balance table: made by tools/SketchIsles.Balance, do not edit by hand -->";
    public const string EndMarker = "<!-- end of balance table -->";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "play") return Play(Args.Parse(args[1..]));
            if (args.Contains("--help") || args.Contains("-h"))
            {
                Console.WriteLine(Usage);
                return 0;
            }
            return Batch(Args.Parse(args));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"{e.Message}\n{Usage}");
            return 2;
        }
    }

    /// <summary>A checked command line: --name value pairs and flags.</summary>
    sealed class Args
    {
        readonly Dictionary<string, string> _values = new();
        readonly HashSet<string> _flags = new();

        public static Args Parse(string[] args)
        {
            var a = new Args();
            for (int i = 0; i < args.Length; i++)
            {
                if (!args[i].StartsWith("--")) throw new ArgumentException($"unexpected '{args[i]}'");
                if (args[i] is "--verbose" or "--watch-ads") a._flags.Add(args[i]);
                else if (i + 1 < args.Length) a._values[args[i]] = args[++i];
                else throw new ArgumentException($"{args[i]} needs a value");
            }
            return a;
        }

        public bool Flag(string name) => _flags.Contains(name);
        public string? Text(string name) => _values.GetValueOrDefault(name);

        public double Number(string name, double fallback)
        {
            if (Text(name) is not { } t) return fallback;
            if (!double.TryParse(t, NumberStyles.Float, Inv, out var v) || !double.IsFinite(v) || v <= 0)
                throw new ArgumentException($"{name} needs a positive number, not '{t}'");
            return v;
        }

        public (int First, int Last) Range(string name, int first, int last)
        {
            if (Text(name) is not { } t) return (first, last);
            var parts = t.Split('-');
            if (parts.Length is 1 or 2 && int.TryParse(parts[0], Inv, out var a) && int.TryParse(parts[^1], Inv, out var b) && a >= 0 && b >= a)
                return (a, b);
            throw new ArgumentException($"{name} takes N or N-M, not '{t}'");
        }
    }

    // ---- one run ----

    static int Play(Args a)
    {
        int seed = (int)a.Number("--seed", 1);
        double hours = a.Number("--hours", 12);
        string dir = Path.Combine(Path.GetTempPath(), $"sketchisles-balance-{Environment.ProcessId}-{seed}");
        Directory.CreateDirectory(dir);
        Log.ConsoleEnabled = a.Flag("--verbose");
        // the game's own remote tuning, as the executable reads it
        SketchIsles.Services.RemoteConfigSettings.Source = SketchIsles.Services.RemoteConfigSettings.ShippedSource(GameScene.ContentDirectory);
        SketchIsles.Services.ServiceSettings.DataDirectory = dir;
        try
        {
            using var prefs = new SqlitePrefs(dir);
            bool watchAds = a.Flag("--watch-ads");
            var report = AutoplayRunner.RunHeadless(new AutoplayOptions
            {
                Seed = seed,
                Seconds = (float)(hours * 3600),
                InstantAds = watchAds,
                // a player who watches no ad: a stray tap on an ad button gives nothing either
                NoAds = !watchAds,
                WatchAds = watchAds,
                SampleSeconds = 60,
                Verbose = a.Flag("--verbose"),
                ReportPath = a.Text("--report") ?? "",
            }, prefs);
            Console.WriteLine(report.Summary());
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // ---- the batch ----

    /// <summary>The two ways the tool plays: the goals are measured without ad offers.</summary>
    public sealed record Regime(string Name, string Title, bool WatchAds, string ChartSuffix);

    public static readonly Regime NoAds = new("noads", "Without ad offers", false, "");
    public static readonly Regime AllAds = new("ads", "Every ad watched", true, "-ads");

    static int Batch(Args a)
    {
        var (first, last) = a.Range("--seeds", 1, 10);
        double hours = a.Number("--hours", 12);
        int jobs = (int)a.Number("--jobs", Math.Max(1, Math.Min(Environment.ProcessorCount / 2, 2 * (last - first + 1))));
        string docs = a.Text("--docs") ?? Path.Combine(RepositoryRoot(), "docs");
        string reports = a.Text("--reports") ?? Path.Combine(Path.GetTempPath(), $"sketchisles-balance-{Environment.ProcessId}");
        var seeds = Enumerable.Range(first, last - first + 1).ToList();
        var clock = Stopwatch.StartNew();
        int failed = 0;
        var work = new[] { NoAds, AllAds }.SelectMany(r => seeds.Select(s => (Regime: r, Seed: s))).ToList();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, w =>
        {
            string dir = Path.Combine(reports, w.Regime.Name);
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, $"seed{w.Seed}.json");
            var args = new List<string> { "play", "--seed", w.Seed.ToString(Inv), "--hours", hours.ToString(Inv), "--report", path };
            if (w.Regime.WatchAds) args.Add("--watch-ads");
            int code = RunChild(args.ToArray(), out var output);
            lock (work)
            {
                Console.WriteLine($"{w.Regime.Name} seed {w.Seed}: {output.Trim()}");
                if (code != 0 || !File.Exists(path)) failed++;
            }
        });
        if (failed > 0)
        {
            Console.Error.WriteLine($"{failed} run(s) failed; nothing written.");
            return 1;
        }
        var counts = IslandCounts();
        var results = new List<(Regime Regime, Pacing Pacing, Economy Economy)>();
        foreach (var regime in new[] { NoAds, AllAds })
        {
            var runs = seeds.Select(s => ProgressionReport.FromJson(File.ReadAllText(Path.Combine(reports, regime.Name, $"seed{s}.json")))).ToList();
            results.Add((regime, Pacing.Of(runs, counts), Economy.Of(runs, counts)));
        }
        var misses = results[0].Economy.Misses(results[0].Pacing);
        Directory.CreateDirectory(docs);
        WriteTable(Path.Combine(docs, "balance.md"), results, misses, hours);
        foreach (var (regime, pacing, economy) in results)
        {
            Charts.Minutes(pacing, Path.Combine(docs, $"balance-minutes{regime.ChartSuffix}.png"), regime.Title);
            Charts.Coins(pacing.Runs, Path.Combine(docs, $"balance-coins{regime.ChartSuffix}.png"), regime.Title);
            Charts.Sources(economy, Path.Combine(docs, $"balance-sources{regime.ChartSuffix}.png"), regime.Title);
        }
        Console.WriteLine($"{work.Count} runs in {clock.Elapsed.TotalSeconds:0} s; reports in {reports}; wrote {docs}/balance.md and its charts.");
        foreach (var (regime, pacing, economy) in results)
        {
            Console.WriteLine($"\n{regime.Title}\n");
            Console.WriteLine(pacing.Table());
            Console.WriteLine(economy.SharesTable());
            Console.WriteLine(economy.IslandTable());
        }
        if (misses.Count == 0)
        {
            Console.WriteLine("Every goal is met.");
            return 0;
        }
        foreach (var m in misses) Console.Error.WriteLine("goal not met: " + m);
        return 1;
    }

    static int[] IslandCounts()
    {
        var areas = GameScene.Content().Variants[0].Areas;
        return areas.Select(x => x.Islands.Count).ToArray();
    }

    static int RunChild(string[] args, out string output)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // run as `dotnet tool.dll`: the assembly comes first
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BalanceTool).Assembly.Location);
        foreach (var x in args) start.ArgumentList.Add(x);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        output += err.Result;
        return p.ExitCode;
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SketchIsles.sln"))) return d.FullName;
        throw new ArgumentException("not inside the repository: give --docs DIR");
    }

    static void WriteTable(string path, List<(Regime Regime, Pacing Pacing, Economy Economy)> results, List<string> misses, double hours)
    {
        string text = File.Exists(path) ? File.ReadAllText(path) : "# Balance\n\n" + BeginMarker + "\n" + EndMarker + "\n";
        int b = text.IndexOf(BeginMarker, StringComparison.Ordinal), e = text.IndexOf(EndMarker, StringComparison.Ordinal);
        if (b < 0 || e < b) text = text.TrimEnd() + "\n\n" + BeginMarker + "\n" + EndMarker + "\n";
        b = text.IndexOf(BeginMarker, StringComparison.Ordinal);
        e = text.IndexOf(EndMarker, StringComparison.Ordinal);
        var table = new StringBuilder();
        table.AppendLine(BeginMarker);
        table.AppendLine();
        table.AppendLine(string.Format(Inv, "Seeds {0}, at most {1} game hours each, instant ads, coins only.", results[0].Pacing.SeedList, hours));
        table.AppendLine();
        table.AppendLine(misses.Count == 0
            ? "Every goal is met in the run without ad offers."
            : "Goals not met in the run without ad offers:\n\n" + string.Concat(misses.Select(m => $"- {m}\n")));
        foreach (var (regime, pacing, economy) in results)
        {
            table.AppendLine();
            table.AppendLine($"### {regime.Title}");
            table.AppendLine();
            table.Append(pacing.Table());
            table.AppendLine();
            table.AppendLine("Coins by source, summed over the seeds (worst seed: the least field share of any one seed):");
            table.AppendLine();
            table.Append(economy.SharesTable());
            table.AppendLine();
            table.AppendLine("Purchases and time away per island: waits are game seconds between two purchases, over all seeds; the field income is that of the island's last "
                + Economy.IncomeWindowMinutes.ToString(Inv) + " minutes, time away is priced by the game's offline reward at the island's end (medians of the seeds).");
            table.AppendLine();
            table.Append(economy.IslandTable());
            table.AppendLine();
            table.Append(pacing.SeedTable());
            table.AppendLine();
            table.AppendLine($"![minutes per island, {regime.Title.ToLowerInvariant()}](balance-minutes{regime.ChartSuffix}.png)");
            table.AppendLine();
            table.AppendLine($"![coins over time, {regime.Title.ToLowerInvariant()}](balance-coins{regime.ChartSuffix}.png)");
            table.AppendLine();
            table.AppendLine($"![coins by source, {regime.Title.ToLowerInvariant()}](balance-sources{regime.ChartSuffix}.png)");
            table.AppendLine();
        }
        text = text[..b] + table + text[e..];
        File.WriteAllText(path, text);
    }
}
