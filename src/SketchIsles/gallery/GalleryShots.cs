/*
 * Lists the screenshots of the game and writes the saves they start from. GalleryRun.Prepare puts
 * a fresh in-memory store in place and runs a shot's prepare action before the scene loads.
 * GalleryStage.Play then walks the script, turning ints into frame waits and playing nested
 * enumerables to their end before going on. The scripts here find their targets through the
 * composed scene parts, so they can't run before it exists. The saves write through the store
 * passed in and through the static calls of StagesDataModel, taking level counts from a model
 * built from the game's own content.
 */
using System.Collections;
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Gallery;

/// <summary>
/// Every screen of the game, each from a scripted state. A feature's screen joins with one entry here (and, when it
/// needs a save of its own, a helper in <see cref="GallerySaves"/>).
/// </summary>
public static class GalleryShots
{
    /// <summary>
    /// The first three shots have no prepare action and start from an empty store. Where a lambda
    /// passes a button to Open, s.Part runs as soon as Script is called, before any frame wait, so
    /// the scene must already be composed by then. Four prepare actions reach beyond the save:
    /// three change a static setting, and "disk-full" wraps the store that holds the save it has
    /// just written.
    /// </summary>
    public static IReadOnlyList<GalleryShot> All { get; } =
    [
        new("first-start", s => Wait(30)),
        new("drawing", s => Strokes(s)),
        new("confirmation", s => Confirm(s)),
        new("island", s => Wait(60), p => GallerySaves.Island(p, boughtSeries: 4, coins: 2500)),
        new("level-up-sheet", s => Open(s, s.Part<HudScenePart>().Hud.LevelUpOpenButton), p => GallerySaves.Island(p, 4, 2500)),
        new("level-up-sheet-locked-tab", s => LockedTab(s), p => GallerySaves.Island(p, 4, 2500)),
        new("compact-view", s => Compact(s), p => GallerySaves.Island(p, 2, 2500)),
        new("character-list", s => Open(s, s.Part<IslandWorkScenePart>().CharacterListOpenButton), p => GallerySaves.Island(p, 4, 2500)),
        new("area-map", s => Open(s, s.Part<AreasScenePart>().Map._openBtn!), p => GallerySaves.Island(p, 4, 2500)),
        new("island-complete", s => Open(s, s.Part<IslandWorkScenePart>().UnlockButton), p => GallerySaves.IslandDone(p)),
        new("clear-view", s => Wait(90), GallerySaves.AllDone),
        new("ad-card", s => RewardedAd(s), p => GallerySaves.Island(p, 4, 2500)),
        new("ad-break", s => AdBreak(s), p => GallerySaves.Island(p, 4, 2500)),
        new("banner", s => Banner(s), p => GallerySaves.Island(p, 4, 2500)),
        new("missions", s => Open(s, s.Part<Rewards.MissionsScenePart>().OpenButton), GallerySaves.Missions),
        new("animal-shop", s => Open(s, s.Part<Rewards.AnimalShopScenePart>().OpenButton), GallerySaves.Animals),
        new("animal-spawn", s => BuyAnimal(s, frames: 45), GallerySaves.Animals),
        new("animal-standing", s => BuyAnimal(s, frames: 230), GallerySaves.Animals),
        new("offline-reward", s => Wait(60), p => GallerySaves.Away(p, TimeSpan.FromHours(2))),
        new("disk-full", s => Wait(40), p => { GallerySaves.Island(p, 4, 2500); Prefs.Store = new FullDiskPrefs(p); }),
        new("chest-drifting", s => BonusShots.ChestDrifting(s), p => GallerySaves.Island(p, 4, 2500)),
        new("chest-edge-marker", s => BonusShots.ChestEdgeMarker(s), p => GallerySaves.Island(p, 4, 2500)),
        new("chest-panel", s => BonusShots.ChestPanel(s), p => GallerySaves.Island(p, 4, 2500)),
        new("chest-gift", s => BonusShots.ChestGift(s), p => GallerySaves.Island(p, 4, 2500)),
        new("grass-stream", s => BonusShots.GrassStream(s), p => GallerySaves.Island(p, 4, 2500)),
        new("grass-fishing", s => BonusShots.GrassFishing(s), GallerySaves.Bought),
        new("grass-coins", s => BonusShots.GrassCoins(s), GallerySaves.Bought),
        new("privacy-notice", s => Wait(30), p => { StartupSettings.ShowPrivacyNotice = true; GallerySaves.Island(p, 4, 2500); }),
        new("consent-form", s => Wait(30), p => { ConsentSettings.Mode = ConsentMode.FormRequired; GallerySaves.Island(p, 4, 2500); }),
        new("settings", s => Open(s, s.Part<PlatformScenePart>().SettingsButton), p => GallerySaves.Island(p, 4, 2500)),
        new("rating", s => Rating(s), p => GallerySaves.Island(p, 4, 2500)),
        new("offline-cover", s => Wait(30), p => { NetworkSettings.Reachability = new FixedReachability(false); GallerySaves.Island(p, 4, 2500); }),
        new("roulette-button", BonusGalleryShots.RouletteButton, p => GallerySaves.Island(p, 4, 2500)),
        new("roulette-spinning", s => BonusGalleryShots.Roulette(s, 75), p => GallerySaves.Island(p, 4, 2500)),
        new("roulette-stopped", s => BonusGalleryShots.Roulette(s, 0), p => GallerySaves.Island(p, 4, 2500)),
        new("boosts-active", BonusGalleryShots.BoostsActive, p => GallerySaves.Island(p, 4, 2500)),
        new("gift-character", BonusGalleryShots.CharacterGift, p => GallerySaves.Island(p, 4, 2500)),
        new("gift-after-interstitial", BonusGalleryShots.GiftAfterInterstitial, p => GallerySaves.Island(p, 4, 2500)),
        new("daily-gift", s => BonusGalleryShots.Wait(40), BonusGalleryShots.DailyGiftDue),
        new("login-bonus", s => BonusGalleryShots.Wait(40), BonusGalleryShots.LoginBonusDay4),
        new("travel-panel", TravelShots.Panel, p => GallerySaves.Island(p, 4, 2500)),
        new("travel-chooser", TravelShots.Chooser, p => GallerySaves.Island(p, 4, 2500)),
        new("travel-sailing-away", TravelShots.SailingAway, p => GallerySaves.Island(p, 4, 2500)),
        new("travel-countdown", s => Wait(40), p => TravelShots.Travelling(p, 1, TimeSpan.FromSeconds(1045))),
        new("travel-return", TravelShots.Return, p => TravelShots.Travelling(p, 0, TimeSpan.FromSeconds(TravelShots.ReturnSave))),
        new("travel-back", s => Wait(40), p => TravelShots.Travelling(p, 2, TimeSpan.FromMinutes(-5))),
        new("travel-collect", TravelShots.Collect, p => TravelShots.Travelling(p, 2, TimeSpan.FromMinutes(-5))),
    ];

    /// <summary>Opens the shop and buys the duck; the shot comes the given frames later.</summary>
    static IEnumerable BuyAnimal(GalleryStage s, int frames)
    {
        // The caller's frame count picks the moment shown after the purchase: 45 for
        // "animal-spawn", 230 for "animal-standing".
        var shop = s.Part<Rewards.AnimalShopScenePart>();
        yield return Open(s, shop.OpenButton);
        // The cells are searched once Open has played, because an iterator resumes here only after
        // that step ends. If no cell has the key "duck", or its button is null, nothing is tapped
        // and the shot shows the open shop.
        if (shop.Shop.Cells.FirstOrDefault(c => c._Data?.Key == "duck") is { _Button: { } buy }) yield return s.Tap(buy);
        yield return frames;
    }

    static IEnumerable Rating(GalleryStage s)
    {
        yield return 10;
        // Shown by a direct call, with no tap on a button. Without a RatingManager this does
        // nothing and the waits still run.
        RatingManager.Singleton?.Show();
        yield return 10;
        // Index 3 is the fourth star, so the pattern asks for more than three; with a null panel
        // or fewer stars the tap is left out.
        if (s.Part<PlatformScenePart>().RatingPanel?.Stars is { Length: > 3 } stars) yield return s.Tap(stars[3]);
        yield return 20;
    }

    /// <summary>
    /// Gives a bare frame count the enumerable form a shot's script needs. Play skips counts of
    /// zero or less.
    /// </summary>
    static IEnumerable Wait(int frames)
    {
        yield return frames;
    }

    static IEnumerable Open(GalleryStage s, Engine.UI.Button button)
    {
        yield return 20;
        // Tap measures the button's centre when this line is reached, after the 20 frames, so a
        // button that moved during them is still hit. With the two frames of the tap itself, Open
        // takes 52 frames.
        yield return s.Tap(button);
        yield return 30;
    }

    static IEnumerable Strokes(GalleryStage s)
    {
        // the panel pops in first: strokes drawn while it grows would land askew
        yield return 45;
        var panel = s.Part<CharactersScenePart>().Parts.CreatePanel;
        // Read after the wait above, since the stroke points are computed from this rectangle and
        // would miss the canvas if it still changed size.
        var r = panel.Canvas.rectTransform.GetScreenRect();
        // Turns fractions of the canvas into screen points: with r.x = 100 and r.width = 400, u =
        // 0.5 gives 300. A larger v lies higher up, so the head sits at 0.75 and the feet at 0.18.
        Vector2 At(float u, float v) => new(r.x + u * r.width, r.y + v * r.height);
        // a little figure: head, body, arms, legs
        var head = new List<Vector2>();
        // Seventeen points for sixteen steps: i = 16 comes back to the angle of i = 0, which
        // closes the outline. At i = 12 the point is (0.5, 0.68), the bottom of the head, where
        // the body stroke begins.
        for (int i = 0; i <= 16; i++)
        {
            float a = i / 16f * MathF.PI * 2f;
            head.Add(At(0.5f + 0.09f * MathF.Cos(a), 0.75f + 0.07f * MathF.Sin(a)));
        }
        // drawn with a quick hand: the press and the first move share a frame, and the circle still closes
        yield return s.QuickDrag(head.ToArray());
        yield return s.Drag(At(0.5f, 0.68f), At(0.5f, 0.55f), At(0.5f, 0.4f));
        // The arms cross the body at (0.5, 0.55), the middle point of the body stroke. Both leg
        // strokes start at (0.5, 0.4), where the body ends, so the separate strokes join into one
        // figure.
        yield return s.Drag(At(0.32f, 0.58f), At(0.42f, 0.56f), At(0.5f, 0.55f), At(0.6f, 0.56f), At(0.68f, 0.6f));
        yield return s.Drag(At(0.5f, 0.4f), At(0.45f, 0.3f), At(0.4f, 0.18f));
        yield return s.Drag(At(0.5f, 0.4f), At(0.56f, 0.3f), At(0.62f, 0.18f));
        yield return 10;
    }

    static IEnumerable Confirm(GalleryStage s)
    {
        // Plays the whole drawing first, its opening wait included, so the button below is looked
        // up and tapped with the figure already on the canvas.
        yield return Strokes(s);
        yield return s.Tap(s.Part<CharactersScenePart>().Parts.CreatePanel.MoveToConfirmBtn);
        yield return 90;
    }

    static IEnumerable LockedTab(GalleryStage s)
    {
        yield return Open(s, s.Part<HudScenePart>().Hud.LevelUpOpenButton);
        var tabs = s.Part<LevelUpPanelsScenePart>().Sheet.Tabs;
        // Index 1 is the second tab. With a single tab or no toggle there is no tap, and the shot
        // shows the sheet as it opened.
        if (tabs.Tabs.Count > 1 && tabs.Tabs[1]._toggle is { } toggle) yield return s.Tap(toggle);
        yield return 30;
    }

    static IEnumerable Compact(GalleryStage s)
    {
        yield return 20;
        // Brings the view up by a direct call with index 0, so no pointer input is involved.
        s.Part<WorldScenePart>().LevelUp.ShowCompactLevelUpView(0);
        yield return 30;
    }

    static IEnumerable RewardedAd(GalleryStage s)
    {
        // Comparing with true makes a missing adapter or ad manager count as not ready, so the
        // wait goes on instead of failing. Until gives up after its default 600 frames, and the
        // script then continues whether or not an ad is ready.
        yield return s.Until(() => InterfaceAdapter.Singleton?.AdManager?.IsRewardedAdReady(0) == true);
        // The reward callback is empty, so this call itself pays nothing into the save.
        RewardIntegrator.Singleton?.ShowReward(() => { });
        yield return 40;
    }

    static IEnumerable AdBreak(GalleryStage s)
    {
        yield return 20;
        PopUpAdBreak.Instance?.Open();
        yield return 30;
    }

    static IEnumerable Banner(GalleryStage s)
    {
        // Waits only for the ad manager to exist, not for a loaded banner. If it never appears
        // within 600 frames, the call below is skipped by its null checks and the shot shows the
        // plain island.
        yield return s.Until(() => InterfaceAdapter.Singleton?.AdManager != null);
        InterfaceAdapter.Singleton?.AdManager?.ShowBanner();
        yield return 60;
    }
}

/// <summary>Saves the gallery's shots start from, written straight into a fresh store.</summary>
public static class GallerySaves
{
    /// <summary>
    /// The base of the saves in this class: Island, IslandDone and AllDone call it first, and the
    /// others come through Island. A save that wants one of these marks undone has to remove it
    /// afterwards, as DailyGiftDue does with the gift key.
    /// </summary>
    static void Returning(IPrefs p, int coins)
    {
        p.SetInt(TotalCoin.KEY, coins);
        foreach (var key in new[] { TutorialManager.FIRST_OPEN_END_KEY, TutorialManager.FIRST_MAKE_END_KEY, TutorialManager.FIRST_BUILD_END_KEY, TutorialManager.SECOND_MAKE_END_KEY })
            p.SetInt(key, 1);
        BonusGalleryShots.DailyGiftTaken(p);
    }

    /// <summary>Every step of the given series bought and built in <paramref name="area"/>.</summary>
    static void Built(IPrefs p, IEnumerable<ILevelUpSeries> series, int area)
    {
        foreach (var s in series)
        {
            // A series' Count is its number of steps, so storing it as the level means fully
            // bought. The view state on the next line is a separate key and is set along with it.
            p.SetInt(StagesDataModel.GetSeriesLevelKey(s, area), s.Count);
            p.SetInt(StagesDataModel.GetSeriesFieldViewChangeStateKey(s, area), 1);
        }
    }

    /// <summary>Three drawn characters living in <paramref name="area"/>.</summary>
    static void Characters(int area, params int[] ids)
    {
        // Takes no store, unlike its neighbours; it goes through StagesDataModel. New figures are
        // appended to the list read here and written back after the loop, with no check for an id
        // already present. One figure is made per id: two for Island, three for IslandDone and
        // AllDone.
        var all = StagesDataModel.GetHumansData();
        foreach (var id in ids)
        {
            // The strokes meet: the head's lowest point is 1.55 − 0.22 = 1.33, where the body
            // starts, and both legs start at its end, 0.75. The id shifts the height of one hand
            // so the figures differ: 1.10 for −1, 1.15 for 0 and 1.20 for 1.
            var lines = new List<List<Vector3>>
            {
                Circle(new Vector3(0, 1.55f, 0), 0.22f),
                new() { new(0, 1.33f, 0), new(0, 0.75f, 0) },
                new() { new(-0.35f, 1.15f, 0), new(0, 1.2f, 0), new(0.35f, 1.15f + 0.05f * id, 0) },
                new() { new(0, 0.75f, 0), new(-0.2f, 0.3f, 0), new(-0.25f, 0f, 0) },
                new() { new(0, 0.75f, 0), new(0.2f, 0.3f, 0), new(0.25f, 0f, 0) },
            };
            all.Add(new HumanData(id, lines));
        }
        StagesDataModel.SetHumansData(all);
        StagesDataModel.SetStageHumanIds(ids.ToList(), area);
    }

    static List<Vector3> Circle(Vector3 c, float r)
    {
        var pts = new List<Vector3>();
        // Thirteen points for twelve steps, so the last falls on the first and the circle closes.
        for (int i = 0; i <= 12; i++)
        {
            float a = i / 12f * MathF.PI * 2f;
            pts.Add(c + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0));
        }
        return pts;
    }

    /// <summary>Island 0 of the first area with its first series fully bought and built, characters at work.</summary>
    public static void Island(IPrefs p, int boughtSeries, int coins)
    {
        Returning(p, coins);
        var model = GameScene.Content().Variants[0].CreateModel();
        // Take stops quietly at the end of the list, so a boughtSeries larger than the island has
        // buys all of them.
        Built(p, model.Stages[0].Islands[0].Values.Take(boughtSeries), 0);
        var chara = model.CharacterSeriesLists[0].Values.FirstOrDefault();
        // Buys one step of the first character series, or none if that series has no steps.
        if (chara != null) p.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, 0), Math.Min(1, chara.Count));
        Characters(0, -1, 0);
    }

    /// <summary>Island 0 bought and built to the end, its unlock button up.</summary>
    public static void IslandDone(IPrefs p)
    {
        Returning(p, 4000);
        var model = GameScene.Content().Variants[0].CreateModel();
        // Uses every series of the island, where Island takes only the first few; the character
        // series below are likewise filled to their Count.
        Built(p, model.Stages[0].Islands[0].Values, 0);
        foreach (var chara in model.CharacterSeriesLists[0].Values)
            p.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, 0), chara.Count);
        Characters(0, -1, 0, 1);
    }

    /// <summary>The island with some missions met and others not yet.</summary>
    public static void Missions(IPrefs p)
    {
        Island(p, 4, 2500);
        // These keys are written out as text, not taken from constants, so a renamed key would not
        // show up here as a compile error.
        p.SetInt("Mission_0_0", 12);
        p.SetInt("Mission_1", 1);
        p.SetInt("Mission_2", 3);
        p.SetInt("MissionLevel_4", 100);
    }

    /// <summary>The third island reached with the free rabbit taken and coins for the duck.</summary>
    public static void Animals(IPrefs p)
    {
        Island(p, 4, 1000);
        // Area 0, island index 2: indexes count from zero, so this is the third island.
        StagesDataModel.SetIslandIndex(0, 2);
        p.SetInt("0_rabbit_animal_bought", 1);
        p.SetInt(AnimalShop.NAV_SHOWN_KEY, 1);
    }

    /// <summary>The island save with its bought steps counted, as the grass amount reads them.</summary>
    public static void Bought(IPrefs p)
    {
        Island(p, 4, 2500);
        var model = GameScene.Content().Variants[0].CreateModel();
        // The 4 must match the number of series given to Island above, or the stored sum disagrees
        // with the bought levels. Series of 3, 5, 2 and 4 steps would store 14.
        p.SetInt(LevelUpManager.SUM_LEVEL, model.Stages[0].Islands[0].Values.Take(4).Sum(s => s.Count));
    }

    /// <summary>The island save, last paused <paramref name="away"/> before the gallery's clock.</summary>
    public static void Away(IPrefs p, TimeSpan away)
    {
        Island(p, 4, 2500);
        // ToBinary keeps the UTC kind together with the ticks, so the moment reads back unshifted.
        // For "offline-reward", two hours away from the 10:00 start stores 08:00 UTC.
        p.SetString(Rewards.OfflineRewardManager.END_TIME_KEY, (GalleryRun.Start - away).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Every island of every area bought and built: the final clear view.</summary>
    public static void AllDone(IPrefs p)
    {
        Returning(p, 100000);
        var model = GameScene.Content().Variants[0].CreateModel();
        int last = model.Stages.Count - 1;
        for (int a = 0; a <= last; a++)
        {
            // The same index picks the stage, its character series list and the area part of the
            // keys, so the model needs a character list for each stage.
            foreach (var island in model.Stages[a].Islands) Built(p, island.Values, a);
            foreach (var chara in model.CharacterSeriesLists[a].Values)
                p.SetInt(StagesDataModel.GetCharaSeriesLevelKey(chara, a), chara.Count);
            StagesDataModel.SetIslandIndex(a, model.Stages[a].Islands.Count - 1);
        }
        StagesDataModel.SetAreaIndex(last);
        // Characters are placed in the last area alone, the one selected by the line above.
        Characters(last, -1, 0, 1);
    }
}

/// <summary>The shot's store as a full disk leaves it: every value kept in memory, none reaching the disk.</summary>
sealed class FullDiskPrefs(IPrefs inner) : IPrefs
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => inner.SetFloat(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    /// <summary>
    /// Does nothing, while reads and writes still pass to the inner store: the game keeps seeing
    /// its own values during the shot.
    /// </summary>
    public void Save() { }
    public void Batch(Action writes) => inner.Batch(writes);
    /// <summary>
    /// Reports the problem from the start, without waiting for a Save to be tried.
    /// </summary>
    public PrefsWriteProblem WriteProblem => PrefsWriteProblem.DiskFull;
}
