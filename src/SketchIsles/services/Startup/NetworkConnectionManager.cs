using System.Net.NetworkInformation;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

public enum NetworkMode { Auto, Online, Offline }

/// <summary>Whether the internet is reachable, as the platform reports it.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Fixed reachability: what tests, headless runs and the automatic player use, and `--network online|offline`.</summary>
public sealed class FixedReachability(bool reachable) : INetworkReachability
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>
/// The operating system's view: whether any network interface is up. Read once and then on every change event,
/// which arrives off the main thread; the frame only reads the last answer.
/// </summary>
public sealed class SystemReachability : INetworkReachability, IDisposable
{
    volatile bool _reachable = true;
    readonly object _gate = new();
    bool _subscribed, _disposed;

    public SystemReachability()
    {
        // Listening opens a socket of the system's own and its reading thread: done off the starting thread.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            lock (_gate)
            {
                if (_disposed) return;
                NetworkChange.NetworkAvailabilityChanged += OnChanged;
                _subscribed = true;
            }
            Read();
        });
    }

    public bool IsReachable => _reachable;

    void OnChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = e.IsAvailable;

    void Read()
    {
        try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException e) { Log.Warning($"Network state unknown ({e.Message}); taken as online"); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            if (_subscribed) NetworkChange.NetworkAvailabilityChanged -= OnChanged;
            _subscribed = false;
        }
    }
}

public static class NetworkSettings
{
    sealed class State { public INetworkReachability Reachability = new FixedReachability(true); }

    /// <summary>The run's reachability; online unless the host says otherwise.</summary>
    public static INetworkReachability Reachability
    {
        get => RunLocal<State>.Value.Reachability;
        set => RunLocal<State>.Value.Reachability = value ?? new FixedReachability(true);
    }

    public static bool TryParseMode(string? text, out NetworkMode mode)
    {
        mode = NetworkMode.Auto;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": mode = NetworkMode.Auto; return true;
            case "online": mode = NetworkMode.Online; return true;
            case "offline": mode = NetworkMode.Offline; return true;
            default: return false;
        }
    }
}

/// <summary>While the device is offline, covers the screen and stops game time.</summary>
public class NetworkConnectionManager : Behaviour
{
    public static NetworkConnectionManager? Singleton { get => SingletonSlot.Get<NetworkConnectionManager>(); set => SingletonSlot.Set(value); }

    public GameObject? canvasNotConnected;
    /// <summary>The running scale when the cover went up, for the log; the scale itself comes from what is active.</summary>
    public float timeScale = 1f;
    public bool isPaused;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        if (Singleton != this) return;
        if (canvasNotConnected != null) canvasNotConnected.SetActive(false);
        DontDestroyOnLoad(gameObject);
        if (canvasNotConnected != null) DontDestroyOnLoad(canvasNotConnected.transform.root.gameObject);
    }

    protected override void Update() => CheckNetworkState();

    public void CheckNetworkState()
    {
        var reachable = NetworkSettings.Reachability.IsReachable;
        if (reachable && isPaused) Play();
        else if (!reachable && !isPaused) Pause();
    }

    public void Pause()
    {
        isPaused = true;
        if (canvasNotConnected != null) canvasNotConnected.SetActive(true);
        timeScale = TimeScaleController.RunningScale;
        TimeScaleController.Covered = true;
    }

    public void Play()
    {
        isPaused = false;
        if (canvasNotConnected != null) canvasNotConnected.SetActive(false);
        Log.Info("scale: " + TimeScaleController.RunningScale);
        TimeScaleController.Covered = false;
    }
}
