/*
 * Builds the panels canvas and hands its widgets to the level-up manager, which is required here
 * together with the HUD, so both must be in the context first. The HUD button opens the sheet,
 * while the sheet's close button and backdrop both hide it. The canvas and both views go into the
 * context, where BuildTasks looks for the canvas and the compact view.
 */
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Services;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Scene;

public static partial class GameScene
{
    /// <summary>The level-up list (a bottom sheet with a tab per island) and the compact single-item view.</summary>
    static partial void BuildPanels(SceneContext ctx)
    {
        var levelUp = ctx.Require<LevelUpManager>("levelUpManager");
        var hud = ctx.Require<HudParts>("hud");

        var canvas = LevelUpScreens.CreateCanvas("Panels", sortingOrder: 10);
        ctx.Set("panelsCanvas", canvas);

        var compact = LevelUpScreens.BuildCompactView(canvas);
        var sheet = LevelUpScreens.BuildLevelUpSheet(canvas);
        sheet.Root.SetActive(false);

        levelUp._tabsControl = sheet.Tabs;
        levelUp._comactViewGroup = compact.Group;
        levelUp._compactViewGroupCloseBtn = compact.CloseButton;
        levelUp._compactLevelUpView = compact.View;
        levelUp._badge = hud.Badge;
        levelUp._badgeNumText = hud.BadgeText;
        // Both ad hooks look the singletons up on each call: without an ad manager the answer is
        // false, and without an integrator the reward request is dropped.
        levelUp.IsRewardedAdReady = () => InterfaceAdapter.Singleton?.AdManager?.IsRewardedAdReady(0) ?? false;
        levelUp.ShowRewardedAd = reward =>
        {
            if (RewardIntegrator.Singleton != null) RewardIntegrator.Singleton.ShowReward(reward);
        };

        hud.LevelUpOpenButton.onClick.AddListener(() =>
        {
            levelUp.HideCompactView();
            sheet.Root.SetActive(true);
            levelUp.ShowLatestTab();
        });
        sheet.CloseButton.onClick.AddListener(() => sheet.Root.SetActive(false));
        sheet.Backdrop.onClick.AddListener(() => sheet.Root.SetActive(false));

        ctx.Set("levelUpSheet", sheet);
        ctx.Set("compactView", compact);
    }
}
