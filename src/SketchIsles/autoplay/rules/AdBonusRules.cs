using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Rewards;

namespace SketchIsles.Autoplay;

/// <summary>
/// The bonus panels that cover the game: the login bonus (claimed twice with an ad when the bot watches ads), the
/// roulette wheel (free spin, a second spin for an ad, then close) and the gift cards (tapped to collect).
/// </summary>
public sealed class GiftAndWheelRule : IAutoplayRule
{
    /// <summary>The bot takes ad offers when it watches ads (on the command line: --ads instant).</summary>
    public static bool TakesAds(AutoplayContext c) => c.Options.WatchAds;

    float _adTriedAt = -1f;

    public bool TryAct(AutoplayContext c)
    {
        if (SceneReader.Part<LoginBonusScenePart>()?.UI is { } login && SceneReader.Shown(login.gameObject))
        {
            // a 2x that brought no ad within a few seconds falls back to the plain claim
            bool adStale = _adTriedAt >= 0 && c.Now - _adTriedAt > 5f;
            if (TakesAds(c) && !adStale && _adTriedAt < 0 && c.Button(login._rewardBtn) is { } twice)
            {
                _adTriedAt = c.Now;
                c.Tap(twice.Centre, "claim the login bonus twice with an ad");
                return true;
            }
            if ((!TakesAds(c) || adStale) && c.Button(login._claimBtn) is { } claim)
            {
                c.Tap(claim.Centre, "claim the login bonus");
                return true;
            }
            return true; // the claimed panel closes by itself
        }
        _adTriedAt = -1f;
        if (SceneReader.Part<RouletteScenePart>()?.Screens is { } wheel && SceneReader.Shown(wheel.Panel))
        {
            if (c.Button(wheel.Spin) is { } spin) { c.Tap(spin.Centre, "spin the roulette"); return true; }
            if (TakesAds(c) && c.Button(wheel.Spin2nd) is { } again && !SceneReader.Shown(wheel.NoThanks.gameObject))
            {
                c.Tap(again.Centre, "spin the roulette again for an ad");
                return true;
            }
            if (c.Button(wheel.NoThanks) is { } close) { c.Tap(close.Centre, "close the roulette"); return true; }
            return true; // spinning
        }
        foreach (var card in new[] { SceneReader.Part<DailyGiftScenePart>()?.Panel, SceneReader.Part<InterstitialGiftScenePart>()?.After })
            if (c.Button(card?.Clickable) is { } gift)
            {
                c.Tap(gift.Centre, "collect a gift");
                return true;
            }
        return false;
    }
}

/// <summary>
/// Offers that cost an ad: the sliding roulette button, the three boosts and the character gift (an interstitial).
/// Only when the bot watches ads; without ads they are left alone. The grass button gets a tap now and then.
/// </summary>
public sealed class AdOfferRule : IAutoplayRule
{
    float _nextGrass;
    float _nextOffer;

    public bool TryAct(AutoplayContext c)
    {
        if (GiftAndWheelRule.TakesAds(c) && c.Now >= _nextOffer)
        {
            foreach (var (button, name) in Offers())
            {
                if (c.Button(button) is not { } offer || !Settled(offer.Button)) continue;
                // give the ad a moment before the next offer
                _nextOffer = c.Now + 3f;
                c.Tap(offer.Centre, "take a bonus offer: " + name);
                return true;
            }
        }
        if (c.Now >= _nextGrass && c.Button(SceneReader.Part<BoostsScenePart>()?.TapAndGet._button) is { } grass)
        {
            _nextGrass = c.Now + 15f;
            c.Tap(grass.Centre, "tap the grass button");
            return true;
        }
        return false;
    }

    /// <summary>The ad offers in the order the bot takes them, with the names its log gives them.</summary>
    static IEnumerable<(Button? Button, string Name)> Offers()
    {
        var boosts = SceneReader.Part<BoostsScenePart>();
        yield return (SceneReader.Part<RouletteScenePart>()?.Screens.SlidingButton._triggerBtn, "roulette");
        yield return (boosts?.Revenue._triggerBtn, "revenue boost");
        yield return (boosts?.Speed._triggerBtn, "speed boost");
        yield return (boosts?.AutoTap._triggerBtn, "auto-tap boost");
        yield return (SceneReader.Part<InterstitialGiftScenePart>()?.Before.Clickable, "gift with a character");
    }

    /// <summary>Fully in (not sliding or growing), as a player would wait for.</summary>
    static bool Settled(Button b)
    {
        var root = b.transform;
        return root.localScale.X >= 0.999f && (root.GetComponent<RouletteRewardBtn>() is not { } r || r.IsShown)
            && (root.GetComponent<SpeedUpRewardBtn>() is not { } s || s.IsShown);
    }
}
