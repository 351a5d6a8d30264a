using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>The coin burst of the bonus panels, drawn above them and above the heads-up display.</summary>
public sealed class BonusEffectsScenePart : ScenePart
{
    public Canvas Canvas = null!;
    public DiamondAnimator CoinAnimator = null!;

    public override void Build(SceneParts parts)
    {
        // This comes to 17, over the plain panels at 15 and the roulette and login bonus at 16. A
        // panel raised to 17 or more would no longer be sure to lie under the coins.
        Canvas = LevelUpScreens.CreateCanvas("BonusEffects", BonusScreens.PanelSortingOrder + 2);
        CoinAnimator = WorldOverlayTemplates.BuildCoinBurst(Canvas, parts.Get<WorldScenePart>().Camera);
    }
}

/// <summary>The revenue, speed and auto-tap boosts and the tap-and-get grass button, in the bottom corners.</summary>
public sealed class BoostsScenePart : ScenePart
{
    public PowerUpRewardManager Revenue = null!, Speed = null!, AutoTap = null!;
    public SpeedUpRewardBtn SpeedButton = null!;
    public AutoTapRewardBtn AutoTapButton = null!;
    public TapAndGetGrassBtn TapAndGet = null!;

    public override void Build(SceneParts parts)
    {
        var hud = parts.Get<HudScenePart>();
        var safe = hud.Hud.SideButtons.parent!;
        // the grass button's coins (the auto-tap's too) belong to the world: they fly under every panel
        var coins = parts.Get<IslandWorkScenePart>().CoinAnimator;

        TapAndGet = BonusScreens.TapAndGetButton(safe, new(0, 0), new(105, 155), hud.Canvas, coins);

        var revenue = BonusScreens.BoostButton(safe, "RevenueBoost", new(1, 0), new(-105, 155), UIColors.Accent, Icons.Coins, "2x coins", timeRing: false);
        Revenue = revenue.Manager;
        Revenue._saveKey = "BoostRevenue";
        var tasks = parts.Get<WorldScenePart>().Tasks;
        tasks._reward2xManager = Revenue;
        tasks._tggBtn = TapAndGet;

        var speed = BonusScreens.BoostButton(safe, "SpeedBoost", new(1, 0), new(-105, 335), UIColors.Blue, Icons.Rocket, "Speed", timeRing: true);
        Speed = speed.Manager;
        Speed._saveKey = "BoostSpeed";
        SpeedButton = speed.Root.gameObject.AddComponent<SpeedUpRewardBtn>();
        SpeedButton._rectTransform = speed.Root;
        SpeedButton._powerUpRewardManager = Speed;
        SpeedButton._hideX = 160f;
        SpeedButton._animator = speed.Animator;
        SpeedButton._showLimitImage = speed.TimeLimit;

        var auto = BonusScreens.BoostButton(safe, "AutoTapBoost", new(0, 0), new(105, 335), UIColors.Green, Icons.HandPointer, "Auto tap", timeRing: false);
        AutoTap = auto.Manager;
        AutoTap._saveKey = "BoostAutoTap";
        AutoTapButton = auto.Root.gameObject.AddComponent<AutoTapRewardBtn>();
        AutoTapButton._rectTransform = auto.Root;
        AutoTapButton._powerUpRewardManager = AutoTap;
        AutoTapButton._tapBtn = TapAndGet;
        AutoTapButton._adIcon = auto.AdIcon;
        AutoTapButton._showLimitImage = auto.TimeLimit;
        // The cycle grows and hides the root; the pulse swells a node of its own inside it, so neither undoes the other.
        var pulse = BonusScreens.WrapChildren(auto.Root, "Pulse");
        auto.Animator.AddState("Scaling", 0.9f, t => pulse.localScale = System.Numerics.Vector3.One * (1f + 0.06f * MathF.Sin(t * MathF.PI * 2f)), loop: true);
        AutoTapButton._animator = auto.Animator;
    }
}

/// <summary>The roulette: its sliding button at the left edge and the wheel panel.</summary>
public sealed class RouletteScenePart : ScenePart
{
    public RouletteRewardManager Manager = null!;
    public BonusScreens.RouletteParts Screens = null!;

    public override void Build(SceneParts parts)
    {
        var canvas = LevelUpScreens.CreateCanvas("RouletteCanvas", BonusScreens.PanelSortingOrder + 1);
        var safe = parts.Get<HudScenePart>().Hud.SideButtons.parent!;
        Screens = BonusScreens.BuildRoulette(canvas, safe);
        Manager = new GameObject("RouletteRewardManager").AddComponent<RouletteRewardManager>();
        Manager._roulette = Screens.Wheel;
        Manager._roulettePanel = Screens.Panel;
        Manager._spinBtn = Screens.Spin;
        Manager._spin2ndBtn = Screens.Spin2nd;
        Manager._noTnxBtn = Screens.NoThanks;
        Manager._resultTxt = Screens.Result;
        Manager._coinAnimator = parts.Get<BonusEffectsScenePart>().CoinAnimator;
        Manager._rouletteBtn = Screens.SlidingButton;
        // the wheel finishes its turn before Esc closes it (the prize is paid when it stops)
        var manager = Manager;
        ModalPanel.Register(Screens.Panel, manager.Hide);
    }
}

/// <summary>The interstitial gift: the offer with a drawn character, and the gift after the ad.</summary>
public sealed class InterstitialGiftScenePart : ScenePart
{
    public InterstitialGiftManager Manager = null!;
    public GiftWithCharacterPanel Before = null!;
    public GetGiftPanel After = null!;

    public override void Build(SceneParts parts)
    {
        var canvas = LevelUpScreens.CreateCanvas("GiftCanvas", BonusScreens.CardSortingOrder);
        var safe = LevelUpScreens.SafeRoot(canvas);
        Before = BonusScreens.CharacterGiftCard(safe);
        After = BonusScreens.GiftCard(safe, "InterstitialGift", "Thanks for watching!");
        var chars = parts.Get<CharactersScenePart>().Parts;
        Before._capture = chars.Capture;
        var island = parts.Get<IslandWorkScenePart>();
        Manager = new GameObject("InterstitialGiftManager").AddComponent<InterstitialGiftManager>();
        Manager._giftPanelBefore = Before;
        Manager._giftPanelAfter = After;
        Manager._charaSeriesManager = island.Series;
        Manager._levelUpManager = parts.Get<WorldScenePart>().LevelUp;
        Manager._coinAnimator = parts.Get<BonusEffectsScenePart>().CoinAnimator;
        // Esc turns the offer down (the interval starts again); the gift after the ad is collected, not lost
        var manager = Manager;
        ModalPanel.Register(Before.gameObject, manager.ResetTimer, PanelKind.Card, PanelTurn.Gift);
        ModalPanel.Register(After.gameObject, After.Clickable!, PanelKind.Card);
        // subscribe before the character steps announce the stored drawings at the first frame
        Manager.Subscribe();
    }

    public override void Connect(SceneParts parts)
    {
        // every panel that covers the game, as each part registered it: no interstitial at a moment of play under one
        Manager._invalidGOs.AddRange(ModalPanel.Covering());
        if (parts.Find<OfflineRewardScenePart>() is { } offline) Manager._offlineRewardManager = offline.Manager;
    }
}

/// <summary>The once-a-day gift panel.</summary>
public sealed class DailyGiftScenePart : ScenePart
{
    public DailyGiftManager Manager = null!;
    public GetGiftPanel Panel = null!;

    public override void Build(SceneParts parts)
    {
        var canvas = LevelUpScreens.CreateCanvas("DailyGiftCanvas", BonusScreens.CardSortingOrder);
        Panel = BonusScreens.CornerGiftCard(LevelUpScreens.SafeRoot(canvas), "DailyGift", "Daily gift");
        Manager = new GameObject("DailyGiftManager").AddComponent<DailyGiftManager>();
        Manager._getGiftPanel = Panel;
        ModalPanel.Register(Panel.gameObject, Panel.Clickable!, PanelKind.Card, PanelTurn.DailyGift);
        Manager._coinAnimator = parts.Get<BonusEffectsScenePart>().CoinAnimator;
    }
}

/// <summary>The seven-day login bonus panel.</summary>
public sealed class LoginBonusScenePart : ScenePart
{
    public LoginBonusManager Manager = null!;
    public LoginBonusUI UI = null!;

    public override void Build(SceneParts parts)
    {
        var canvas = LevelUpScreens.CreateCanvas("LoginBonusCanvas", BonusScreens.PanelSortingOrder + 1);
        Manager = new GameObject("LoginBonusManager").AddComponent<LoginBonusManager>();
        UI = BonusScreens.BuildLoginBonus(canvas, Manager.amounts.Count);
        Manager._loginBonusUI = UI;
        ModalPanel.Register(UI.gameObject, UI._claimBtn!, PanelKind.Modal, PanelTurn.LoginBonus);
        Manager._coinAnimator = parts.Get<BonusEffectsScenePart>().CoinAnimator;
    }
}
