/*
 * Turns the animals listed in the content into shop items, builds the button, canvas and panel,
 * and hands them all to an AnimalShop component. Build takes the variant, the world root and the
 * HUD from other scene parts, so those must be in place first. The shop runs itself afterwards;
 * only opening and closing the panel is wired here.
 */
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.UI;

namespace SketchIsles.Rewards;

/// <summary>
/// The animal shop: the animals of the content in the first area's scenery (hidden until bought), the shop panel
/// and its button. Outside the first area the button stays hidden and the shop empty.
/// </summary>
public sealed class AnimalShopScenePart : ScenePart
{
    public AnimalShop Shop = null!;
    public Canvas Canvas = null!;
    public AnimalShopPanelParts Panel = null!;
    public Button OpenButton = null!;
    public GameObject Animals = null!;

    public override void Build(SceneParts parts)
    {
        var model = parts.Get<ModelScenePart>();
        var world = parts.Get<WorldScenePart>();
        var hud = parts.Get<HudScenePart>().Hud;

        Animals = new GameObject("Animals");
        Animals.transform.SetParent(world.Root.transform, false);
        var items = new List<AnimalShopItem>();
        var configured = model.Variant.Animals;
        for (int i = 0; i < configured.Count; i++)
        {
            var a = configured[i];
            // Gaps get defaults: a missing or negative price becomes 0, which sells as "Free", and
            // an unlock place without exactly two numbers becomes the first island.
            var item = new AnimalShopItem
            {
                Key = a.Key,
                NeedCoin = Math.Max(0, a.NeedCoin ?? 0),
                UnlockFrom = a.UnlockFrom is { Length: 2 } from ? new StageIndexData(from[0], from[1]) : new StageIndexData(0, 0),
                Icon = AnimalIcons.For(a.Key),
            };
            if (world.Area == 0)
            {
                // the content check refuses a file without a full position
                var p = a.Position is { Length: 3 } at ? new Vector3(at[0], at[1], at[2]) : Vector3.Zero;
                item.AnimalData.Animal = AnimalShopScreens.BuildAnimal(a.Key, p, Animals.transform, i);
            }
            // The order in the content is the order of the cells; entries past the shop's TotalCnt
            // get no cell.
            items.Add(item);
        }

        var (open, badge, finger) = AnimalShopScreens.BuildOpenButton(hud.LeftButtons);
        OpenButton = open;
        open.gameObject.SetActive(world.Area == 0);

        Canvas = LevelUpScreens.CreateCanvas("AnimalShop", sortingOrder: 12);
        Panel = AnimalShopScreens.BuildPanel(Canvas);

        // The shop gets its own object beside the panel, since OnPurchase hides Panel.Root and
        // then starts the spawn routine on the shop.
        var shopGo = new GameObject("AnimalShop");
        shopGo.transform.SetParent(Canvas.transform, false);
        Shop = shopGo.AddComponent<AnimalShop>();
        // These fields must be set before the shop's Start, which builds the cells from them.
        Shop.Items = items;
        Shop._cellsGroup = Panel.Grid;
        Shop._cellPref = Panel.CellTemplate;
        Shop._dMContainer = model.Container;
        Shop._animalSpawnEff = AnimalShopScreens.SpawnEffect();
        // The same root the close button hides, so a purchase closes the panel and clears the view
        // for the spawn.
        Shop._collectionView = Panel.Root;
        Shop._openBtnBadge = badge;
        Shop._openBtnNavFinger = finger;
        Shop._panelNavFinger = Panel.PanelFinger;

        var panel = Panel;
        open.onClick.AddListener(() => panel.Root.SetActive(true));
        Panel.CloseButton.onClick.AddListener(() => panel.Root.SetActive(false));
        Panel.Backdrop.onClick.AddListener(() => panel.Root.SetActive(false));
        Panel.Root.SetActive(false);
        ModalPanel.Register(Panel.Root, Panel.CloseButton);
    }
}
