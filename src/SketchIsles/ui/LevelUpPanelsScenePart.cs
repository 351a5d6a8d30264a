/*
 * Builds the two level-up panels on a canvas above the heads-up display and connects them to the
 * world's level-up logic. Build first fetches the world and HUD parts, whose LevelUp and Hud must
 * already be filled, then creates the panels, hands their controls over and adds the button
 * listeners. The sheet starts hidden and opens from the HUD button.
 */
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.Services;
using SketchIsles.Stage;

namespace SketchIsles.UI;

/// <summary>The level-up list (a bottom sheet with a tab per island) and the compact single-item view.</summary>
public sealed class LevelUpPanelsScenePart : ScenePart
{
    public Canvas Canvas = null!;
    public CompactViewParts Compact = null!;
    public LevelUpSheetParts Sheet = null!;

    public override void Build(SceneParts parts)
    {
        var levelUp = parts.Get<WorldScenePart>().LevelUp;
        var hud = parts.Get<HudScenePart>().Hud;

        Canvas = LevelUpScreens.CreateCanvas("Panels", sortingOrder: 10);
        Compact = LevelUpScreens.BuildCompactView(Canvas);
        Sheet = LevelUpScreens.BuildLevelUpSheet(Canvas);
        var sheet = Sheet;
        sheet.Root.SetActive(false);
        ModalPanel.Register(sheet.Root, sheet.CloseButton);
        ModalPanel.Register(Compact.Group, Compact.CloseButton, PanelKind.Card);

        levelUp._tabsControl = sheet.Tabs;
        levelUp._comactViewGroup = Compact.Group;
        levelUp._compactViewGroupCloseBtn = Compact.CloseButton;
        levelUp._compactLevelUpView = Compact.View;
        levelUp._badge = hud.Badge;
        levelUp._badgeNumText = hud.BadgeText;
        // A missing adapter or ad manager reads as "not ready" instead of failing.
        levelUp.IsRewardedAdReady = () => InterfaceAdapter.Singleton?.AdManager?.IsRewardedAdReady(0) ?? false;
        levelUp.ShowRewardedAd = reward =>
        {
            if (RewardIntegrator.Singleton != null) RewardIntegrator.Singleton.ShowReward(reward);
        };

        hud.LevelUpOpenButton.onClick.AddListener(() =>
        {
            // The compact card is put away before the sheet opens, and the tab is chosen once the
            // sheet is active.
            levelUp.HideCompactView();
            sheet.Root.SetActive(true);
            levelUp.ShowLatestTab();
        });
        sheet.CloseButton.onClick.AddListener(() => sheet.Root.SetActive(false));
        sheet.Backdrop.onClick.AddListener(() => sheet.Root.SetActive(false));
    }
}
