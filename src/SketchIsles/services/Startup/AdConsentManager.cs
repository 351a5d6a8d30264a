using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>What the consent information update can end in (the simulated consent service's setting).</summary>
public enum ConsentMode { NotRequired, FormRequired, Error, AdsNotAllowed }

public sealed record ConsentError(int ErrorCode, string Message);

/// <summary>The consent service: updates the consent information and shows its form when one is required.</summary>
public interface IConsentSdk
{
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<ConsentError?> onUpdated);

    /// <summary>Shows the form if the information says one is required; the callback gets the form's error, if any.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);

    bool CanRequestAds { get; }
}

public static class ConsentSettings
{
    sealed class State
    {
        public ConsentMode Mode = ConsentMode.NotRequired;
        public IConsentSdk? Sdk;
    }

    public static ConsentMode Mode
    {
        get => RunLocal<State>.Value.Mode;
        set => RunLocal<State>.Value.Mode = value;
    }

    /// <summary>The run's consent service; the game scene puts the simulated one with its drawn form here.</summary>
    public static IConsentSdk? Sdk
    {
        get => RunLocal<State>.Value.Sdk;
        set => RunLocal<State>.Value.Sdk = value;
    }

    public static bool TryParseMode(string? text, out ConsentMode mode)
    {
        mode = ConsentMode.NotRequired;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "not-required": mode = ConsentMode.NotRequired; return true;
            case "required": mode = ConsentMode.FormRequired; return true;
            case "error": mode = ConsentMode.Error; return true;
            case "ads-not-allowed": mode = ConsentMode.AdsNotAllowed; return true;
            default: return false;
        }
    }
}

/// <summary>Asks for the advertising consent state, shows the form when required, and tells when ads may be requested.</summary>
public class AdConsentManager : Behaviour
{
    public Action OnConcentFormClosed = () => { };
    public bool IsAlreadyConcentFormClosed;

    IConsentSdk? _sdk;
    MainThreadContext _main = MainThreadContext.Capture();

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        _main = MainThreadContext.Capture();
        _sdk = ConsentSettings.Sdk;
        if (_sdk == null)
        {
            Log.Warning("Consent: no consent service in this run");
            return;
        }
        _sdk.RequestConsentInfoUpdate(tagForUnderAgeOfConsent: false, error => OnMain(() => OnConsentInfoUpdated(error)));
    }

    // Completions that already arrive on the main thread run at once; others wait for the next frame.
    void OnMain(Action a)
    {
        if (Runtime.Current.IsMainThread) a();
        else _main.Post(a);
    }

    public void OnConsentInfoUpdated(ConsentError? consentError)
    {
        if (consentError != null)
        {
            Log.Warning($"Consent: update failed ({consentError.ErrorCode}): {consentError.Message}");
            return;
        }
        _sdk!.LoadAndShowConsentFormIfRequired(formError => OnMain(() =>
        {
            if (formError != null)
            {
                Log.Warning($"Consent: the form failed ({formError.ErrorCode}): {formError.Message}");
                return;
            }
            if (!_sdk.CanRequestAds) return;
            IsAlreadyConcentFormClosed = true;
            OnConcentFormClosed();
        }));
    }
}

/// <summary>
/// Switches the advertising and analytics objects on once ads may be requested and the privacy notice is accepted:
/// nothing starts while the player has not agreed to it.
/// </summary>
public class OnGDPRApproved : Behaviour
{
    public List<GameObject> StopGameObjects = new();
    public AdConsentManager? _adConsentManager;
    /// <summary>The notice whose acceptance the objects also wait for.</summary>
    public GDPRManager? _privacyNotice;

    bool _consentFormClosed;

    protected override void Start()
    {
        if (_adConsentManager == null) return;
        if (_privacyNotice != null) _privacyNotice.OnAccepted += SwitchOnWhenAllowed;
        if (_adConsentManager.IsAlreadyConcentFormClosed) OnConsentFormClosed();
        else _adConsentManager.OnConcentFormClosed += OnConsentFormClosed;
    }

    public void OnConsentFormClosed()
    {
        _consentFormClosed = true;
        SwitchOnWhenAllowed();
    }

    void SwitchOnWhenAllowed()
    {
        if (!_consentFormClosed || !GDPRManager.IsAccepted) return;
        foreach (var go in StopGameObjects)
            if (go != null) go.SetActive(true);
    }
}
