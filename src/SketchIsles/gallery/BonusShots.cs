using System.Collections;
using SketchIsles.Engine;
using SketchIsles.Rewards;
using SketchIsles.Services;

namespace SketchIsles.Gallery;

/// <summary>The screens of the bonuses around the islands: chests, their panels, the grass stream.</summary>
static class BonusShots
{
    static TreasureChestScenePart Chests(GalleryStage s) => s.Part<TreasureChestScenePart>();
    static GrassStreamScenePart Grass(GalleryStage s) => s.Part<GrassStreamScenePart>();

    /// <summary>A chest halfway along the far side, behind the islands.</summary>
    public static IEnumerable ChestDrifting(GalleryStage s)
    {
        yield return 20;
        var d = Chests(s).Manager.Generate(2, 1);
        if (d != null) d.CurrentTime = 11f;
        yield return 60;
    }

    /// <summary>The player has zoomed in on the island: the chest and a bundle beside it get markers at the edge.</summary>
    public static IEnumerable ChestEdgeMarker(GalleryStage s)
    {
        yield return 20;
        var d = Chests(s).Manager.Generate(0, 0);
        if (d != null) d.CurrentTime = 12f;
        Bundle(s, 1, 1, 14f);
        yield return 2;
        var input = Runtime.Current.Input;
        input.MouseMove(new System.Numerics.Vector2(Screen.width * 0.55f, Screen.height * 0.55f));
        for (int i = 0; i < 12; i++)
        {
            input.AddWheel(new System.Numerics.Vector2(0, 1));
            yield return 1;
        }
        yield return 40;
    }

    public static IEnumerable ChestPanel(GalleryStage s)
    {
        yield return ChestDrifting(s);
        var data = Chests(s).Manager.Datas[0];
        if (Chests(s).Icons.IconOf(data.Target) is { } icon) yield return s.Tap(icon);
        yield return 40;
    }

    public static IEnumerable ChestGift(GalleryStage s)
    {
        yield return 20;
        // the state after the chest's ad has paid
        var gift = Chests(s).PanelAfter;
        gift.SetAmount(Chests(s).Manager.CalcRevenue());
        gift.gameObject.SetActive(true);
        yield return 30;
    }

    /// <summary>Bundles drifting along the near and the far side.</summary>
    static GrassStreamManager.TransitionObjectData? Bundle(GalleryStage s, int corner, int bit, float at)
    {
        var d = Grass(s).Manager.Generate(corner, bit);
        if (d != null) d.CurrentTime = at;
        return d;
    }

    public static IEnumerable GrassStream(GalleryStage s)
    {
        yield return 20;
        Bundle(s, 0, 1, 15f);
        Bundle(s, 1, 0, 12f);
        Bundle(s, 2, 1, 20f);
        yield return 60;
    }

    public static IEnumerable GrassFishing(GalleryStage s)
    {
        yield return 20;
        if (RemoteConfigDataStore.Instance is { } remote) remote.GrassGetShortCut.Value = false;
        var grass = Grass(s).Manager;
        var data = Bundle(s, 0, 1, 22f);
        yield return 10;
        if (data != null && Grass(s).Icons.IconOf(data.Target) is { } icon) yield return s.Tap(icon);
        // a character walks to the edge and casts its line
        yield return s.Until(() => data != null && !grass.Datas.Contains(data), 900);
        yield return 30;
    }

    public static IEnumerable GrassCoins(GalleryStage s)
    {
        yield return 20;
        var data = Bundle(s, 0, 1, 20f);
        yield return 10;
        if (data != null && Grass(s).Icons.IconOf(data.Target) is { } icon) yield return s.Tap(icon);
        yield return 14;
    }
}
