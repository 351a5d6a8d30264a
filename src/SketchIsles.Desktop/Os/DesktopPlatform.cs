using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SketchIsles.Engine;
using SketchIsles.Services;

namespace SketchIsles.Desktop.Os;

/// <summary>Opens an address in the desktop's browser: the platform's opener with the address as its one argument.</summary>
internal sealed class ProcessUrlOpener : IUrlOpenerBackend
{
    public bool Open(Uri address, out string? problem)
    {
        problem = null;
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", address.AbsoluteUri } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { address.AbsoluteUri } };
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            var p = Process.Start(start);
            if (p == null) { problem = "the opener did not start"; return false; }
            // The opener hands over to the browser and ends; its output is not ours to print. An opener that finds
            // no browser says so by its exit code, a moment later: the game is told on its own thread.
            var runtime = Runtime.Current;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) =>
            {
                int code = p.ExitCode;
                p.Dispose();
                if (code != 0) runtime.Post(() => UrlOpener.ReportFailure(address, $"{start.FileName} ended with code {code}"));
            };
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            problem = $"{start.FileName}: {e.Message}";
            return false;
        }
    }
}

/// <summary>The operating-system services of one run, set up before the game scene and handed over at exit.</summary>
internal sealed class DesktopPlatform : IDisposable
{
    readonly PersistentNotificationScheduler _scheduler;
    readonly DesktopNotificationServices? _services;
    readonly SystemReachability? _reachability;

    public DesktopPlatform(AppOptions options)
    {
        // Headless runs and the automatic player open no browser: their links are only logged, so a run
        // does not depend on whether this machine has one.
        if (!options.Headless && !options.Autoplay) UrlOpener.Backend = new ProcessUrlOpener();
        // The game's icons, drawn once into the data directory for the notification service.
        var icon = NotificationIcon.Ensure(options.DataDir);
        if (options.NotificationsOn)
            _services = DesktopNotificationServices.TryOpen(icon, ShowCommand(options.DataDir));
        else
            Log.Info("Notifications: off (--notifications off); the schedule is only kept in notifications.json");
        var services = _services;
        _scheduler = new PersistentNotificationScheduler(
            new NotificationScheduleFile(Path.Combine(options.DataDir, NotificationScheduleFile.FileName)),
            () => services != null && DesktopSettings.Notifications ? services : null);
        LocalNotifications.Scheduler = _scheduler;

        var mode = options.Network ?? (options.Headless || options.Autoplay ? NetworkMode.Online : NetworkMode.Auto);
        if (mode == NetworkMode.Auto) NetworkSettings.Reachability = _reachability = new SystemReachability();
        else NetworkSettings.Reachability = new FixedReachability(mode == NetworkMode.Online);
        ConsentSettings.Mode = options.Consent;
    }

    /// <summary>How a timer starts this program to show one kept notification.</summary>
    static string[] ShowCommand(string dataDir)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var args = new List<string> { exe };
        // Started as "dotnet SketchIsles.Desktop.dll": the timer needs the assembly too.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            args.Add(typeof(DesktopPlatform).Assembly.Location);
        args.AddRange(["--data-dir", dataDir, "--show-notification"]);
        return args.ToArray();
    }

    /// <summary>At exit, after the last pause: what is still pending goes to the timer service.</summary>
    public void HandOver() => _scheduler.HandOverAtExit();

    public void Dispose()
    {
        _services?.Dispose();
        _reachability?.Dispose();
    }

    /// <summary>Shows the kept notification <paramref name="id"/> (a timer started us for it) and ends.</summary>
    public static int ShowKept(string dataDir, int id)
    {
        var file = new NotificationScheduleFile(Path.Combine(dataDir, NotificationScheduleFile.FileName));
        var entry = file.Read().FirstOrDefault(e => e.Id == id);
        if (entry == null) return 0; // cancelled since
        using var services = DesktopNotificationServices.TryOpen(NotificationIcon.Ensure(dataDir), []);
        if (services == null) return 1;
        var shown = services.ShowAsync(entry.Title, entry.Text);
        return shown.Wait(TimeSpan.FromSeconds(5)) && shown.Result ? 0 : 1;
    }
}
