using System.Collections;
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Rewards;

namespace SketchIsles.Gallery;

/// <summary>The travel boat's screens: at the island, the trip panel, the chooser, the departure, the trip, the return.</summary>
public static class TravelShots
{
    static TravelBoatManager Boat => TravelBoatManager.Singleton ?? throw new InvalidOperationException("no travel boat in the scene");

    static TravelBoatScenePart Part(GalleryStage s) => s.Part<TravelBoatScenePart>();

    public static IEnumerable Panel(GalleryStage s)
    {
        yield return 30;
        yield return s.Tap(Boat._travelPopUpBtn!);
        yield return 30;
    }

    public static IEnumerable Chooser(GalleryStage s)
    {
        yield return Panel(s);
        yield return s.Tap(Part(s).Panel.Trips[0]._button!);
        yield return s.Until(() => Part(s).Chooser.isActiveAndEnabled);
        yield return 30;
    }

    /// <summary>The boat under sail with the traveller aboard, well on its way out, the camera following.</summary>
    public static IEnumerable SailingAway(GalleryStage s)
    {
        yield return Chooser(s);
        var boat = Boat._boat!;
        var from = boat.position;
        yield return s.Tap(Part(s).Chooser._okBtn!);
        yield return s.Until(() => Vector3.Distance(boat.position, from) > 40f, 100000);
    }

    /// <summary>The last seconds: the boat sails back into view.</summary>
    public static IEnumerable Return(GalleryStage s)
    {
        yield return 20;
        if (GameClock.Current is ManualClock clock) clock.Advance(TimeSpan.FromSeconds(ReturnSave - 7));
        yield return s.Until(() => Boat.IsReturning);
        var boat = Boat._boat!;
        // coming in from the right, under half a second out (the island view shows about 20 units either side)
        yield return s.Until(() => boat.position.X > Boat.TargetPosition.X + 4f && boat.position.X < Boat.TargetPosition.X + 16f, 100000);
    }

    /// <summary>Coins flying from the boat as the trip is collected.</summary>
    public static IEnumerable Collect(GalleryStage s)
    {
        yield return 30;
        yield return s.Tap(Boat._completePopUpBtn!);
        yield return 14;
    }

    /// <summary>Seconds left on the trip of the return shot's save.</summary>
    public const int ReturnSave = 20;

    /// <summary>The island of <see cref="GallerySaves.Island"/> with character 0 away on trip <paramref name="pattern"/>.</summary>
    public static void Travelling(IPrefs p, int pattern, TimeSpan left)
    {
        GallerySaves.Island(p, 4, 2500);
        TravelBoatManager.SetTravelReward(TravelBoatManager.TripReward(TravelBoatManager.GetTravelPattern(pattern), 0));
        TravelBoatManager.SetTravelingCharaId(0);
        TravelBoatManager.SetTravelEndDateTime(pattern, GalleryRun.Start + left);
        TravelBoatManager.EndFirstTravel();
    }
}
