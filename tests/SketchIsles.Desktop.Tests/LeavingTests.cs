using System.Diagnostics;
using System.Text.Json;

namespace SketchIsles.Desktop.Tests;

/// <summary>Leaving the game from the outside: closing the window, a signal from the terminal.</summary>
[Collection(WindowCollection.Name)]
public sealed class LeavingTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("sketchisles-leave-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    static int Pending(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "notifications.json")));
        return doc.RootElement.GetProperty("pending").GetArrayLength();
    }

    [WindowFact]
    public void Closing_the_window_raises_the_pause_and_keeps_what_it_scheduled()
    {
        var data = Path.Combine(_root, "window");
        string[] args = ["--skip-loading", "--frames", "40", "--data-dir", data, "--notifications", "off"];
        var (code, _, stderr) = DesktopExe.RunWindow(args);
        Assert.True(code == 0, stderr);
        // the eight regular call-backs come from the pause at the end
        Assert.Equal(8, Pending(data));
    }

    [ExeFact]
    public void A_terminate_signal_ends_a_headless_run_through_the_pause_with_its_writes_committed()
    {
        var data = Path.Combine(_root, "headless");
        Terminate(data, "--headless");
        Assert.Contains("Headless run ended", File.ReadAllText(Path.Combine(data, "logs", "game.log")));
    }

    [WindowFact]
    public void A_terminate_signal_closes_the_window_through_the_pause()
    {
        var data = Path.Combine(_root, "window-term");
        Terminate(data, "--skip-loading", "--notifications", "off");
    }

    static void Terminate(string data, params string[] options)
    {
        for (var attempt = 1; !TerminateOnce(data, options, attempt < DesktopExe.WindowAttempts); attempt++)
            DesktopExe.PauseBeforeAttempt(attempt + 1);
    }

    /// <summary>False when the display refused the window and the run may be tried again.</summary>
    static bool TerminateOnce(string data, string[] options, bool mayRetry)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { DesktopExe.Path!, "--data-dir", data }.Concat(options)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var log = Path.Combine(data, "logs", "game.log");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !p.HasExited && !(File.Exists(log) && File.ReadAllText(log).Contains("CurrentStageIndex"))) Thread.Sleep(100);
        if (p.HasExited && mayRetry && DesktopExe.WindowRefused(p.ExitCode, stderr.Result)) return false;
        Thread.Sleep(500);
        Process.Start("kill", ["-TERM", p.Id.ToString()])!.WaitForExit();
        Assert.True(p.WaitForExit(30_000), "the run did not end on SIGTERM");
        Assert.True(p.ExitCode == 0, stderr.Result);
        Assert.Equal(8, Pending(data));
        return true;
    }
}
