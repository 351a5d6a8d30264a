using SketchIsles.Rewards;
using SketchIsles.Scene;

namespace SketchIsles.Autoplay;

/// <summary>
/// Mission rewards: when the missions button shows its badge, open the list, claim every lit row (scrolling to it),
/// then close the list.
/// </summary>
public sealed class MissionClaimRule : IAutoplayRule
{
    public bool TryAct(AutoplayContext c)
    {
        if (SceneParts.Current?.Find<MissionsScenePart>() is not { } part) return false;
        if (part.Sheet.Root.activeInHierarchy)
        {
            foreach (var row in part.View.Rows)
            {
                if (!row.isActiveAndEnabled || !row.CanComplete) continue;
                if (c.Button(row._completeBtn) is { } claim)
                {
                    c.ResetScroll();
                    c.Tap(claim.Centre, $"claim a mission reward of {row.RewardAmount}");
                    return true;
                }
                if (c.ScrollToward(row.transform)) return true;
            }
            c.ResetScroll();
            if (c.Button(part.Sheet.CloseButton) is { } close)
            {
                c.Tap(close.Centre, "close the missions");
                return true;
            }
            return false;
        }
        if (part.Badge.activeInHierarchy && c.Button(part.OpenButton) is { } open)
        {
            c.Tap(open.Centre, "open the missions");
            return true;
        }
        return false;
    }
}

/// <summary>
/// Animals: when the shop button says something can be bought, open the shop and buy the first animal the wallet
/// pays for, or close it again and leave it a while.
/// </summary>
public sealed class AnimalBuyRule : IAutoplayRule
{
    public float RestSeconds = 30f;
    float _restUntil;

    public bool TryAct(AutoplayContext c)
    {
        if (SceneParts.Current?.Find<AnimalShopScenePart>() is not { } part) return false;
        if (part.Panel.Root.activeInHierarchy)
        {
            foreach (var cell in part.Shop.Cells)
            {
                if (cell._State != AnimalShopItemView.State.Unlocked || cell._Data is not { } item) continue;
                if (item.NeedCoin > c.Coins || c.Button(cell._Button) is not { } buy) continue;
                c.Tap(buy.Centre, item.IsFree ? $"take the free {item.Key}" : $"buy the {item.Key} for {item.NeedCoin}");
                return true;
            }
            _restUntil = c.Now + RestSeconds;
            if (c.Button(part.Panel.CloseButton) is { } close)
            {
                c.Tap(close.Centre, "close the animal shop");
                return true;
            }
            return false;
        }
        if (c.Now >= _restUntil && part.Shop._openBtnBadge is { } badge && badge.activeInHierarchy && c.Button(part.OpenButton) is { } open)
        {
            c.Tap(open.Centre, "open the animal shop");
            return true;
        }
        return false;
    }
}
