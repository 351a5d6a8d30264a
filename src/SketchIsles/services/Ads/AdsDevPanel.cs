using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.Services;

/// <summary>
/// A developer panel for trying the ads by hand: a rewarded ad, an interstitial with its ad break, the banner
/// switch, and a line saying what is ready and what has paid.
/// </summary>
public sealed class AdsDevPanel : Behaviour
{
    /// <summary>What the buttons use, handed by the ads part.</summary>
    public RewardIntegrator? _rewards;
    public IAdManager? _ads;
    public const int SortingOrder = 10000;

    [DontCopy] public Text? statusText;
    [DontCopy] public Button? rewardedButton;
    [DontCopy] public Button? interstitialButton;
    [DontCopy] public Button? bannerButton;

    /// <summary>The small "Ads" tab that opens and closes the panel.</summary>
    [DontCopy] public Button? tabButton;

    [DontCopy] public GameObject? box;

    public int RewardsPaid;
    public int InterstitialsDone;

    /// <summary>Asks for the banner at the first frame, as the game does at its start.</summary>
    public bool ShowBannerAtStart;

    /// <summary>Environment variable naming what the demo scene shows by itself once it is ready ("rewarded", "adbreak" or "interstitial"), for screenshots.</summary>
    public const string AutoShowVariable = "SKETCHISLES_ADS_DEMO";

    /// <summary>
    /// Shown by itself as soon as it is ready: "rewarded" (a rewarded ad), "adbreak" (the ad break, then the
    /// interstitial) or "interstitial" (the interstitial alone, as the ad manager shows it).
    /// </summary>
    public string? AutoShow;

    static readonly Color Ink = Color.FromHex("#3B3355");

    /// <summary>
    /// Builds the panel on a canvas of its own: a small "Ads" tab at the right edge that opens the panel below the
    /// top of the screen (open from the start when <paramref name="open"/>).
    /// </summary>
    public static AdsDevPanel Build(bool open = false)
    {
        var root = new GameObject("AdsDevPanel", typeof(RectTransform));
        AdUi.RootCanvas(root, SortingOrder);
        var panel = root.AddComponent<AdsDevPanel>();

        var tab = AdUi.Rect("Tab", root.transform, new Vector2(1f, 0.5f), new Vector2(150, 90), new Vector2(-90, 220));
        panel.tabButton = AdUi.Button(tab, "Ads", 36, Color.FromHex("#3B3355").WithAlpha(0.85f), Color.white, out _);
        panel.tabButton.onClick.AddListener(() => panel.box!.SetActive(!panel.box.activeSelf));

        var box = AdUi.Rect("Box", root.transform, new Vector2(0.5f, 1f), new Vector2(1000, 580), new Vector2(0, -340));
        panel.box = box.gameObject;
        AdUi.Panel(box, Color.FromHex("#FFF8EC").WithAlpha(0.95f), 36);
        AdUi.Label(AdUi.Rect("Title", box, new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -60)), "Ads (developer)", 48, Ink, bold: true);

        panel.rewardedButton = AdUi.Button(AdUi.Rect("Rewarded", box, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -170)),
            "Watch a rewarded ad", 40, Color.FromHex("#4A90E2"), Color.white, out _);
        panel.rewardedButton.onClick.AddListener(panel.ShowRewarded);
        panel.interstitialButton = AdUi.Button(AdUi.Rect("Interstitial", box, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -285)),
            "Ad break and interstitial", 40, Color.FromHex("#FF8A3D"), Color.white, out _);
        panel.interstitialButton.onClick.AddListener(panel.ShowInterstitial);
        panel.bannerButton = AdUi.Button(AdUi.Rect("Banner", box, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -400)),
            "Banner on / off", 40, Color.FromHex("#5CC46B"), Color.white, out _);
        panel.bannerButton.onClick.AddListener(panel.ToggleBanner);

        panel.statusText = AdUi.Label(AdUi.Rect("Status", box, new Vector2(0.5f, 0f), new Vector2(940, 90), new Vector2(0, 55)), "", 30, Ink);
        box.gameObject.SetActive(open);
        return panel;
    }

    IAdManager? AdManager => _ads ?? IAdManager.Instance;

    public void ShowRewarded() => RewardIntegrator.Of(_rewards, nameof(AdsDevPanel)).ShowReward(() => RewardsPaid++);

    public void ShowInterstitial() => RewardIntegrator.Of(_rewards, nameof(AdsDevPanel)).ShowInterstitial(() => InterstitialsDone++);

    public void ToggleBanner()
    {
        if (AdManager is not { } manager) return;
        var network = SimulatedAdNetwork.Current;
        var id = manager.BannerAdUnitId;
        var onScreen = id is not null && network.GetBanner(id) is { Shown: true };
        if (onScreen) manager.ChangeBannerVisible(false);
        else if (manager.IsBannerVisible) manager.ShowBanner();
        else manager.ChangeBannerVisible(true);
    }

    protected override void Start()
    {
        base.Start();
        if (ShowBannerAtStart) AdManager?.ShowBanner();
        if (AutoShow is not null) StartRoutine(ShowWhenReady(AutoShow.Trim().ToLowerInvariant()));
    }

    System.Collections.IEnumerator ShowWhenReady(string what)
    {
        if (what is not ("rewarded" or "adbreak" or "interstitial"))
        {
            Log.Warning($"ads demo: nothing to show for \"{what}\" (rewarded, adbreak, interstitial)");
            yield break;
        }
        var rewarded = what == "rewarded";
        yield return new WaitUntil(() => AdManager is { } m && (rewarded ? m.IsRewardedAdReady(0) : m.IsShowInterstitial()));
        if (rewarded) ShowRewarded();
        else if (what == "adbreak") ShowInterstitial();
        else AdManager?.ShowInterstitial(null, null);
    }

    protected override void Update()
    {
        if (statusText is null) return;
        var manager = AdManager;
        var rewarded = manager?.IsRewardedAdReady(0) == true ? "ready" : "waiting";
        var inter = manager?.IsShowInterstitial() == true ? "ready" : "waiting";
        statusText.text = $"{AdNetworkSettings.Mode}: rewarded {rewarded}, interstitial {inter}\npaid {RewardsPaid}, ad breaks done {InterstitialsDone}";
    }
}

/// <summary>A scene for trying the ads: the ad objects, a plain backdrop and the developer panel.</summary>
public static class AdsDemoScene
{
    public const string Name = "ads-demo";

    static bool _registered;

    /// <summary>Registers the scene with the scene manager (safe to call more than once).</summary>
    public static void Register()
    {
        if (_registered && SceneManager.HasScene(Name)) return;
        SceneManager.RegisterScene(Name, Build);
        _registered = true;
    }

    public static void Build()
    {
        var backdrop = new GameObject("Backdrop", typeof(RectTransform));
        AdUi.RootCanvas(backdrop, 0);
        AdUi.Panel(AdUi.Stretch("Sky", backdrop.transform), Color.FromHex("#9ED8F5"));
        AdUi.Panel(AdUi.Rect("Sea", backdrop.transform, new Vector2(0.5f, 0f), new Vector2(1400, 700), new Vector2(0, 200)), Color.FromHex("#3E9BD6"), 0, blocks: false);
        AdUi.Panel(AdUi.Rect("Island", backdrop.transform, new Vector2(0.5f, 0f), new Vector2(700, 220), new Vector2(0, 560)), Color.FromHex("#F3D9A4"), 110, blocks: false);
        AdUi.Panel(AdUi.Rect("Grass", backdrop.transform, new Vector2(0.5f, 0f), new Vector2(520, 130), new Vector2(0, 640)), Color.FromHex("#6CC36E"), 65, blocks: false);
        new GameObject("EventSender", typeof(EventSender));
        AdsSceneSetup.Build();
        var panel = AdsDevPanel.Build(open: true);
        panel.ShowBannerAtStart = true;
        panel.AutoShow = Environment.GetEnvironmentVariable(AdsDevPanel.AutoShowVariable) is { Length: > 0 } show ? show : null;
    }
}
