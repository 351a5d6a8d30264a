using System.Diagnostics;
using System.Numerics;
using SketchIsles.Art.Characters;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;
using SketchIsles.Tests.Scene;
using Xunit.Abstractions;

namespace SketchIsles.Tests.Scenario;

/// <summary>
/// A new game played through the interface in the headless host, as a player would: draw the free first character,
/// buy the first step from a marker, let it build, tap revenue icons, buy on from the list, draw the island's
/// character, until island 0 offers its unlock button; then a restart over the same data finds everything again.
/// </summary>
[RunsLong]
public sealed class NewGameScenarioTests(ITestOutputHelper output) : IDisposable
{
    GameSceneFixture? _f;
    HeadlessHost _host => _f!.Host;
    int _taps => _f!.Taps;
    static readonly float MaxPlaySeconds = float.TryParse(Environment.GetEnvironmentVariable("SCENARIO_MAX"), out var m) ? m : 3 * 3600;

    public void Dispose() => _f?.Dispose();

    void NewRun()
    {
        // a tenth of a second per frame: an honest player's half hour in a test's time
        if (_f == null) (_f = new GameSceneFixture(frameStep: 0.1f)).Load(0);
        else _f.Restart(0);
        _host.Advance(1f);
    }

    static Vector2 Center(Component c) => GameSceneFixture.Center(c);

    void Tap(Vector2 at) => _f!.Tap(at);

    int Coins => _f!.Coins;

    void Draw(DrawPanelParts panel) => _f!.Draw(panel);

    void CloseAd() => _f!.CloseAds();

    /// <summary>A chest drifts through the view now and then, and a tap meant for an icon may open it: this player passes.</summary>
    void PassOnChests()
    {
        var before = SceneParts.Current!.Get<SketchIsles.Rewards.TreasureChestScenePart>().PanelBefore;
        if (before.View.gameObject.activeInHierarchy && before.Close != null) Tap(Center(before.Close));
    }

    /// <summary>Taps every revenue icon on screen; true when one was tapped.</summary>
    bool TapRevenueIcons()
    {
        var icons = _host.Find<ObjectIconPopViewManager>()!;
        bool any = false;
        foreach (var icon in icons.Instances.ToList())
        {
            if (!icon || !icon.gameObject.activeInHierarchy) continue;
            var at = Center(icon);
            if (at.X < 0 || at.Y < 0 || at.X > 720 || at.Y > 1280) continue;
            // an icon under something else (a chest's marker at the view's edge) is not what a tap there reaches
            if (EventSystem.current.RaycastInterface(at) is { } top && !top.transform.IsChildOf(icon.transform)) continue;
            int before = icons.Instances.Count;
            Tap(at);
            any |= icons.Instances.Count < before;
        }
        return any;
    }

    /// <summary>Opens the level-up list, buys the first step the coins allow, closes it; true when something was bought.</summary>
    bool BuyFromList()
    {
        var hudButton = _host.FindAll<Button>().FirstOrDefault(b => b.name == "LevelUpButton");
        if (hudButton == null) return false;
        Tap(Center(hudButton));
        var levelUp = _host.Find<LevelUpManager>()!;
        var tabs = levelUp._tabsControl!;
        var list = tabs.Contents[tabs.SelectedIndex];
        _host.RunFrames(1);
        var item = list.ItemViews.FirstOrDefault(i => i.isActiveAndEnabled && i.State?.LevelUpEnable == LevelUpEnableType.WithBuy);
        bool bought = false;
        if (item != null)
        {
            int coins = Coins;
            Tap(Center(item.LevelUpItem!._buyButton!));
            bought = Coins < coins;
        }
        var sheet = tabs.transform.parent!.gameObject;
        var close = sheet.activeInHierarchy ? sheet.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == "Close") : null;
        if (close != null) Tap(Center(close));
        return bought;
    }

    /// <summary>Taps the cheapest affordable marker on screen and buys from the compact view it opens.</summary>
    bool BuyFromMarker()
    {
        var markers = _host.Find<NextUpgradeFieldMarkerManager>()!;
        var levelUp = _host.Find<LevelUpManager>()!;
        var cam = Camera.main!;
        foreach (var (marker, price) in markers.Markers.Where(m => m.Marker && m.Marker.gameObject.activeInHierarchy).OrderBy(m => m.Price))
        {
            if (price > Coins) break;
            var sp = cam.WorldToScreenPoint(marker.transform.position + new Vector3(0, 4, 0));
            var at = new Vector2(sp.X, sp.Y);
            if (sp.Z < 0 || at.X < 0 || at.Y < 0 || at.X > 720 || at.Y > 1280 || EventSystem.current.IsPointerOverInterface(at)) continue;
            Tap(at);
            if (!levelUp._comactViewGroup!.activeInHierarchy) continue;
            int coins = Coins;
            Tap(Center(levelUp._compactLevelUpView!._buyButton!));
            if (levelUp._comactViewGroup.activeInHierarchy) Tap(Center(levelUp._compactViewGroupCloseBtn!));
            if (Coins < coins) return true;
        }
        return false;
    }

    /// <summary>Draws the island's character from the compact offer when it is up; true when one was made.</summary>
    bool DrawOfferedCharacter(CharacterSceneParts parts, CharacterSeriesManager series)
    {
        var offer = series._comactViewGroup!;
        if (!offer.activeInHierarchy) return false;
        int before = series.Humans.Count;
        Tap(Center(series._compactCharacterDrawableView!._buyButton!));
        if (!parts.CreatePanel.DrawPanelGroup.activeSelf) return false;
        Draw(parts.CreatePanel);
        return series.Humans.Count > before;
    }

    [Fact]
    public void A_new_player_reaches_the_unlock_button_of_island_0_and_a_restart_finds_everything_again()
    {
        var watch = Stopwatch.StartNew();
        NewRun();
        var parts = SceneParts.Current!.Get<CharactersScenePart>().Parts;
        var series = _host.Find<CharacterSeriesManager>()!;
        var tasks = _host.Find<StageTaskManager>()!;
        var stage = _host.Find<StageManager>()!;
        var markers = _host.Find<NextUpgradeFieldMarkerManager>(includeInactive: true)!;
        Assert.Equal(300, Coins);

        // the drawing panel is open on the very first start: the free first character
        Assert.True(parts.CreatePanel.DrawPanelGroup.activeSelf);
        Draw(parts.CreatePanel);
        Assert.True(series.Humans.ContainsKey(-1));
        Assert.Equal(300, Coins);
        Assert.DoesNotContain(_host.FindAll<Button>(), b => b.name == "LevelUpButton");

        // the markers are up with the pointing hint over the cheapest; a marker opens the compact view
        _host.Advance(0.5f);
        var nav = _host.Find<MarkerNavigationViewManager>()!;
        Assert.True(nav._markerNav!.activeInHierarchy);
        Assert.NotNull(nav.CurrentMarker);
        var cam = Camera.main!;
        var marker = markers.Markers.Where(m => m.Marker.gameObject.activeInHierarchy && m.Price <= Coins).OrderBy(m => m.Price).First().Marker;
        var sp = cam.WorldToScreenPoint(marker.transform.position + new Vector3(0, 4, 0));
        Tap(new Vector2(sp.X, sp.Y));
        var compact = _host.Find<LevelUpManager>()!._comactViewGroup!;
        Assert.True(compact.activeInHierarchy);
        var compactView = _host.Find<LevelUpManager>()!._compactLevelUpView!;
        Tap(Center(compactView._buyButton!));
        Assert.True(Coins < 300);
        var build = Assert.IsType<BuildTask>(Assert.Single(tasks.Tasks.Concat(tasks.Executers.Select(e => e.CurrentTask)).OfType<BuildTask>()));

        // the character walks there and builds; its progress bar stands over it meanwhile
        var bars = _host.Find<StageProgressViewManager>()!;
        bool sawBar = false;
        for (int i = 0; i < 60 && !stage.FieldDatas.ContainsKey(build.Command.Id); i++)
        {
            _host.Advance(1f);
            sawBar |= bars._instances.Any(v => v.gameObject.activeInHierarchy && v._progress!.fillAmount > 0f);
        }
        Assert.True(stage.FieldDatas.ContainsKey(build.Command.Id));
        Assert.True(sawBar);
        Assert.True(TutorialManager.GetFirstBuildEnd());

        // play on: harvest, buy, draw the island's character, until the island is complete
        var unlock = tasks._unlockNextStageBtn!;
        int revenueTaps = 0, bought = 1, drawn = 0;
        float played = 0;
        while (!unlock.gameObject.activeInHierarchy && played < MaxPlaySeconds)
        {
            _host.Advance(2f);
            played += 2;
            CloseAd();
            PassOnChests();
            if (TapRevenueIcons()) revenueTaps++;
            if (DrawOfferedCharacter(parts, series)) drawn++;
            if (BuyFromMarker() || BuyFromList()) bought++;
        }
        output.WriteLine($"island 0 complete after {played / 60:F0} min of game time: {bought} steps bought, {drawn} characters drawn, " +
                         $"{revenueTaps} harvest rounds, {_taps} taps, {watch.Elapsed.TotalSeconds:F0} s real time");
        if (!unlock.gameObject.activeInHierarchy)
        {
            var dm = _host.Find<StagesDataModelContainer>()!.Model;
            foreach (var s in dm.ReachedIsland!.Values)
                output.WriteLine($"series {s.Info.Id} {s.Info.Name}: {s.CurrentLevel}/{s.Count} next {s.NextCommand?.NeedCoin} {s.NextCommand?.Command.GetType().Name}");
            foreach (var icon in _host.Find<ObjectIconPopViewManager>()!.Instances)
                output.WriteLine($"icon at {Center(icon)} active {icon.gameObject.activeInHierarchy} under {EventSystem.current.RaycastInterface(Center(icon))?.name}");
            foreach (var c in _host.FindAll<Canvas>()) foreach (Transform t in c.transform) if (t.gameObject.activeSelf) output.WriteLine($"open: {c.name}/{t.name}");
            output.WriteLine($"characters {dm.ReachedIslandCharaList.CurrentLevel}/{dm.ReachedIslandCharaList.Count}; pending {_host.Find<LevelUpManager>()!.PendingTasks.Count}; queue {tasks.Tasks.Count}; coins {Coins}");
            foreach (var st in _host.Find<LevelUpManager>()!.States.ToArray()) output.WriteLine($"state {st.Id} {st.Name} {st.LevelUpEnable} {st.CompleteState.GetType().Name}");
        }
        Assert.True(unlock.gameObject.activeInHierarchy, $"no unlock button after {played} s; coins {Coins}");
        Assert.True(revenueTaps > 0 && drawn > 0);
        Assert.True(_host.Find<StagesDataModelContainer>()!.Model.IsReachedIslandComplete);

        // a restart over the same data
        int coins = Coins;
        var fields = stage.FieldDatas.Keys.OrderBy(k => k).ToList();
        var humans = series.Humans.Keys.OrderBy(k => k).ToList();
        NewRun();
        Assert.Equal(coins, Coins);
        Assert.Equal(fields, _host.Find<StageManager>()!.FieldDatas.Keys.OrderBy(k => k));
        Assert.Equal(humans, _host.Find<CharacterSeriesManager>()!.Humans.Keys.OrderBy(k => k));
        Assert.False(SceneParts.Current!.Get<CharactersScenePart>().Parts.CreatePanel.DrawPanelGroup.activeSelf);
        Assert.True(_host.Find<StageTaskManager>()!._unlockNextStageBtn!.gameObject.activeInHierarchy);
    }
}
