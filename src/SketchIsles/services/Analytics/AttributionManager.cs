using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>Owns the attribution SDK connection: made at the first frame and again on every resume.</summary>
public class AttributionManager : SingletonComponent<AttributionManager>
{
    sealed class Key { public string Value = "SKETCHISLES0ATTRIBUTION000000001"; }

    /// <summary>The attribution SDK key (32 upper-case letters and digits); a setting of the run the host may replace.</summary>
    public static string API_KEY
    {
        get => RunLocal<Key>.Value.Value;
        set => RunLocal<Key>.Value.Value = value;
    }

    public bool IsAlreadyConnected { get; private set; }

    private IAttributionInstance? _sdkInstance;

    // The base's one-instance check, with this service's own log line.
    protected override void Awake()
    {
        var kept = SingletonSlot.Get<AttributionManager>();
        if (!Claim()) Log.Warning($"{nameof(AttributionManager)}: another one is already attached to {kept?.gameObject.name}; removed");
    }

    protected override void Start()
    {
        base.Start();
        if (Instance != this) return; // a duplicate on its way out
        AttributionConnect();
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused) AttributionConnect();
    }

    public void AttributionConnect()
    {
        _sdkInstance = AnalyticsSdk.Attribution.GetInstance(API_KEY);
        if (_sdkInstance is null) return;
        _sdkInstance.Connect();
        _sdkInstance.SubscribeToImpressions();
        IsAlreadyConnected = true;
    }

    /// <summary>Sends a custom event by name to the attribution SDK.</summary>
    public void SendCustomEvent(string name) =>
        (_sdkInstance ?? AnalyticsSdk.Attribution.GetInstance(API_KEY))?.SendCustomEvent(name);
}
