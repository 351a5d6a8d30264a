using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Services;

/// <summary>
/// The consent service, simulated beside the ad network: its answer comes from <see cref="ConsentSettings.Mode"/>,
/// and its form is drawn with the interface kit. A choice once made is kept, so the form shows once.
/// </summary>
public sealed class SimulatedConsentSdk : IConsentSdk
{
    public const string ChoiceKey = "ConsentChoice";
    readonly ConsentMode _mode;
    readonly GameObject? _form;
    Action<ConsentError?>? _onDismissed;
    bool _updated;

    public SimulatedConsentSdk(ConsentMode mode, GameObject? form, Button? consent, Button? refuse)
    {
        _mode = mode;
        _form = form;
        consent?.onClick.AddListener(() => Choose(1));
        refuse?.onClick.AddListener(() => Choose(0));
    }

    /// <summary>Required and not yet answered.</summary>
    public bool FormRequired => _mode == ConsentMode.FormRequired && !Prefs.HasKey(ChoiceKey);

    public bool CanRequestAds => _updated && _mode != ConsentMode.AdsNotAllowed && !FormRequired && _mode != ConsentMode.Error;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<ConsentError?> onUpdated)
    {
        if (_mode == ConsentMode.Error)
        {
            onUpdated(new ConsentError(2, "the consent service could not be reached"));
            return;
        }
        _updated = true;
        onUpdated(null);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (!FormRequired)
        {
            onDismissed(null);
            return;
        }
        if (_form == null)
        {
            onDismissed(new ConsentError(5, "no consent form to show"));
            return;
        }
        _onDismissed = onDismissed;
        _form.SetActive(true);
    }

    void Choose(int choice)
    {
        // Either answer allows ads: without consent they are simply not personalised.
        Prefs.SetInt(ChoiceKey, choice);
        if (_form != null) _form.SetActive(false);
        var done = _onDismissed;
        _onDismissed = null;
        done?.Invoke(null);
    }
}
