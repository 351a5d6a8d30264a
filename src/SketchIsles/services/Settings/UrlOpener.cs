using SketchIsles.Engine;
using SketchIsles.UI;

namespace SketchIsles.Services;

/// <summary>What opens an address in the desktop's browser.</summary>
public interface IUrlOpenerBackend
{
    /// <summary>Opens an already checked http(s) address; false (and a reason) when it could not.</summary>
    bool Open(Uri address, out string? problem);
}

/// <summary>The platform's URL opener: http and https addresses only, everything else refused with a log line.</summary>
public static class UrlOpener
{
    sealed class State
    {
        public IUrlOpenerBackend? Backend;
        public readonly List<string> Opened = new();
        public bool FailureLogged;
    }

    static State S => RunLocal<State>.Value;

    /// <summary>The desktop's opener; null in headless runs, where addresses are only logged.</summary>
    public static IUrlOpenerBackend? Backend
    {
        get => S.Backend;
        set => S.Backend = value;
    }

    /// <summary>Every address handed on this run, in order (accepted ones only).</summary>
    public static IReadOnlyList<string> Opened => S.Opened;

    public static bool IsOpenable(string? url, out Uri? address) => SketchIsles.Model.LinkSettingsFile.IsWebAddress(url, out address);

    public static bool OpenURL(string? url)
    {
        if (!IsOpenable(url, out var address))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        S.Opened.Add(address!.AbsoluteUri);
        if (S.Backend == null)
        {
            Log.Info($"Open {address.AbsoluteUri} (no browser in this run)");
            return true;
        }
        if (S.Backend.Open(address, out var problem)) return true;
        ReportFailure(address, problem);
        return false;
    }

    /// <summary>
    /// No browser came up for the address (at once, or the opener gave up later): the player is told, with the
    /// address to open by hand. Main thread only.
    /// </summary>
    public static void ReportFailure(Uri address, string? problem)
    {
        if (!S.FailureLogged)
        {
            S.FailureLogged = true;
            Log.Warning($"The browser could not be started for {address.AbsoluteUri}: {problem}");
        }
        // long enough to read the address and type it in by hand
        Toast.Show(CouldNotOpenText(address), 5f);
    }

    public static string CouldNotOpenText(Uri address) => "Could not open a browser\n" + address.AbsoluteUri;
}
