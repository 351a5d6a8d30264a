/*
 * Builds the settings panel, privacy notice and approval gate for a scene, along with the
 * longer-lived services behind sound, haptics, rating, consent and the offline cover. Build runs
 * once per scene load and calls BuildServices only when no living TapticActiveManager exists, so
 * the services are made once and then outlive the scene. The panels are made anew each time and
 * wired to those surviving services. Build also reads the HUD, level-up, characters and, on the
 * first run, ads parts from SceneParts, so those must be ready before it runs.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.UI;
using Color = SketchIsles.Engine.Color;

namespace SketchIsles.Services;

/// <summary>
/// Settings, sound, haptics, the privacy notice, consent, the rating prompt and the offline cover. The services among
/// them keep themselves (and their screens) across reloads; a reloaded scene builds only its own panels again.
/// </summary>
public sealed class PlatformScenePart : ScenePart
{
    /// <summary>
    /// Null until Build has run; each Build replaces these with the new scene's objects, so a
    /// reference taken before a reload goes stale.
    /// </summary>
    public SettingsPanel Settings = null!;
    public SettingsManager SettingsManager = null!;
    public Button SettingsButton = null!;
    public Button SettingsCloseButton = null!;
    public Button PrivacyAcceptButton = null!;
    public OurGamesVideoClip Clip = null!;
    public GDPRManager Gdpr = null!;
    public OnGDPRApproved Approved = null!;
    // Kept across reloads: the ones of the first build.
    public AdConsentManager? Consent;
    /// <summary>
    /// In this class only BuildServices assigns these, so they stay null on an instance whose Build
    /// finds the services already alive.
    /// </summary>
    public StarsReviewPanel? RatingPanel;
    public GameObject? OfflineCover;
    public GameObject? ConsentForm;
    public Button? ConsentButton;

    public override void Build(SceneParts parts)
    {
        var links = GameScene.Content().Settings.Links;
        // Must be read before BuildServices, which creates the TapticActiveManager tested here.
        // The ads step at the end of Build needs the same answer.
        bool first = !Object.IsAlive(TapticActiveManager.Singleton);
        if (first) BuildServices(parts);

        var canvas = LevelUpScreens.CreateCanvas("SettingsCanvas", sortingOrder: 20);
        // Looked up after BuildServices, which creates the SoundManager on a first build; on a
        // reload this finds the surviving one.
        var tapSource = Object.IsAlive(SoundManager.Singleton) ? SoundManager.Singleton!._tapSE : null;
        Settings = PlatformScreens.BuildSettingsPanel(canvas, out var desktop, out Clip, out var close);
        Settings._instagramLink!._url = links.Social;
        foreach (var game in links.OurGames) Clip._ourGameDatas.Add(PromotedGame(game));
        SettingsManager = new GameObject("SettingsManager").AddComponent<SettingsManager>();
        SettingsManager._settingsPanel = Settings;
        // The tap source outlives the scene but this SettingsManager does not, so the two are
        // linked again on each build.
        if (tapSource != null) SettingsManager._audioSources.Add(tapSource);
        var rewards = new GameObject("CoinRewardManager").AddComponent<CoinRewardManager>();
        rewards._settingsPanel = Settings;
        new GameObject("DesktopSettings").AddComponent<DesktopSettingsView>().Parts = desktop;

        var hud = parts.Get<HudScenePart>().Hud;
        SettingsButton = PlatformScreens.BuildSettingsButton(hud.LeftButtons);
        var panel = Settings;
        SettingsButton.onClick.AddListener(panel.Show);
        close.onClick.AddListener(panel.Hide);
        SettingsCloseButton = close;
        ModalPanel.Register(panel.gameObject, close);

        // Order 40 puts the notice above the settings canvas (20) and below the services' canvas
        // (30000), so the consent form and offline cover can still appear over it.
        var noticeCanvas = LevelUpScreens.CreateCanvas("PrivacyCanvas", sortingOrder: 40);
        var (notice, accept, terms, privacy) = PlatformScreens.BuildPrivacyNotice(noticeCanvas);
        Gdpr = new GameObject("GDPRManager").AddComponent<GDPRManager>();
        Gdpr.TermsOfUseURL = links.TermsOfUse;
        Gdpr.PrivacyPolicyURL = links.PrivacyPolicy;
        Gdpr.Notice = notice;
        PrivacyAcceptButton = accept;
        // nothing to close before it is accepted: Esc asks about quitting, as with nothing open
        ModalPanel.Register(notice, () => BackKeyHandler.Singleton?.AskToQuit(), PanelKind.Modal, PanelTurn.PrivacyNotice);
        var gdpr = Gdpr;
        accept.onClick.AddListener(gdpr.OKOnClick);
        terms.onClick.AddListener(gdpr.TermsOfUseOnClick);
        privacy.onClick.AddListener(gdpr.PrivacyPolicyOnClick);
        // Until the notice is accepted the game's screens stay off and nothing is recorded.
        Gdpr.StopGameObjects.Add(hud.Canvas.gameObject);
        Gdpr.StopGameObjects.Add(parts.Get<LevelUpPanelsScenePart>().Canvas.gameObject);
        Gdpr.StopGameObjects.Add(parts.Get<SketchIsles.Characters.CharactersScenePart>().Parts.Canvas.gameObject);
        if (EventSender.Singleton is { } sender) Gdpr.StopComponent.Add(sender);

        Approved = new GameObject("OnGDPRApproved").AddComponent<OnGDPRApproved>();
        // An instance that did not build the services has no Consent of its own, so it searches
        // the scene for the surviving manager.
        Approved._adConsentManager = Object.IsAlive(Consent) ? Consent : Object.FindObjectOfType<AdConsentManager>();
        Approved._privacyNotice = Gdpr;
        // Skipped on a reload, so ads and attribution that are already running are not switched
        // off again.
        if (first)
        {
            // Ads and attribution wait for the consent answer and the privacy notice.
            var ads = parts.Get<AdsScenePart>().Ads;
            ads.AdManager.gameObject.SetActive(false);
            Approved.StopGameObjects.Add(ads.AdManager.gameObject);
            if (Object.FindObjectOfType<AttributionManager>() is { } attribution)
            {
                attribution.gameObject.SetActive(false);
                Approved.StopGameObjects.Add(attribution.gameObject);
            }
        }
    }

    void BuildServices(SceneParts parts)
    {
        // Children of this root survive a scene change with it; a service left unparented would be
        // lost on reload.
        var root = new GameObject("PlatformServices");
        Object.DontDestroyOnLoad(root);
        new GameObject("TapticActiveManager", typeof(TapticActiveManager)).transform.SetParent(root.transform);
        new GameObject("WindowModeKey", typeof(WindowModeKey)).transform.SetParent(root.transform);
        // Keeps a backend that was set earlier; the camera nudge is only the default.
        PlatformHaptics.Backend ??= new CameraNudgeHaptics();
        var sound = new GameObject("SoundManager");
        sound.transform.SetParent(root.transform);
        var tap = sound.AddComponent<SoundSource>();
        tap.clip = SoundId.Tap;
        sound.AddComponent<SoundManager>()._tapSE = tap;

        // Above everything, ad cards included: the offline cover must cover the whole game.
        var overlay = LevelUpScreens.CreateCanvas("PlatformCanvas", sortingOrder: 30000);
        // The canvas is not under the services' root, so it needs its own call to survive a
        // reload.
        Object.DontDestroyOnLoad(overlay.gameObject);
        RatingPanel = PlatformScreens.BuildRatingPanel(overlay);
        ModalPanel.Register(RatingPanel.gameObject, RatingPanel.NotNow!, PanelKind.Modal, PanelTurn.Rating);
        var rating = new GameObject("RatingManager");
        rating.transform.SetParent(root.transform);
        rating.AddComponent<RatingManager>().Review = new StarsReviewService(RatingPanel);

        var (form, consent, refuse) = PlatformScreens.BuildConsentForm(overlay);
        ConsentForm = form;
        ConsentButton = consent;
        // Esc gives no consent
        ModalPanel.Register(form, refuse, PanelKind.Modal, PanelTurn.Consent);
        // Set before AdConsentManager is added, so an Sdk is in place when that component starts.
        // If one was already chosen, the simulated one is not created, though the form is still
        // built and registered.
        ConsentSettings.Sdk ??= new SimulatedConsentSdk(ConsentSettings.Mode, form, consent, refuse);
        var consentObject = new GameObject("AdConsentManager");
        consentObject.transform.SetParent(root.transform);
        Consent = consentObject.AddComponent<AdConsentManager>();

        OfflineCover = PlatformScreens.BuildOfflineCover(overlay);
        var network = new GameObject("NetworkConnectionManager");
        network.transform.SetParent(root.transform);
        network.AddComponent<NetworkConnectionManager>().canvasNotConnected = OfflineCover;
    }

    /// <summary>
    /// Turns a configured game into the data the clip plays; its colours are read by position as
    /// sea, land, accent.
    /// </summary>
    static OurGameVideoDataSet PromotedGame(SketchIsles.Model.PromotedGameFile game)
    {
        Color Hex(int i, string fallback)
        {
            // A missing or malformed colour falls back on its own, without affecting the others.
            // With Colors holding one valid entry, index 0 uses it, while 1 and 2 are past the end
            // and take #7BC96F and #FF8A3D.
            try { return Color.FromHex(i < game.Colors.Count ? game.Colors[i] : fallback); }
            catch (FormatException) { return Color.FromHex(fallback); }
        }
        return new OurGameVideoDataSet
        {
            AppName = game.AppName,
            URL_Android = game.Url,
            Clip = new GeneratedClip { Name = game.AppName, Sea = Hex(0, "#3FA7D6"), Land = Hex(1, "#7BC96F"), Accent = Hex(2, "#FF8A3D") },
        };
    }
}
