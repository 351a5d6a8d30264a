using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Scene;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// The missions: the manager that counts (made before anything can count), its standard ladders, the list sheet and
/// its button with the badge on the left of the display.
/// </summary>
public sealed class MissionsScenePart : ScenePart
{
    public MissionManager Manager = null!;
    public MissionGenerator Generator = null!;
    public MissionView View = null!;
    public Canvas Canvas = null!;
    public MissionSheetParts Sheet = null!;
    public Button OpenButton = null!;
    public GameObject Badge = null!;
    public Text BadgeText = null!;

    public override void Build(SceneParts parts)
    {
        var go = new GameObject("MissionManager");
        Manager = go.AddComponent<MissionManager>();
        Generator = go.AddComponent<MissionGenerator>();
        Generator._target = Manager;
        Generator.Init();

        var hud = parts.Get<HudScenePart>().Hud;
        (OpenButton, Badge, BadgeText) = MissionScreens.BuildOpenButton(hud.LeftButtons);

        // over the level-up panels; the coin burst over the sheet
        Canvas = LevelUpScreens.CreateCanvas("Missions", sortingOrder: 12);
        Sheet = MissionScreens.BuildSheet(Canvas);
        Sheet.RewardEffect = WorldOverlayTemplates.BuildCoinBurst(Canvas, null);
        Sheet.Root.SetActive(false);
        ModalPanel.Register(Sheet.Root, Sheet.CloseButton);

        var viewGo = new GameObject("MissionView");
        viewGo.transform.SetParent(Canvas.transform, false);
        View = viewGo.AddComponent<MissionView>();
        View._manager = Manager;
        View._listItemParent = Sheet.Content;
        View._listItemPref = Sheet.RowTemplate;
        View._rewardGrassAnimator = Sheet.RewardEffect;
        View._badge = Badge;
        View._badgeNum = BadgeText;

        var sheet = Sheet;
        OpenButton.onClick.AddListener(() => sheet.Root.SetActive(true));
        Sheet.CloseButton.onClick.AddListener(() => sheet.Root.SetActive(false));
        Sheet.Backdrop.onClick.AddListener(() => sheet.Root.SetActive(false));
    }
}
