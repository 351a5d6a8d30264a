/*
 * Builds the animal shop in code: the panel with its grid, the button that opens it, the animals
 * in the world and the spawn particles. BuildPanel lays out the screen, has BuildCellTemplate make
 * one cell inside the grid, and returns the pieces the caller has to reach as an
 * AnimalShopPanelParts. No click handler is attached and nothing is remembered between calls, so
 * behaviour and showing or hiding are up to whoever receives the results. Children are created
 * from back to front, which makes the order of the statements part of the look.
 */
using System.Numerics;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.UI;
using static SketchIsles.UI.UIBuilder;

namespace SketchIsles.Rewards;

/// <summary>The shop panel's parts.</summary>
public sealed class AnimalShopPanelParts
{
    /// <summary>
    /// Parent of both the shade and the panel, so switching it off hides the whole shop. BuildPanel
    /// returns it still active.
    /// </summary>
    public GameObject Root = null!;
    public RectTransform Grid = null!;
    /// <summary>
    /// A child of Grid itself, not a detached template, so code that walks the grid's children
    /// meets it too.
    /// </summary>
    public AnimalShopItemView CellTemplate = null!;
    public Button CloseButton = null!;
    public Button Backdrop = null!;
    public RectTransform PanelFinger = null!;
}

/// <summary>The shop panel with its grid of cells, its button on the display, and the animals in the world.</summary>
public static class AnimalShopScreens
{
    /// <summary>
    /// Sized with the panel: three columns of 300 and two gaps of 25 make 950, exactly the panel's
    /// 1010 less the grid's margins of 30 on both sides. A wider cell needs a wider panel or fewer
    /// columns.
    /// </summary>
    public static readonly Vector2 CellSize = new(300, 330);

    public static AnimalShopPanelParts BuildPanel(Canvas canvas)
    {
        var parts = new AnimalShopPanelParts();
        var root = Fill("AnimalShop", canvas.transform);
        parts.Root = root.gameObject;
        // Comes before the panel so that the panel draws over it, and hangs from the root rather
        // than the safe area so that the shade reaches the screen edges.
        var backdrop = Fill("Backdrop", root);
        Image(backdrop, new Color(0, 0, 0, 0.35f));
        parts.Backdrop = backdrop.gameObject.AddComponent<Button>();
        parts.Backdrop.transition = Selectable.Transition.None;

        var safe = Fill("SafeArea", root);
        safe.gameObject.AddComponent<SafeArea>();
        var panel = Box("Panel", safe, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1010, 1620));
        panel.gameObject.AddComponent<FitInside>();
        Image(panel, UIColors.Panel, 56);
        // The title strip runs from 20 to 130 below the panel's top. Its right end stops 200 short
        // of the edge to stay clear of the close button, which takes up the outer 140.
        Label(Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(48, -130), new Vector2(-200, -20)),
            $"{Icons.Paw}  Animals", 62, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);
        var close = Box("Close", panel, new Vector2(1, 1), new Vector2(-30, -24), new Vector2(110, 110));
        parts.CloseButton = UIBuilder.Button(close, UIColors.Badge, 55);
        Label(Fill("X", close), Icons.Times, 60, Color.white, bold: true);

        // The top margin of 150 starts the cells 20 below the title strip.
        var grid = Node("Cells", panel, Vector2.Zero, Vector2.One, new Vector2(30, 30), new Vector2(-30, -150));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = CellSize;
        layout.spacing = new Vector2(25, 25);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        parts.Grid = grid;
        parts.CellTemplate = BuildCellTemplate(grid);

        // Hangs from the panel and not from the grid, otherwise the layout group would place it as
        // one more cell. Being created last, it draws over the cells.
        parts.PanelFinger = Box("CellFinger", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        WorldOverlayTemplates.PointingHand(parts.PanelFinger, down: false);
        parts.PanelFinger.gameObject.SetActive(false);
        return parts;
    }

    /// <summary>
    /// Makes one cell holding the parts for all its states and hands them to the view by reference.
    /// Only the bought mark and the coming-soon group start hidden; price, lock and badge are left
    /// active, and choosing between them is not done here.
    /// </summary>
    static AnimalShopItemView BuildCellTemplate(Transform parent)
    {
        // Both anchors are at zero, so the offsets give the cell its size directly; its place
        // comes from the grid's layout.
        var rt = Node("CellTemplate", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, CellSize);
        Image(rt, Color.white, 36);
        var button = rt.gameObject.AddComponent<Button>();
        button.transition = Selectable.Transition.None;

        // A square of 200 by 200, starting 30 below the cell's top. Its images ignore raycasts so
        // that a tap reaches the button on the cell.
        var pictureBack = Node("PictureBack", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-100, -230), new Vector2(100, -30));
        var picture = Image(Fill("Picture", pictureBack), Color.white, 0, raycast: false);
        picture.preserveAspect = true;
        var soldOut = Box("Bought", pictureBack, new Vector2(1, 0), new Vector2(-10, 16), new Vector2(64, 64));
        Image(soldOut, UIColors.Green, 32, raycast: false);
        Label(Fill("Check", soldOut), Icons.Check, 38, Color.white, bold: true);
        soldOut.gameObject.SetActive(false);

        // Reaches 44 down and so overlaps the picture square by 14; it is created later to keep
        // the text on top.
        var island = Label(Node("Island", rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(14, -44), new Vector2(-14, -6)),
            "", 32, UIColors.InkSoft, TextAnchor.MiddleLeft, bold: true);

        // The coin glyph and the amount are children of this strip, so switching off the one group
        // removes all of the price.
        var price = Node("Price", rt, new Vector2(0, 0), new Vector2(1, 0), new Vector2(24, 16), new Vector2(-24, 90));
        Image(price, UIColors.Coin, 30, raycast: false);
        Label(Node("Coin", price, Vector2.Zero, new Vector2(0.3f, 1), Vector2.Zero, Vector2.Zero), Icons.Coins, 40, UIColors.AccentDark, bold: true);
        var priceText = Label(Node("Amount", price, new Vector2(0.3f, 0), Vector2.One, Vector2.Zero, new Vector2(-8, 0)), "", 42, UIColors.Ink, TextAnchor.MiddleLeft, bold: true);

        var lockRt = Box("Lock", rt, new Vector2(0.5f, 0), new Vector2(0, 54), new Vector2(80, 80));
        // This image is fully transparent and only gives the view an Image to hold. The visible
        // lock is the Glyph child, so hiding the lock means switching off the object, not just
        // this component.
        var lockImage = Image(lockRt, Color.clear, 0, raycast: false);
        Label(Fill("Glyph", lockRt), Icons.Lock, 56, UIColors.InkSoft, bold: true);

        var badge = Box("Badge", rt, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(44, 44));
        var badgeImage = Image(badge, UIColors.Badge, 22, raycast: false);
        Label(Fill("Mark", badge), "!", 32, Color.white, bold: true);

        // Covers the cell's area but has no background, so whatever lies beneath still shows
        // unless it is hidden as well.
        var soon = Node("ComingSoon", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label(Node("Question", soon, new Vector2(0, 0.35f), Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Question, 110, UIColors.PanelShade, bold: true);
        Label(Node("Text", soon, new Vector2(0, 0.25f), new Vector2(1, 0.45f), Vector2.Zero, Vector2.Zero), "Coming soon", 36, UIColors.InkSoft, bold: true);
        soon.gameObject.SetActive(false);

        var view = rt.gameObject.AddComponent<AnimalShopItemView>();
        view._Image = picture;
        view._IslandTxt = island;
        view._NeedCoinTxt = priceText;
        view._NeedCoinTxtGroup = price.gameObject;
        view._ComingSoonImageGroup = soon.gameObject;
        view._Button = button;
        button.gameObject.AddComponent<DisabledHint>();
        view._LockIcon = lockImage;
        view._Badge = badgeImage;
        view._SoldOutMark = soldOut.gameObject;
        return view;
    }

    /// <summary>The shop button for the left column, with its badge and its pointing finger.</summary>
    public static (Button button, GameObject badge, GameObject finger) BuildOpenButton(RectTransform column)
    {
        var open = Box("AnimalShopButton", column, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        // Matches the button's own height, so a layout group on the column reserves the right
        // room.
        open.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
        var button = UIBuilder.Button(open, Color.FromHex("#E0883A"), 75);
        Label(Node("Icon", open, new Vector2(0, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero), Icons.Paw, 60, Color.white, bold: true, outline: UIColors.Ink);
        Label(Node("Label", open, Vector2.Zero, new Vector2(1, 0.34f), Vector2.Zero, Vector2.Zero), "Animals", 28, Color.white, bold: true, outline: UIColors.Ink);
        var badge = Box("Badge", open, new Vector2(1, 1), new Vector2(10, 10), new Vector2(56, 56));
        Image(badge, UIColors.Badge, 28, raycast: false);
        Label(Fill("Mark", badge), "!", 38, Color.white, bold: true);
        badge.gameObject.SetActive(false);
        // A child of the button, so it disappears together with it.
        var finger = Box("Finger", open, new Vector2(1, 0.5f), new Vector2(80, 0), new Vector2(110, 110));
        WorldOverlayTemplates.PointingHand(finger, down: false);
        finger.localEulerAngles = new Vector3(0, 0, 90);
        finger.gameObject.SetActive(false);
        return (button, badge.gameObject, finger.gameObject);
    }

    /// <summary>An animal of the shop in the world at <paramref name="position"/>, on a little islet unless it swims; hidden.</summary>
    public static GameObject BuildAnimal(string kind, Vector3 position, Transform parent, int index)
    {
        var model = AnimalModels.Create(kind);
        var go = new GameObject("Animal " + kind);
        // Parented first without keeping the world place; the position set next is in world space,
        // wherever the parent stands.
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        // turned a little toward the camera so the face shows
        go.transform.rotation = Quat.Euler(0, index % 2 == 0 ? 25f : 155f, 0);
        // Doubles the children too: an islet 8.6 wide in its model comes out 17.2 wide under an
        // unscaled parent.
        go.transform.localScale = Vector3.One * 2f;
        if (!model.Swims)
        {
            // Attached beside the body, not under it, so moving the body leaves the ground still.
            var islet = new GameObject("Islet");
            islet.transform.SetParent(go.transform, false);
            islet.AddComponent<MeshRenderer>().model = new ProceduralModel("islet",
                Primitive.Cylinder(new Vector3(0, -1.6f, 0), new Vector3(8.6f, 2.6f, 8.6f), Color.FromHex("#EAD9A6")),
                Primitive.Cylinder(new Vector3(0, -0.4f, 0), new Vector3(7.6f, 0.8f, 7.6f), Color.FromHex("#86C25A")),
                Primitive.Sphere(new Vector3(-2.6f, 0, 1.8f), new Vector3(1.6f, 1.2f, 1.6f), Color.FromHex("#6FAE4A")),
                Primitive.Sphere(new Vector3(2.4f, 0, 2.2f), new Vector3(1.2f, 0.9f, 1.2f), Color.FromHex("#6FAE4A")));
        }
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<MeshRenderer>().model = model.Body;
        // A child of the body, so it follows every body movement, with its origin on the pivot so
        // that it turns there.
        var head = new GameObject("Head");
        head.transform.SetParent(body.transform, false);
        head.transform.localPosition = model.HeadPivot;
        head.AddComponent<MeshRenderer>().model = model.Head;
        var idle = go.AddComponent<AnimalIdle>();
        idle.Body = body.transform;
        idle.Head = head.transform;
        idle.Swims = model.Swims;
        // Gives neighbours different phases (0, 1.37, 2.74 for the first three) so that they do
        // not move in step.
        idle.Phase = index * 1.37f;
        go.SetActive(false);
        return go;
    }

    /// <summary>The spawn sparkle: gold and white stars rising around the spot.</summary>
    public static ParticleEffect SpawnEffect()
    {
        // Each call makes a new effect, so a caller that spawns often should keep the one it got.
        var fx = Templates.Create("Animal spawn effect").AddComponent<ParticleEffect>();
        fx.count = 70;
        fx.shape = ParticleShape.Cone;
        fx.coneAngle = 60f;
        fx.speedMin = 6f;
        fx.speedMax = 20f;
        fx.lifetimeMin = 0.6f;
        fx.lifetimeMax = 1.4f;
        fx.gravity = 4f;
        fx.drag = 1.5f;
        fx.startSize = 2.4f;
        fx.endSize = 0.2f;
        fx.colors = [UIColors.Coin, Color.white, Color.FromHex("#FF9ECF"), Color.FromHex("#9EE6FF")];
        return fx;
    }
}
