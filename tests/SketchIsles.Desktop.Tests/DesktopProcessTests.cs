/*
 * Starts the built desktop program as a child process and judges it by its exit code, its output
 * and the files it leaves. DesktopExe finds the program once and runs it; the Fact and Theory
 * attributes read its Path and HasDisplay to skip tests that cannot run on this machine.
 * CommandLineTests covers option errors, headless runs, the version and the icon files through
 * Run. WindowTests goes through RunWindow, which repeats a start the display refused, and belongs
 * to a collection that does not run in parallel. Test instances work in a temporary folder of
 * their own, which Dispose removes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Reflection;

namespace SketchIsles.Desktop.Tests;

/// <summary>Runs the built executable as a user would, so its command line and its window are checked for real.</summary>
internal static class DesktopExe
{
    /// <summary>
    /// Found once, when the class is first used; null means no build was found. Inside this class
    /// the name hides System.IO.Path, which is why that one is written out in full.
    /// </summary>
    public static readonly string? Path = Find();

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Without one,
    /// Parent ends up null at the root of the drive and the result is null.
    /// </summary>
    static string? Find()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(System.IO.Path.Combine(dir.FullName, "SketchIsles.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        // Debug is tried first, so with both builds present the tests run the Debug one.
        foreach (var config in new[] { "Debug", "Release" })
        {
            // The framework folder is part of the path. After a change of target framework this
            // has to follow, or nothing is found and the tests are skipped rather than failed.
            var p = System.IO.Path.Combine(dir.FullName, "src", "SketchIsles.Desktop", "bin", config, "net10.0", "SketchIsles.Desktop.dll");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// Looks at whether either variable is set, not at whether a display answers; RunWindow deals
    /// with one that refuses.
    /// </summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Runs the program to its end and returns its exit code and both outputs. A given display wins
    /// over withDisplay, and a run past the timeout throws instead of returning.
    /// </summary>
    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, bool withDisplay = true, int timeoutSeconds = 120,
        string? display = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Path must not be null here; the test attributes see to that by skipping. ArgumentList
        // passes entries one by one, so an empty string or a path with spaces arrives as a single
        // argument.
        psi.ArgumentList.Add(Path!);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Both variables go even when a display is named. Otherwise an inherited Wayland display
        // would still be there for the child to use instead.
        if (!withDisplay || display != null)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both readers start before the wait. A child that fills a pipe nobody empties would block
        // on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Takes child processes along, so that nothing started by a hung run outlives the
            // test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"SketchIsles.Desktop {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// True when the run ended because the display would not take its window: a virtual screen on a busy machine
    /// now and then refuses a connection ("Failed to open display", "does not answer"), before the game played (the
    /// data directory may hold an empty store and a log by then). Several windows opening at once on one virtual
    /// screen show it every time.
    /// </summary>
    public static bool WindowRefused(int code, string stderr) =>
        code == 2 && (stderr.Contains("could not be opened on display") || stderr.Contains("does not answer"));

    /// <summary>A run that opens a window, tried again after a pause when the display refused the window.</summary>
    public static (int code, string stdout, string stderr) RunWindow(IEnumerable<string> args, int timeoutSeconds = 120)
    {
        // Copied to a list because the arguments are read again on each attempt, and a lazy
        // sequence might not give the same items twice.
        var list = args.ToList();
        for (var attempt = 1; ; attempt++)
        {
            var result = Run(list, timeoutSeconds: timeoutSeconds);
            // The last attempt is returned whatever it gave, so a display that keeps refusing
            // shows up in the caller's asserts with its error text. Other failures return at once,
            // even those with exit code 2, since WindowRefused also wants its message.
            if (attempt == WindowAttempts || !WindowRefused(result.code, result.stderr)) return result;
            PauseBeforeAttempt(attempt + 1);
        }
    }

    /// <summary>
    /// Six attempts have five pauses between them, of 1.5, 3, 4.5, 6 and 7.5 seconds: 22.5 seconds
    /// of waiting at worst, besides the runs themselves.
    /// </summary>
    public const int WindowAttempts = 6;

    /// <summary>Waits longer before each new attempt: a busy machine may keep the display slow for seconds.</summary>
    public static void PauseBeforeAttempt(int attempt) => Thread.Sleep(1500 * (attempt - 1));
}

/// <summary>A test that needs the built executable.</summary>
public sealed class ExeFactAttribute : FactAttribute
{
    public ExeFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this reason instead of
        // running it.
        if (DesktopExe.Path == null) Skip = "the desktop executable is not built";
    }
}

/// <summary>
/// The same condition for tests with data rows, which xUnit wants marked with a theory attribute
/// rather than a fact.
/// </summary>
public sealed class ExeTheoryAttribute : TheoryAttribute
{
    public ExeTheoryAttribute()
    {
        if (DesktopExe.Path == null) Skip = "the desktop executable is not built";
    }
}

/// <summary>A test that opens a real window: needs the executable and a display (a virtual screen will do).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // The missing build is named first, so the display is considered only when there is
        // something to run.
        if (DesktopExe.Path == null) Skip = "the desktop executable is not built";
        else if (!DesktopExe.HasDisplay) Skip = "no display";
    }
}

/// <summary>Tests that open windows share the display: one at a time, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments have to be known at compile time; WindowTests names
    /// its collection by it.
    /// </summary>
    public const string Name = "Window";
}

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases apart. The
    /// folder is not created here, as several tests check that the program leaves no folder behind;
    /// Dispose therefore looks before it deletes.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "si-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// The string array is wrapped in an object array so that it reaches the test as one argument
    /// instead of being spread over several. The rows mix bad values, unknown names, and options
    /// that are refused alone or together.
    /// </summary>
    public static IEnumerable<object[]> BadInput => new[]
    {
        new object[] { new[] { "--seconds", "-1" } },
        new object[] { new[] { "--seconds", "soon" } },
        new object[] { new[] { "--frames", "0" } },
        new object[] { new[] { "--no-such-option" } },
        new object[] { new[] { "--screenshot", "/no/such/folder/shot.png" } },
        new object[] { new[] { "--screenshot", "shot.jpg" } },
        new object[] { new[] { "--scene", "no-such-scene", "--headless", "--seconds", "1" } },
        new object[] { new[] { "--size", "100x100" } },
        new object[] { new[] { "--bench", "everything" } },
        new object[] { new[] { "--bench", "--headless" } },
        new object[] { new[] { "--bench", "area", "--headless" } },
        new object[] { new[] { "--characters", "5" } },
        new object[] { new[] { "--bench", "startup", "--points", "50" } },
        new object[] { new[] { "--bench", "area", "--characters", "lots" } },
        new object[] { new[] { "--bench", "area", "--characters", "-1" } },
        new object[] { new[] { "--bench", "area", "--points", "1" } },
        new object[] { new[] { "--write-icons", "" } },
        new object[] { new[] { "--version", "--headless" } },
    };

    [ExeTheory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_gives_one_line_exit_code_2_and_writes_nothing(string[] args)
    {
        var dataDir = Path.Combine(_root, "data");
        // The data directory is added to each row, so a run that got past its option check would
        // have a folder to create and the last assert would see it.
        var (code, _, stderr) = DesktopExe.Run(args.Concat(new[] { "--data-dir", dataDir }));
        Assert.Equal(2, code);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.False(Directory.Exists(dataDir), "the data directory was created");
    }

    [ExeFact]
    public void The_headless_start_benchmark_prints_its_steps_and_total()
    {
        var (code, stdout, stderr) = DesktopExe.Run(new[] { "--bench", "startup", "--headless", "--data-dir", Path.Combine(_root, "data") });
        // Passing stderr as the message puts the program's own error into the test report when the
        // code is not 0.
        Assert.True(code == 0, stderr);
        Assert.Contains("scene built:", stdout);
        // With (?m) the ^ matches at the start of any line, so the total may follow other output.
        Assert.Matches(@"(?m)^startup_ms=\d+ \(headless\)", stdout);
    }

    [ExeFact]
    public void A_data_directory_that_cannot_be_made_is_refused()
    {
        Directory.CreateDirectory(_root);
        // A plain file stands where a parent folder is needed, so creating the directory fails
        // without relying on permissions.
        var blocker = Path.Combine(_root, "file");
        File.WriteAllText(blocker, "");
        var (code, _, stderr) = DesktopExe.Run(new[] { "--headless", "--seconds", "1", "--data-dir", Path.Combine(blocker, "data") });
        Assert.Equal(2, code);
        Assert.Contains("data directory", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [ExeFact]
    public void Without_a_display_the_window_refuses_and_points_to_headless()
    {
        // No --headless is given, so this is a normal windowed start with both display variables
        // taken away.
        var (code, _, stderr) = DesktopExe.Run(new[] { "--data-dir", Path.Combine(_root, "data") }, withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// Marked ExeFact because it needs no working display. It calls Run directly, since RunWindow
    /// may take the refusal for a busy screen and repeat it with pauses.
    /// </summary>
    [ExeFact]
    public void A_display_that_does_not_answer_is_refused_before_anything_is_written()
    {
        var dataDir = Path.Combine(_root, "data");
        // A display number nothing listens on.
        var (code, _, stderr) = DesktopExe.Run(new[] { "--data-dir", dataDir }, display: ":87");
        Assert.Equal(2, code);
        Assert.Contains("--headless", stderr);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.False(Directory.Exists(dataDir));
    }

    [ExeFact]
    public void A_headless_run_stops_after_the_game_time_asked_for()
    {
        var dataDir = Path.Combine(_root, "data");
        // The run has to end by itself after the seconds given; one that went on would hit the
        // 120-second timeout in Run and throw.
        var (code, _, stderr) = DesktopExe.Run(new[] { "--headless", "--seconds", "2", "--scene", "showcase", "--data-dir", dataDir });
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(dataDir, "prefs.db")));
    }

    // the number set in Directory.Build.props, which this test assembly carries as well
    static readonly string Version = typeof(CommandLineTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    [ExeFact]
    public void The_version_is_printed_by_version_and_carried_by_help_and_the_log()
    {
        // Three plain numbers and nothing after them: 1.2.3 passes, 1.2.3-beta or 1.2.3+abc does
        // not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Version);
        var (code, stdout, _) = DesktopExe.Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Equal($"Sketch Isles {Version}", stdout.Trim());
        Assert.Contains($"Sketch Isles {Version}:", DesktopExe.Run(["--help"]).stdout);
        var data = Path.Combine(_root, "data");
        Assert.Equal(0, DesktopExe.Run(["--headless", "--seconds", "1", "--data-dir", data]).code);
        // The version has to stand in the first line of the log, so entries before it would fail
        // the test.
        var first = File.ReadLines(Path.Combine(data, "logs", "game.log")).First();
        Assert.Contains($" INFO Sketch Isles {Version} (", first);
    }

    /// <summary>
    /// Checks the signature and returns the width. In a PNG the 8-byte signature is followed by the
    /// header chunk's length and type, 4 bytes each, which puts the width at byte 16 and the height
    /// at 20, both big-endian.
    /// </summary>
    static int PngWidth(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        int width = BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        Assert.Equal(width, BinaryPrimitives.ReadInt32BigEndian(png[20..])); // square
        return width;
    }

    [ExeFact]
    public void The_icon_set_holds_each_size_as_png_and_inside_the_ico_and_icns_files()
    {
        var dir = Path.Combine(_root, "icons");
        var (code, _, stderr) = DesktopExe.Run(["--write-icons", dir]);
        Assert.True(code == 0, stderr);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.Equal(size, PngWidth(File.ReadAllBytes(Path.Combine(dir, $"sketch-isles-{size}.png"))));

        // Windows: a directory of entries, each naming a whole PNG inside the file by length and offset (0 for 256).
        var ico = File.ReadAllBytes(Path.Combine(dir, "sketch-isles.ico"));
        // The 2-byte type at offset 2 is 1 for icons, and the number of entries follows at offset
        // 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var icoSizes = new List<int>();
        for (int i = 0, n = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)); i < n; i++)
        {
            // The header takes 6 bytes and an entry 16, so entry 0 starts at 6 and entry 1 at 22.
            // Within an entry the width is byte 0, the data length is at 8 and the offset at 12.
            var entry = ico.AsSpan(6 + 16 * i);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Checked before the slice below, so a wrong entry fails with its number rather than
            // with a range exception.
            Assert.True(offset + length <= ico.Length, $"entry {i} runs past the file");
            Assert.Equal(size, PngWidth(ico.AsSpan(offset, length)));
            icoSizes.Add(size);
        }
        // The list is compared in order, so entries must run from small to large. 512 is missing
        // because the single width byte goes no higher than 256.
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, icoSizes);

        // macOS: "icns", the file's length, then chunks of a type and a length that counts its own header.
        var icns = File.ReadAllBytes(Path.Combine(dir, "sketch-isles.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var icnsSizes = new Dictionary<string, int>();
        // Starts after the 8-byte file header and moves on by each chunk's full length. A chunk of
        // length 1000 holds 992 bytes of PNG; a length below 8 makes the slice throw, so the loop
        // cannot stand still.
        for (int at = 8; at < icns.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            icnsSizes[System.Text.Encoding.ASCII.GetString(icns, at, 4)] = PngWidth(icns.AsSpan(at + 8, length - 8));
            at += length;
        }
        // The 1024 picture is checked here alone: the separate PNG files above end at 512.
        Assert.Equal(new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 }, icnsSizes);
    }

    [ExeFact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = DesktopExe.Run(new[] { "--help" });
        Assert.Equal(0, code);
        // Checks that the names appear somewhere in the help, not their order or wording, so the
        // text can be rewritten freely.
        foreach (var option in new[] { "--headless", "--seconds", "--data-dir", "--scene", "--screenshot", "--frames" })
            Assert.Contains(option, stdout);
    }
}

/// <summary>
/// Joining the collection keeps these tests from running beside others, which could crowd the one
/// display.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "si-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front, unlike in CommandLineTests, because tests here put files straight into it;
    /// Dispose can then delete without looking.
    /// </summary>
    public WindowTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Reads the same header fields as PngWidth but returns both, since a window picture is not
    /// square.
    /// </summary>
    static (int w, int h) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4)));
    }

    /// <summary>
    /// The data directory is opened beside the window, once the content has passed: broken content still leaves the
    /// directory untouched, and a refused directory or a held lock still ends the start with its one line.
    /// </summary>
    [WindowFact]
    public void A_windowed_start_refuses_broken_content_a_linked_directory_and_a_held_lock_as_a_headless_one_does()
    {
        var content = Path.Combine(_root, "content");
        var shipped = Path.Combine(Path.GetDirectoryName(DesktopExe.Path!)!, "content");
        // Copies the shipped content so that one file can be spoiled without touching the build.
        // Swapping the path's beginning keeps the subfolders, which are created as files need
        // them.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = file.Replace(shipped, content);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllBytes(Path.Combine(content, "standard", "characters.csv"), []);
        var fresh = Path.Combine(_root, "fresh");
        var (broken, _, brokenErr) = DesktopExe.RunWindow(["--frames", "5", "--content", content, "--data-dir", fresh]);
        Assert.Equal(1, broken);
        Assert.Contains("standard/characters.csv:1: ", brokenErr);
        Assert.Contains("the game cannot start", brokenErr);
        Assert.False(Directory.Exists(fresh), "broken content wrote into the data directory");

        var linked = Path.Combine(_root, "linked");
        Directory.CreateDirectory(linked);
        var target = Path.Combine(_root, "target.txt");
        File.WriteAllText(target, "keep me");
        // The link leads to a file with known text, so the test can tell a refusal from a start
        // that wrote through the link.
        File.CreateSymbolicLink(Path.Combine(linked, "prefs.db"), target);
        var (refused, _, refusedErr) = DesktopExe.RunWindow(["--frames", "5", "--data-dir", linked]);
        Assert.Equal(2, refused);
        Assert.Contains("prefs.db is a symbolic link", refusedErr);
        Assert.Equal("keep me", File.ReadAllText(target));

        var held = Path.Combine(_root, "held");
        Directory.CreateDirectory(held);
        // The test process itself holds the lock while the program starts. Leaving the block
        // releases it, and the run after it shows that the same directory then works.
        using (var dirLock = SketchIsles.Engine.DataDirectoryLock.TryAcquire(held))
        {
            Assert.NotNull(dirLock);
            var (locked, _, lockedErr) = DesktopExe.RunWindow(["--frames", "5", "--data-dir", held]);
            Assert.Equal(2, locked);
            Assert.Contains($"Sketch Isles is already running with {held}", lockedErr);
        }
        var (ok, _, okErr) = DesktopExe.RunWindow(["--frames", "5", "--data-dir", held]);
        Assert.True(ok == 0, okErr);
        Assert.True(File.Exists(Path.Combine(held, "prefs.db")));
        Assert.True(File.Exists(Path.Combine(held, "logs", "game.log")));
    }

    [WindowFact]
    public void The_area_benchmark_times_the_game_and_writes_a_picture_at_each_zoom()
    {
        var shot = Path.Combine(_root, "area.png");
        var (code, stdout, stderr) = DesktopExe.RunWindow(new[] { "--bench", "area", "--characters", "3", "--points", "200", "--frames", "10",
            "--screenshot", shot, "--data-dir", Path.Combine(_root, "data") });
        Assert.True(code == 0, stderr);
        // The result has to be the last line of output; other lines, such as the character count
        // checked below, may come before it.
        var last = stdout.Trim().Split('\n')[^1];
        Assert.Matches(@"^frame_ms=\d+\.\d\d p95_ms=\d+\.\d\d fps=\d+\.\d$", last);
        Assert.Contains("3 characters of 200-point figures", stdout);
        // One --screenshot path gives three pictures, the extra two with -closest and -farthest
        // added before the extension. The size limit stands in for looking at them, as an even
        // picture compresses to very little.
        foreach (var file in new[] { "area.png", "area-closest.png", "area-farthest.png" })
            Assert.True(new FileInfo(Path.Combine(_root, file)).Length > 20_000, $"{file} looks blank");
        // The progress lives in memory only: the data directory holds no saves.
        foreach (var file in Directory.GetFiles(Path.Combine(_root, "data"), "prefs.db*"))
            Assert.DoesNotContain("human_datas", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(file)));
    }

    [WindowFact]
    public void The_session_benchmark_plays_for_its_seconds_and_ends_with_its_memory_line()
    {
        var (code, stdout, stderr) = DesktopExe.RunWindow(new[] { "--bench", "session", "--seconds", "3", "--characters", "2", "--points", "100",
            "--data-dir", Path.Combine(_root, "data") });
        Assert.True(code == 0, stderr);
        // Three seconds are 0.05 minutes, so the pattern wants a 0 before the point and takes any
        // digit after it.
        var last = stdout.Trim().Split('\n')[^1];
        // shorter than a minute: no growth to report, only where it ended
        Assert.Matches(@"^session: 0\.\d minutes, \d+ frames; resident \d+\.\d MB at the end; peak \d+ MB$", last);
        Assert.Contains("min: resident ", stdout);
    }

    [WindowFact]
    public void The_showcase_draws_a_window_picture_of_the_window_size()
    {
        var shot = Path.Combine(_root, "showcase.png");
        var (code, _, stderr) = DesktopExe.RunWindow(new[] { "--scene", "showcase", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data") });
        Assert.True(code == 0, stderr);
        var (w, h) = PngSize(shot);
        // A lower limit, not an exact size, because the window is fitted to the screen it opens
        // on.
        Assert.True(w >= 360 && h >= 640, $"{w}x{h}");
        // Portrait, as asked for (fitted to the screen, never turned).
        Assert.True(h > w);
        // A picture of a lit scene with an interface compresses far worse than a blank one.
        Assert.True(new FileInfo(shot).Length > 20_000, "the picture looks blank");
    }

    [WindowFact]
    public void World_and_interface_stand_the_right_way_up()
    {
        var shot = Path.Combine(_root, "upright.png");
        var (code, _, stderr) = DesktopExe.RunWindow(new[] { "--scene", "showcase", "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data") });
        Assert.True(code == 0, stderr);
        // Points are given as fractions of the picture, so the test works at any window size.
        // Colours are compared by which channel leads or by loose limits, which leaves room for
        // differences in lighting and drawing.
        var png = PngPicture.Read(shot);
        // The panel (cream) is at the bottom of the window, the island (green) in the upper half, the bar at the top
        // is a dark veil over the blue water.
        var panel = png.At(png.Width / 2, (int)(png.Height * 0.97));
        Assert.True(panel.r > 225 && panel.g > 215 && panel.b > 190 && panel.r >= panel.b, $"panel {panel}");
        var island = png.At(png.Width / 2, (int)(png.Height * 0.32));
        Assert.True(island.g > island.r && island.g > island.b, $"island {island}");
        var water = png.At(png.Width / 4, (int)(png.Height * 0.545));
        Assert.True(water.b > water.r && water.b > water.g, $"water {water}");
        // Judged against the water sampled just before: still more blue than red, but with less
        // blue than the open water, as a dark veil gives.
        var bar = png.At(png.Width / 2, (int)(png.Height * 0.04));
        Assert.True(bar.b > bar.r && bar.b < water.b, $"bar {bar}");
    }

    [WindowFact]
    public void A_screenshot_at_a_game_time_is_taken_then_the_window_closes()
    {
        var shot = Path.Combine(_root, "at-time.png");
        // No --frames here, so the game time alone decides when the picture is taken. Getting exit
        // code 0 within the timeout shows that the window closed by itself.
        var (code, _, stderr) = DesktopExe.RunWindow(new[] { "--scene", "showcase", "--seconds", "0.5", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data") });
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot));
    }
}
