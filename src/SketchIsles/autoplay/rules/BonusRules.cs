using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Rewards;
using SketchIsles.Stage.Markers;

namespace SketchIsles.Autoplay;

/// <summary>
/// The panels of the bonuses: the offline reward is claimed (doubled by an ad when the bot watches ads), a chest's
/// panel is opened by its ad, and the gift it shows is collected. A panel whose ad gives nothing is left by its
/// other button after a while.
/// </summary>
public sealed class BonusPanelRule : IAutoplayRule
{
    float _adTriedAt = float.NegativeInfinity;
    string _adTriedOn = "";

    /// <summary>Game seconds to wait for an ad to pay before giving up on it.</summary>
    const float AdPatience = 6f;

    public bool TryAct(AutoplayContext c)
    {
        var chest = SceneReader.Part<TreasureChestScenePart>();
        if (c.Button(chest?.PanelAfter.Clickable) is { } collect)
        {
            c.Tap(collect.Centre, "collect the chest's coins");
            return true;
        }
        // the chest's claim is its ad button: watching is how it opens
        if (c.Button(chest?.PanelBefore.Claim) is { } open)
        {
            if (TryAd(c, "chest", open.Centre, "watch the chest's ad")) return true;
            if (c.Button(chest?.PanelBefore.Close) is { } close)
            {
                c.Tap(close.Centre, "leave a chest whose ad gives nothing");
                return true;
            }
        }
        var offline = SceneReader.Part<OfflineRewardScenePart>()?.Panel;
        if (c.Button(offline?.Claim) is { } claim)
        {
            if (c.Options.WatchAds && c.Button(offline?.Claim2x) is { } twice && TryAd(c, "offline", twice.Centre, "watch the ad for twice the offline coins"))
                return true;
            c.Tap(claim.Centre, "claim the offline coins");
            return true;
        }
        return false;
    }

    /// <summary>Taps an ad button once, then waits for it to pay; false once the wait is over.</summary>
    bool TryAd(AutoplayContext c, string panel, Vector2 at, string what)
    {
        if (_adTriedOn != panel || c.Now - _adTriedAt > AdPatience * 2f)
        {
            _adTriedOn = panel;
            _adTriedAt = c.Now;
            c.Tap(at, what);
            return true;
        }
        if (c.Now - _adTriedAt < AdPatience) return true;
        _adTriedOn = "";
        return false;
    }
}

/// <summary>Chests and grass bundles drifting by: their icons are tapped as soon as they are in reach.</summary>
public sealed class DriftingBonusRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        var chests = SceneReader.Part<TreasureChestScenePart>()?.Icons.transform;
        var grass = SceneReader.Part<GrassStreamScenePart>()?.Icons.transform;
        foreach (var icon in Object.FindObjectsOfType<IconPop>())
        {
            if (!icon.isActiveAndEnabled || icon.transform is not RectTransform rt) continue;
            var holder = icon.transform.parent;
            string? what = holder == null ? null : holder == chests ? "open a drifting chest" : holder == grass ? "take a grass bundle" : null;
            if (what == null) continue;
            if (SceneReader.TapPoint(rt.GetScreenRect(), icon.transform) is { } p)
            {
                c.Tap(p, what);
                return true;
            }
        }
        return false;
    }
}
