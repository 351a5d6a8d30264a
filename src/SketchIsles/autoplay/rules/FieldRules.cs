using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>
/// Field steps (builds and upgrades): the cheapest one the coins pay for in the list or the compact view, else the
/// list opened from the bar, else the cheapest marker over the island. An ad pays only when coins pay for nothing.
/// </summary>
public sealed class FieldStepRule : IAutoplayRule
{
    /// <summary>Game seconds an offer that could not be reached is left alone.</summary>
    public float RestSeconds = 20f;

    // A marker whose step the compact view then did not sell (it needs more characters, say) rests a while.
    readonly Dictionary<TappableObject, float> _restingMarkers = new();
    TappableObject? _lastMarker;
    readonly Dictionary<LevelUpItemView, float> _restingItems = new();
    float _listRestUntil;

    public bool TryAct(AutoplayContext c)
    {
        int coins = c.Coins;
        LevelUpItemView? best = null;
        int bestPrice = int.MaxValue;
        bool bestByAd = true;
        foreach (var view in Object.FindObjectsOfType<LevelUpItemView>())
        {
            if (!view.isActiveAndEnabled || view._buyButton == null || CharacterStepRule.IsCharacterItem(view)) continue;
            if (view.State is not { CompleteState: CompleteState.NotComplete nc } state || !c.Takes(state.LevelUpEnable)) continue;
            bool byAd = state.LevelUpEnable == LevelUpEnableType.WithAd;
            if (!byAd && nc.NextCoin > coins) continue;
            if (_restingItems.TryGetValue(view, out var until) && c.Now < until) continue;
            if (best == null || (bestByAd && !byAd) || (bestByAd == byAd && nc.NextCoin < bestPrice))
            {
                best = view;
                bestPrice = nc.NextCoin;
                bestByAd = byAd;
            }
        }
        if (best != null)
        {
            if (c.Button(best._buyButton) is { } buy)
            {
                _lastMarker = null;
                c.ResetScroll();
                if (bestByAd) c.CountAdStep();
                _listRestUntil = 0;
                c.Tap(buy.Centre, bestByAd ? "take a step for an ad" : $"buy a step for {bestPrice}");
                return true;
            }
            // out of sight in a scrolling list: drag it toward the middle of the list, a few times at most
            if (c.ScrollToward(best.transform)) return true;
            // it cannot be reached (something covers it): leave it for a while
            _restingItems[best] = c.Now + RestSeconds;
            if (c.Options.Verbose) Log.Info($"autoplay {c.Now:0.0}: the step for {bestPrice} of {best.gameObject.name} is out of reach");
            c.ResetScroll();
        }
        else c.ResetScroll();

        if (_lastMarker != null)
        {
            _restingMarkers[_lastMarker] = c.Now + RestSeconds;
            _lastMarker = null;
        }
        // open the list from the bar when it has something to buy; before that the markers over the island
        var hud = SceneReader.Part<HudScenePart>()?.Hud;
        if (c.Button(hud?.LevelUpOpenButton) is { } open && c.Now >= _listRestUntil && (StepAffordable(coins, c.Options.WatchAds) || SceneReader.Shown(hud?.Badge)))
        {
            // opened for its badge and nothing there to take: leave the list closed a while
            _listRestUntil = c.Now + RestSeconds;
            c.Tap(open.Centre, "open the level-up list");
            return true;
        }
        if (CheapestMarker(c, coins) is { } marker)
        {
            c.Tap(marker, "tap a marker over the island");
            _lastMarker = MarkerAt(marker);
            return true;
        }
        return false;
    }

    /// <summary>What the list would offer: some field step the coins pay for (as its badge tells a player).</summary>
    static bool StepAffordable(int coins, bool ads)
    {
        var levelUp = SceneReader.Part<WorldScenePart>()?.LevelUp;
        if (levelUp == null) return false;
        foreach (var s in levelUp.States)
            if (s.LevelUpEnable == LevelUpEnableType.WithBuy && s.CompleteState is CompleteState.NotComplete nc && nc.NextCoin <= coins) return true;
            else if (ads && s.LevelUpEnable == LevelUpEnableType.WithAd) return true;
        return false;
    }

    /// <summary>The screen point of the shown marker with the lowest price the coins can pay.</summary>
    Vector2? CheapestMarker(AutoplayContext c, int coins)
    {
        var markers = SceneReader.Part<IslandWorkScenePart>()?.Markers;
        var cam = Camera.main;
        if (markers == null || cam == null) return null;
        Vector2? best = null;
        int bestPrice = int.MaxValue;
        foreach (var (marker, price) in markers.Markers)
        {
            if (!marker || !marker.gameObject.activeInHierarchy || price > coins || price >= bestPrice) continue;
            if (_restingMarkers.TryGetValue(marker, out var until) && c.Now < until) continue;
            var p3 = cam.WorldToScreenPoint(marker.transform.position);
            if (p3.Z <= 0) continue;
            var p = new Vector2(p3.X, p3.Y);
            if (!SceneReader.OnScreen(p) || EventSystem.current.IsPointerOverInterface(p)) continue;
            best = p;
            bestPrice = price;
        }
        return best;
    }

    static TappableObject? MarkerAt(Vector2 screen)
    {
        var markers = SceneReader.Part<IslandWorkScenePart>()?.Markers;
        var cam = Camera.main;
        if (markers == null || cam == null) return null;
        foreach (var (m, _) in markers.Markers)
        {
            if (!m) continue;
            var p = cam.WorldToScreenPoint(m.transform.position);
            if (Vector2.Distance(new Vector2(p.X, p.Y), screen) < 0.5f) return m;
        }
        return null;
    }
}

/// <summary>Nothing else to do: put away a list or compact view so that the world stays in reach.</summary>
public sealed class ClosePanelRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (!SceneReader.Shown(SceneReader.Part<LevelUpPanelsScenePart>()?.Sheet.Root) && DrawCharacterRule.ShownDrawPanel() != null) return false;
        var closes = CloseButtons();
        foreach (var b in c.Buttons)
            if (closes.Contains(b.Button))
            {
                c.Tap(b.Centre, "close a panel");
                return true;
            }
        return false;
    }

    /// <summary>
    /// The close buttons of the lists, offers and panels the game opens over the world, and of the ads that cover it
    /// (the map stays open: it is how the bot would leave an area).
    /// </summary>
    static HashSet<Button> CloseButtons()
    {
        var closes = new List<Button?>();
        if (SceneReader.Part<LevelUpPanelsScenePart>() is { } panels) closes.AddRange([panels.Sheet.CloseButton, panels.Compact.CloseButton]);
        if (SceneReader.Part<IslandWorkScenePart>() is { } work) closes.AddRange([work.Offer.CloseButton, work.CharacterList.CloseButton]);
        if (SceneReader.Part<CharactersScenePart>()?.Parts is { } chars)
            foreach (var p in new[] { chars.CreatePanel, chars.RedrawPanel })
                if (p != null) closes.Add(p.CloseBtn);
        closes.Add(SceneReader.Part<MissionsScenePart>()?.Sheet.CloseButton);
        closes.Add(SceneReader.Part<AnimalShopScenePart>()?.Panel.CloseButton);
        closes.Add(SceneReader.Part<TravelBoatScenePart>()?.Panel.Close);
        closes.Add(SceneReader.Part<PlatformScenePart>()?.SettingsCloseButton);
        foreach (var card in Object.FindObjectsOfType<SimulatedAdCard>()) closes.Add(card.closeButton);
        foreach (var popUp in Object.FindObjectsOfType<PopUpAdBreak>()) closes.Add(popUp.closeButton);
        return closes.OfType<Button>().ToHashSet();
    }
}
