using System.Diagnostics;
using SketchIsles.Engine;

namespace SketchIsles.Desktop.Tests;

/// <summary>The start of the real executable: one game per data directory, odd environments, other content.</summary>
public sealed class StartUpTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "si-start-" + Guid.NewGuid().ToString("N"));

    public StartUpTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    static ProcessStartInfo Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopExe.Path!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the settings under test come from the test alone
        foreach (var name in new[] { "SKETCHISLES_ADS", "SKETCHISLES_CONTENT", "SKETCHISLES_REMOTE_CONFIG", "SKETCHISLES_ADS_FAIL_RATE" })
            psi.Environment.Remove(name);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        return psi;
    }

    static (int code, string stdout, string stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(Start(args, env))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"SketchIsles.Desktop {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    string CopyOfShippedContent()
    {
        var to = Path.Combine(_root, "content");
        var from = Path.Combine(Path.GetDirectoryName(DesktopExe.Path!)!, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
        return to;
    }

    [ExeFact]
    public void A_second_game_on_the_same_data_directory_is_refused_and_the_first_keeps_running()
    {
        var data = Path.Combine(_root, "data");
        // A live headless game (no stop condition) holds the directory.
        using var first = Process.Start(Start(["--headless", "--data-dir", data], null))!;
        try
        {
            var log = Path.Combine(data, "logs", "game.log");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && new FileInfo(log).Length > 0) && waited.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited)
                Thread.Sleep(100);
            Assert.False(first.HasExited, "the first game ended by itself");

            var (code, _, stderr) = Run(["--headless", "--seconds", "1", "--data-dir", data]);
            Assert.Equal(2, code);
            Assert.Equal($"Sketch Isles is already running with {data}", stderr.Trim());
            Assert.False(first.HasExited);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // A killed game leaves no lock behind.
        var (after, _, err) = Run(["--headless", "--seconds", "1", "--data-dir", data]);
        Assert.True(after == 0, err);
    }

    public static TheoryData<string[], Dictionary<string, string?>, string> Refused => new()
    {
        // arguments, environment, words of the one line
        { ["--validate-content", ""], new(), "--validate-content needs a folder" },
        { ["--data-dir", "", "--headless", "--seconds", "1"], new(), "--data-dir needs a value" },
        { ["--content", "", "--headless", "--seconds", "1"], new(), "--content needs a value" },
        { ["--content", "/no/such/folder", "--headless", "--seconds", "1"], new(), "does not exist" },
        { ["--headless", "--seconds", "1"], new() { ["SKETCHISLES_ADS"] = "bogus" }, "SKETCHISLES_ADS takes normal" },
        { ["--headless", "--seconds", "1"], new() { ["SKETCHISLES_ADS_FAIL_RATE"] = "2" }, "from 0 to 1" },
        { ["--headless", "--seconds", "1"], new() { ["SKETCHISLES_CONTENT"] = "/no/such/folder" }, "SKETCHISLES_CONTENT" },
        { ["--headless", "--seconds", "1", "--remote-config", "ftp://example.org/c.json"], new(), "--remote-config takes an http or https address" },
        { ["--headless", "--seconds", "1"], new() { ["SKETCHISLES_REMOTE_CONFIG"] = "file:///etc/passwd" }, "SKETCHISLES_REMOTE_CONFIG takes" },
        { ["--headless", "--autoplay", "--seconds", "1", "--report", "/tmp"], new(), "'/tmp' is a folder" },
        { ["--headless", "--autoplay", "--seconds", "1", "--report", "/tmp/"], new(), "'/tmp/' is a folder" },
        { ["--headless", "--autoplay", "--seconds", "1", "--report", "."], new(), "'.' is a folder" },
        { ["--headless", "--seconds", "1"], new() { ["HOME"] = "/no/such/home", ["XDG_DATA_HOME"] = null }, "home directory '/no/such/home' does not exist" },
        { ["--headless", "--seconds", "1"], new() { ["HOME"] = "/no/such/home", ["XDG_DATA_HOME"] = "relative/data" }, "does not exist" },
    };

    [ExeTheory]
    [MemberData(nameof(Refused))]
    public void Empty_values_bad_settings_and_a_missing_home_exit_2_with_one_line(string[] args, Dictionary<string, string?> env, string words)
    {
        var (code, _, stderr) = Run(args, env);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains(words, line);
    }

    [ExeFact]
    public void Without_a_usable_home_an_absolute_data_home_still_works()
    {
        var xdg = Path.Combine(_root, "xdg");
        var (code, _, stderr) = Run(["--headless", "--seconds", "1", "--scene", "showcase"],
            new Dictionary<string, string?> { ["HOME"] = "/no/such/home", ["XDG_DATA_HOME"] = xdg });
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(xdg, "sketch-isles", "prefs.db")));
    }

    [ExeFact]
    public void The_game_starts_on_other_content_and_refuses_broken_content_with_its_lines_and_no_trace()
    {
        var content = CopyOfShippedContent();
        var data = Path.Combine(_root, "data");
        var (ok, _, okErr) = Run(["--headless", "--seconds", "1", "--content", content, "--data-dir", data]);
        Assert.True(ok == 0, okErr);

        File.WriteAllBytes(Path.Combine(content, "standard", "characters.csv"), []);
        foreach (var (args, env) in new (string[], Dictionary<string, string?>)[]
                 {
                     (["--headless", "--seconds", "1", "--content", content, "--data-dir", data], new()),
                     (["--headless", "--seconds", "1", "--data-dir", data], new() { ["SKETCHISLES_CONTENT"] = content }),
                 })
        {
            var (code, _, stderr) = Run(args, env);
            Assert.Equal(1, code);
            Assert.Contains("standard/characters.csv:1: ", stderr);
            Assert.Contains("the game cannot start", stderr);
            Assert.DoesNotContain("   at ", stderr);
            Assert.DoesNotContain("Exception", stderr);
        }

        // the same lines from the validator
        var (validate, stdout, _) = Run(["--validate-content"], new Dictionary<string, string?> { ["SKETCHISLES_CONTENT"] = content });
        Assert.Equal(1, validate);
        Assert.Contains("standard/characters.csv:1: ", stdout);
    }

    [ExeFact]
    public void Headless_runs_on_one_data_directory_never_go_back_in_time()
    {
        var data = Path.Combine(_root, "data");
        var runs = new[]
        {
            new[] { "--headless", "--autoplay", "--seconds", "120", "--data-dir", data },
            new[] { "--headless", "--autoplay", "--seconds", "60", "--data-dir", data },
            new[] { "--headless", "--seconds", "1", "--scene", "showcase", "--data-dir", data },
        };
        foreach (var args in runs)
        {
            var (code, _, stderr) = Run(args);
            Assert.True(code == 0, stderr);
        }
        var stamps = File.ReadAllLines(Path.Combine(data, "logs", "game.log"))
            .Select(l => DateTime.Parse(l[..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind))
            .ToArray();
        // a fresh directory: the automatic player's repeatable start
        Assert.Equal(HeadlessHost.DefaultStartUtc, stamps[0].ToUniversalTime(), TimeSpan.FromSeconds(1));
        for (int i = 1; i < stamps.Length; i++)
            Assert.True(stamps[i] >= stamps[i - 1], $"line {i + 1} ({stamps[i]:O}) is before line {i} ({stamps[i - 1]:O})");
    }

    [ExeFact]
    public void A_remote_configuration_address_is_logged_without_its_credentials()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var data = Path.Combine(_root, "data");
        var (code, stdout, stderr) = Run(["--headless", "--seconds", "600", "--data-dir", data, "--remote-config", $"http://reader:hunter2@127.0.0.1:{port}/c.json"]);
        Assert.True(code == 0, stderr);
        var log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        Assert.Contains($"http://127.0.0.1:{port}/c.json", log);
        foreach (var text in new[] { log, stdout, stderr }) Assert.DoesNotContain("hunter2", text);

        // refused up front: the one line leaves them out too
        var (refused, _, line) = Run(["--headless", "--seconds", "1", "--remote-config", "ftp://reader:hunter2@example.org/c.json"]);
        Assert.Equal(2, refused);
        Assert.Contains("ftp://example.org/c.json", line);
        Assert.DoesNotContain("hunter2", line);
    }

    [ExeTheory]
    [InlineData("sketch-isles.lock")]
    [InlineData("startup.jitprofile")]
    [InlineData("analytics.jsonl")]
    [InlineData("logs/game.log")]
    [InlineData("logs")]
    [InlineData("prefs.db")]
    public void A_data_directory_with_a_symbolic_link_is_refused_and_the_target_is_left_as_it_was(string name)
    {
        var data = Path.Combine(_root, "data");
        var (first, _, firstErr) = Run(["--headless", "--seconds", "1", "--data-dir", data]);
        Assert.True(first == 0, firstErr);
        var target = Path.Combine(_root, "target");
        var own = Path.Combine(data, name);
        if (name == "logs")
        {
            Directory.Move(own, target);
            Directory.CreateSymbolicLink(own, target);
        }
        else
        {
            File.WriteAllText(target, "keep me");
            File.Delete(own);
            File.CreateSymbolicLink(own, target);
        }
        var before = Directory.Exists(target)
            ? string.Join("|", Directory.GetFiles(target).Select(f => f + File.GetLastWriteTimeUtc(f).Ticks + new FileInfo(f).Length))
            : File.ReadAllText(target);

        var (code, stdout, stderr) = Run(["--headless", "--seconds", "1", "--data-dir", data]);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains($"{name} is a symbolic link", line);
        var after = Directory.Exists(target)
            ? string.Join("|", Directory.GetFiles(target).Select(f => f + File.GetLastWriteTimeUtc(f).Ticks + new FileInfo(f).Length))
            : File.ReadAllText(target);
        Assert.Equal(before, after);
    }
}
