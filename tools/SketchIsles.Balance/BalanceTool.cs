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
            plays every seed (each in its own process), then writes the pacing table into DIR/balance.md (between its
            balance markers) and the charts DIR/balance-minutes.png and DIR/balance-coins.png (DIR: the repository's docs)
        SketchIsles.Balance play --seed N [--hours H] [--report FILE] [--verbose]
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
                if (args[i] == "--verbose") a._flags.Add(args[i]);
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
        try
        {
            using var prefs = new SqlitePrefs(dir);
            var report = AutoplayRunner.RunHeadless(new AutoplayOptions
            {
                Seed = seed,
                Seconds = (float)(hours * 3600),
                InstantAds = true,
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

    static int Batch(Args a)
    {
        var (first, last) = a.Range("--seeds", 1, 10);
        double hours = a.Number("--hours", 12);
        int jobs = (int)a.Number("--jobs", Math.Max(1, Math.Min(Environment.ProcessorCount / 2, last - first + 1)));
        string docs = a.Text("--docs") ?? Path.Combine(RepositoryRoot(), "docs");
        string reports = a.Text("--reports") ?? Path.Combine(Path.GetTempPath(), $"sketchisles-balance-{Environment.ProcessId}");
        Directory.CreateDirectory(reports);

        var seeds = Enumerable.Range(first, last - first + 1).ToList();
        var clock = Stopwatch.StartNew();
        int failed = 0;
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, seed =>
        {
            string path = Path.Combine(reports, $"seed{seed}.json");
            int code = RunChild(["play", "--seed", seed.ToString(Inv), "--hours", hours.ToString(Inv), "--report", path], out var output);
            lock (seeds)
            {
                Console.WriteLine($"seed {seed}: {output.Trim()}");
                if (code != 0 || !File.Exists(path)) failed++;
            }
        });
        if (failed > 0)
        {
            Console.Error.WriteLine($"{failed} run(s) failed; nothing written.");
            return 1;
        }
        var runs = seeds.Select(s => ProgressionReport.FromJson(File.ReadAllText(Path.Combine(reports, $"seed{s}.json")))).ToList();
        var pacing = Pacing.Of(runs, IslandCounts());
        Directory.CreateDirectory(docs);
        WriteTable(Path.Combine(docs, "balance.md"), pacing, hours);
        Charts.Minutes(pacing, Path.Combine(docs, "balance-minutes.png"));
        Charts.Coins(runs, Path.Combine(docs, "balance-coins.png"));
        Console.WriteLine($"{runs.Count} seeds in {clock.Elapsed.TotalSeconds:0} s; reports in {reports}; wrote {docs}/balance.md and its charts.");
        Console.WriteLine(pacing.Table());
        return pacing.AllFinished ? 0 : 1;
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

    static void WriteTable(string path, Pacing pacing, double hours)
    {
        string text = File.Exists(path) ? File.ReadAllText(path) : "# Balance\n\n" + BeginMarker + "\n" + EndMarker + "\n";
        int b = text.IndexOf(BeginMarker, StringComparison.Ordinal), e = text.IndexOf(EndMarker, StringComparison.Ordinal);
        if (b < 0 || e < b) text = text.TrimEnd() + "\n\n" + BeginMarker + "\n" + EndMarker + "\n";
        b = text.IndexOf(BeginMarker, StringComparison.Ordinal);
        e = text.IndexOf(EndMarker, StringComparison.Ordinal);
        var table = new StringBuilder();
        table.AppendLine(BeginMarker);
        table.AppendLine();
        table.AppendLine(string.Format(Inv, "Seeds {0}, at most {1} game hours each, instant ads, coins only.", pacing.SeedList, hours));
        table.AppendLine();
        table.Append(pacing.Table());
        table.AppendLine();
        table.Append(pacing.SeedTable());
        table.AppendLine();
        table.AppendLine("![minutes per island](balance-minutes.png)");
        table.AppendLine();
        table.AppendLine("![coins over time](balance-coins.png)");
        table.AppendLine();
        text = text[..b] + table + text[e..];
        File.WriteAllText(path, text);
    }
}
