using SketchIsles.Engine;
using SketchIsles.Rewards;

namespace SketchIsles.Tests.Rewards;

/// <summary>A trip written into the preferences store as the boat writes one at departure.</summary>
public static class StoredTrip
{
    public static void Store(int charaId, int pattern = 0, TimeSpan? left = null, int reward = 1500)
    {
        TravelBoatManager.SetTravelReward(reward);
        TravelBoatManager.SetTravelingCharaId(charaId);
        TravelBoatManager.SetTravelEndDateTime(pattern, GameClock.UtcNow + (left ?? TimeSpan.FromMinutes(15)));
        TravelBoatManager.EndFirstTravel();
    }
}
