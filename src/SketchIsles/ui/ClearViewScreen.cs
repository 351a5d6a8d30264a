using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;

namespace SketchIsles.UI;

/// <summary>
/// The two "finished" screens: the banner over a finished area while the next-area sequence plays, and the final
/// view once every island of every area is complete. Both start hidden; the game shows them.
/// </summary>
public static partial class ClearViewScreen
{
    static readonly Color Gold = Color.FromHex("#FFD23F");

    /// <summary>The banner shown over a finished area (it lets taps through to the picker and the world).</summary>
    public static GameObject BuildAreaClearPanel(Transform canvas)
    {
        var root = AreaMapScreen.Stretch("AreaClearPanel", canvas);
        var ribbon = AreaMapScreen.Element<Image>("Ribbon", root, new Vector2(0.5f, 1), new Vector2(900, 220), new Vector2(0, -220));
        ribbon.color = Color.FromHex("#FF8A3D");
        ribbon.cornerRadius = 40;
        ribbon.raycastTarget = false;
        AreaMapScreen.Label(ribbon.transform, $"{Icons.Star}  Area complete!  {Icons.Star}", 72, Color.white, new Vector2(0, 30), bold: true, outline: true)
            .rectTransform.sizeDelta = new Vector2(860, 100);
        AreaMapScreen.Label(ribbon.transform, "A new sea is waiting", 40, Color.white, new Vector2(0, -56))
            .rectTransform.sizeDelta = new Vector2(860, 60);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The final view: every island of every area is complete. It covers the world and takes every tap.</summary>
    public static GameObject BuildFinalClearView(Transform canvas)
    {
        var root = AreaMapScreen.Stretch("ClearView", canvas);
        var dim = root.gameObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.1f, 0.2f, 0.55f);
        var card = AreaMapScreen.Element<Image>("Card", root, new Vector2(0.5f, 0.5f), new Vector2(900, 900));
        card.color = AreaMapScreen.Card;
        card.cornerRadius = 56;
        var badge = AreaMapScreen.Element<Image>("Badge", card.transform, new Vector2(0.5f, 1), new Vector2(300, 300), new Vector2(0, 120));
        badge.color = Color.FromHex("#FF8A3D");
        badge.cornerRadius = 150;
        AreaMapScreen.Label(badge.transform, Icons.Trophy, 170, Gold, new Vector2(0, 0), outline: true);
        AreaMapScreen.Label(card.transform, "All islands complete!", 70, AreaMapScreen.Ink, new Vector2(0, 120), bold: true)
            .rectTransform.sizeDelta = new Vector2(860, 100);
        AreaMapScreen.Label(card.transform, "Every area is built and lived in.", 42, AreaMapScreen.Ink, new Vector2(0, 0))
            .rectTransform.sizeDelta = new Vector2(860, 60);
        AreaMapScreen.Label(card.transform, "Thank you for playing Sketch Isles", 42, AreaMapScreen.Ink, new Vector2(0, -80))
            .rectTransform.sizeDelta = new Vector2(860, 60);
        AreaMapScreen.Label(card.transform, $"{Icons.Star} {Icons.Star} {Icons.Star}", 90, Gold, new Vector2(0, -230), outline: true)
            .rectTransform.sizeDelta = new Vector2(860, 120);
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
