using System.Collections;
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Rewards;

namespace SketchIsles.Gallery;

/// <summary>The bonus screens of the gallery: roulette, boosts, gift cards, the login bonus.</summary>
public static class BonusGalleryShots
{
    /// <summary>Today's daily gift taken, so it does not cover the other shots.</summary>
    public static void DailyGiftTaken(IPrefs p) =>
        p.SetString(DailyGiftManager.KEY, GalleryRun.Start.ToString(DailyGiftManager.StoredFormat, CultureInfo.InvariantCulture));

    public static void DailyGiftDue(IPrefs p)
    {
        GallerySaves.Island(p, 4, 2500);
        p.DeleteKey(DailyGiftManager.KEY);
    }

    /// <summary>Three days claimed; the fourth is offered.</summary>
    public static void LoginBonusDay4(IPrefs p)
    {
        GallerySaves.Island(p, 4, 2500);
        p.SetInt(LoginBonusManager.DAY_KEY, 4);
        var yesterday = GalleryRun.Start.AddDays(-1);
        p.SetInt(LoginBonusManager.LAST_DAY_KEY, yesterday.Day);
        p.SetString(LoginBonusManager.LAST_DATE_KEY, yesterday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    public static IEnumerable RouletteButton(GalleryStage s)
    {
        // in at once; its ring drains over the minute
        yield return 150;
    }

    /// <summary>The wheel as after the button's ad, turning (<paramref name="frames"/> after the spin) or stopped.</summary>
    public static IEnumerable Roulette(GalleryStage s, int frames)
    {
        yield return 10;
        var m = s.Part<RouletteScenePart>().Manager;
        m.Random = new Random(4);
        m.Show();
        yield return 10;
        yield return s.Tap(m._spinBtn!);
        if (frames > 0) yield return frames;
        else
        {
            yield return s.Until(() => !m.IsSpinning);
            yield return 20;
        }
    }

    public static IEnumerable BoostsActive(GalleryStage s)
    {
        yield return 80;
        var b = s.Part<BoostsScenePart>();
        b.Revenue.OnReward();
        b.Speed.OnReward();
        b.AutoTap.OnReward();
        yield return 75;
    }

    public static IEnumerable CharacterGift(GalleryStage s)
    {
        yield return 10;
        // as when the interval has passed
        var gift = s.Part<InterstitialGiftScenePart>().Manager;
        gift._startWaitingTime -= gift.SpanSec + 1;
        yield return s.Until(() => gift._giftPanelBefore!.gameObject.activeSelf);
        yield return 20;
    }

    public static IEnumerable GiftAfterInterstitial(GalleryStage s)
    {
        yield return 10;
        s.Part<InterstitialGiftScenePart>().Manager.ShowPanelAfter();
        yield return 40;
    }

    public static IEnumerable Wait(int frames)
    {
        yield return frames;
    }
}
