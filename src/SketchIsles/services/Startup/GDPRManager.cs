using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>The first-start privacy notice: until it is accepted, the listed objects and components stay off.</summary>
public class GDPRManager : Behaviour
{
    public const string KEY = "GDPR_OK";

    public string TermsOfUseURL = "";
    public string PrivacyPolicyURL = "";
    /// <summary>Always show the notice.</summary>
    public bool debug;
    public List<GameObject> StopGameObjects = new();
    public List<Behaviour> StopComponent = new();
    /// <summary>The notice itself.</summary>
    public GameObject? Notice;

    public bool IsNoticeShown => Notice != null && Notice.activeSelf;

    /// <summary>Raised when the player accepts the notice.</summary>
    public Action OnAccepted = () => { };

    /// <summary>
    /// Whether the game may record and advertise: the notice was accepted on this installation, or this run has no
    /// player to read it (tests, the automatic player).
    /// </summary>
    public static bool IsAccepted => !StartupSettings.ShowPrivacyNotice || Prefs.HasKey(KEY);

    protected override void Start()
    {
        if (!Prefs.HasKey(KEY) && !StartupSettings.ShowPrivacyNotice && !debug)
        {
            // Runs without a player to read it (tests, the automatic player) take it as read.
            SwitchListed(true);
            return;
        }
        if (!Prefs.HasKey(KEY) || debug)
        {
            SwitchListed(false);
            if (Notice != null) Notice.SetActive(true);
        }
        else SwitchListed(true);
    }

    public void OKOnClick()
    {
        Prefs.SetInt(KEY, 0);
        SwitchListed(true);
        OnAccepted();
    }

    public void TermsOfUseOnClick() => UrlOpener.OpenURL(TermsOfUseURL);

    public void PrivacyPolicyOnClick() => UrlOpener.OpenURL(PrivacyPolicyURL);

    readonly List<GameObject> _switchedOff = new();
    readonly List<Behaviour> _disabled = new();

    // Switching on gives back only what the notice switched off: whatever another feature hid meanwhile stays hidden.
    void SwitchListed(bool on)
    {
        if (!on)
        {
            foreach (var go in StopGameObjects)
                if (go != null && go.activeSelf) { go.SetActive(false); _switchedOff.Add(go); }
            foreach (var c in StopComponent)
                if (c != null && c.enabled) { c.enabled = false; _disabled.Add(c); }
            return;
        }
        foreach (var go in _switchedOff)
            if (go != null) go.SetActive(true);
        foreach (var c in _disabled)
            if (c != null) c.enabled = true;
        _switchedOff.Clear();
        _disabled.Clear();
        if (Notice != null) Notice.SetActive(false);
    }
}

/// <summary>How a run starts: which start-up screens a player sees.</summary>
public static class StartupSettings
{
    sealed class State
    {
        public bool ShowPrivacyNotice;
    }

    /// <summary>
    /// Show the privacy notice on a first start. The windowed game turns it on; tests and the automatic player leave
    /// it off and play as if it had been read.
    /// </summary>
    public static bool ShowPrivacyNotice
    {
        get => RunLocal<State>.Value.ShowPrivacyNotice;
        set => RunLocal<State>.Value.ShowPrivacyNotice = value;
    }
}
