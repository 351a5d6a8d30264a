/*
 * Tutorial progress lives in four stored flags, and the interface is derived from them. Start
 * reads three of them once per scene load: it grants the first coins, then shows or hides each
 * part to match. The instance Complete methods store a flag, and all but the first-open one also
 * reveal parts at once, so play goes on without a reload. Other code can go through the static
 * Mark methods, which work with or without a live manager.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Stage;

/// <summary>
/// Leads a new player through the first steps (draw a character, let it build, draw a second one): four stored
/// flags, the parts of the interface each flag reveals, and the start-up coins of the very first start.
/// </summary>
public class TutorialManager : Behaviour
{
    /// <summary>
    /// These strings are the storage keys. Changing one makes existing progress read as unset; for
    /// this key, the next start would set the player's coins back to startUpCoin.
    /// </summary>
    public const string FIRST_OPEN_END_KEY = "first_open";
    public const string FIRST_MAKE_END_KEY = "first_make";
    public const string FIRST_BUILD_END_KEY = "first_build";
    public const string SECOND_MAKE_END_KEY = "second_make";

    public static TutorialManager? Singleton { get => SingletonSlot.Get<TutorialManager>(); set => SingletonSlot.Set(value); }

    public int startUpCoin = 300;

    public GameObject? _drawPanel;
    public GameObject? _levelUpListOpenBtn;
    public GameObject? _charaListOpenBtn;
    public GameObject? _upgradeMarkers;
    public GameObject? _cancelDrawBtn;
    public GameObject? _compactCloseBtn;
    /// <summary>The build item; a tap on any of its buttons also hides the build guide.</summary>
    public GameObject? _buildBtn;
    public GameObject? _buildGuide;
    public GameObject? _powerUpRewardCanvas;
    public GameObject? _autoTapCanvas;
    public GameObject? _treasureChestManager;
    public GameObject? _grassStreamManager;
    public GameObject? _skinPalette;

    /// <summary>Shows the banner advertisement; left empty where there is no ad manager.</summary>
    public Action? _showBanner;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public static bool GetFirstOpenEnd() => PrefsExtensions.GetBool(FIRST_OPEN_END_KEY);
    public static bool GetFirstCharacterMakeEnd() => PrefsExtensions.GetBool(FIRST_MAKE_END_KEY);
    public static bool GetFirstBuildEnd() => PrefsExtensions.GetBool(FIRST_BUILD_END_KEY);
    public static bool GetSecondCharacterMake() => PrefsExtensions.GetBool(SECOND_MAKE_END_KEY);

    protected override void Start()
    {
        // Invoked only here, so the delegate has to be assigned before Start runs.
        _showBanner?.Invoke();

        if (!GetFirstOpenEnd())
        {
            // The amount is assigned, not added: a balance of 50 would become 300. With a live
            // wallet the value goes through its Coin; otherwise it is written to TotalCoin
            // directly.
            var wallet = TotalCoinObserver.Singleton;
            if (wallet != null && wallet) wallet.Coin.Value = startUpCoin;
            else TotalCoin.Value = startUpCoin;
            // Storing the flag here keeps later starts from overwriting the balance and from
            // posting the island event again.
            CompleteFirstOpen();
            EventSender.Singleton?.PostReachIsland(0, 0);
        }

        // Once this flag is set, nothing is touched here, and the three parts stay as the scene
        // has them.
        if (!GetFirstCharacterMakeEnd())
        {
            Show(_drawPanel, true);
            Show(_upgradeMarkers, false);
            Show(_skinPalette, false);
        }

        bool built = GetFirstBuildEnd();
        if (built)
        {
            Show(_buildGuide, false);
            Show(_treasureChestManager, true);
            Show(_grassStreamManager, true);
            Show(_levelUpListOpenBtn, true);
            Show(_charaListOpenBtn, true);
        }
        else
        {
            Show(_levelUpListOpenBtn, false);
            Show(_charaListOpenBtn, false);
            Show(_compactCloseBtn, false);
            Show(_cancelDrawBtn, false);
            // Passing true includes buttons that are inactive now, so one revealed later also
            // hides the guide. Listeners are added only while the first build is outstanding.
            if (_buildBtn != null)
                foreach (var button in _buildBtn.GetComponentsInChildren<Button>(true))
                    button.onClick.AddListener(() => Show(_buildGuide, false));
        }
        // These two follow the flag in both cases, so they stay hidden until the first build.
        Show(_powerUpRewardCanvas, built);
        Show(_autoTapCanvas, built);
    }

    public void CompleteFirstOpen() => PrefsExtensions.SetBool(FIRST_OPEN_END_KEY, true);

    public void CompleteFirstCharacterMake()
    {
        PrefsExtensions.SetBool(FIRST_MAKE_END_KEY, true);
        Show(_upgradeMarkers, true);
        Show(_skinPalette, true);
    }

    public void CompleteFirstBuild()
    {
        PrefsExtensions.SetBool(FIRST_BUILD_END_KEY, true);
        Show(_levelUpListOpenBtn, true);
        Show(_charaListOpenBtn, true);
        Show(_cancelDrawBtn, true);
        Show(_compactCloseBtn, true);
        Show(_powerUpRewardCanvas, true);
        Show(_autoTapCanvas, true);
        Show(_treasureChestManager, true);
        Show(_grassStreamManager, true);
        Show(_buildGuide, false);
    }

    public void CompleteSecondCharacterMake()
    {
        PrefsExtensions.SetBool(SECOND_MAKE_END_KEY, true);
        // This does not check the first build. If that flag is still unset, the next Start hides
        // the button again.
        Show(_charaListOpenBtn, true);
    }

    /// <summary>Sets a flag through the live manager, or straight in the store when there is none (tests, tools).</summary>
    public static void MarkFirstBuild()
    {
        // Without a live manager only the flag is written; the interface catches up when a manager
        // next runs Start.
        if (Object.IsAlive(Singleton)) Singleton!.CompleteFirstBuild();
        else PrefsExtensions.SetBool(FIRST_BUILD_END_KEY, true);
    }

    public static void MarkFirstCharacterMake()
    {
        if (Object.IsAlive(Singleton)) Singleton!.CompleteFirstCharacterMake();
        else PrefsExtensions.SetBool(FIRST_MAKE_END_KEY, true);
    }

    public static void MarkSecondCharacterMake()
    {
        if (Object.IsAlive(Singleton)) Singleton!.CompleteSecondCharacterMake();
        else PrefsExtensions.SetBool(SECOND_MAKE_END_KEY, true);
    }

    static void Show(GameObject? go, bool on)
    {
        // Unassigned parts are skipped, so a scene can omit any of them.
        if (go != null && go) go.SetActive(on);
    }
}
