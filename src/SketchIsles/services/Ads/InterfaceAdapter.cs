using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>The way other parts reach the ad manager: <c>InterfaceAdapter.Singleton.AdManager</c>.</summary>
public class InterfaceAdapter : Behaviour
{
    public static InterfaceAdapter? Singleton { get => SingletonSlot.Get<InterfaceAdapter>(); set => SingletonSlot.Set(value); }

    /// <summary>The component on the object that carries the ad manager.</summary>
    public Component? _adManager;

    [DontCopy] private IAdManager? _iAM;

    /// <summary>The ad manager, looked up on first use; null when the scene has none.</summary>
    public IAdManager? AdManager
    {
        get
        {
            if (!Object.IsAlive(_iAM) && Object.IsAlive(_adManager))
                _iAM = _adManager!.gameObject.GetComponent<IAdManager>();
            return Object.IsAlive(_iAM) ? _iAM : null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!SingletonSlot.Claim(this)) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        base.Start();
        if (Singleton != this) return;
        Log.Info("ad: " + (AdManager?.ToString() ?? "none"));
    }

    protected override void OnDestroy()
    {
        SingletonSlot.Release(this);
        base.OnDestroy();
    }
}

/// <summary>How many interstitials have been shown, kept in the preferences store.</summary>
public static class InterstitialShowTimes
{
    public const string KEY = "InterstitialShowTimes";
    public const int defaultValue = 0;

    public static int Value
    {
        get => Prefs.GetInt(KEY, defaultValue);
        set => Prefs.SetInt(KEY, value);
    }
}

/// <summary>Marks the object that holds the ad-break popup; it has no behaviour of its own.</summary>
public class AdBreakManager : Behaviour
{
}
