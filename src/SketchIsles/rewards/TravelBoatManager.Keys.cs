/*
 * Forwards static calls to TravelLedger and keeps no state here, so callers need no instance of
 * the behaviour. The class's other methods use these names too: Initialise, OpenPanel and Finish
 * read the first-time flags to choose buttons and hints.
 */
namespace SketchIsles.Rewards;

/// <summary>The boat's stored keys, as the rest of the game asks for them; the ledger reads and writes them.</summary>
public partial class TravelBoatManager
{
    public const string TRAVEL_END_TIME_KEY = TravelLedger.TRAVEL_END_TIME_KEY;
    public const string TRAVEL_CHARA_ID_KEY = TravelLedger.TRAVEL_CHARA_ID_KEY;
    public const string TRAVEL_REWARD_KEY = TravelLedger.TRAVEL_REWARD_KEY;
    public const string FIRST_TRAVEL_END_KEY = TravelLedger.FIRST_TRAVEL_END_KEY;
    public const string FIRST_TRAVEL_COMP_END_KEY = TravelLedger.FIRST_TRAVEL_COMP_END_KEY;
    public const string FIRST_TRAVEL_SKIP_END_KEY = TravelLedger.FIRST_TRAVEL_SKIP_END_KEY;
    /// <summary>
    /// Stands for nobody away; Initialise rules it out before looking the traveller up among the
    /// humans.
    /// </summary>
    public const int NO_CHARA_ID = TravelLedger.NO_CHARA_ID;
    /// <summary>
    /// Trip indices run from 0 to this minus 1. GetTravelPattern has cases only for 1 and 2, so
    /// with a higher count index 3 would give the first trip until it gets its own case.
    /// </summary>
    public const int PATTERN_COUNT = TravelLedger.PATTERN_COUNT;
    public static DateTime BaseDateTime => TravelLedger.BaseDateTime;

    public static bool GetIsFirstTravel() => TravelLedger.GetIsFirstTravel();
    public static bool GetIsFirstTravelComp() => TravelLedger.GetIsFirstTravelComp();
    public static bool GetIsFirstSkip() => TravelLedger.GetIsFirstSkip();
    public static void EndFirstTravel() => TravelLedger.EndFirstTravel();
    public static void EndFirstTravelComp() => TravelLedger.EndFirstTravelComp();
    /// <summary>
    /// Initialise calls this when it shows the free skip, not on the click, so the offer is spent
    /// even if unused.
    /// </summary>
    public static void EndFirstSkip() => TravelLedger.EndFirstSkip();
    public static bool HasTravelKey(int i) => TravelLedger.HasTravelKey(i);
    public static DateTime GetTravelEndDateTime(int i) => TravelLedger.GetTravelEndDateTime(i);
    public static void SetTravelEndDateTime(int i, DateTime time) => TravelLedger.SetTravelEndDateTime(i, time);
    public static void ClearTravelEndDateTime(int i) => TravelLedger.ClearTravelEndDateTime(i);
    public static int GetTravelReward() => TravelLedger.GetTravelReward();
    public static void SetTravelReward(int amount) => TravelLedger.SetTravelReward(amount);
    public static int FindStoredTrip(out DateTime end) => TravelLedger.FindStoredTrip(out end);
    public static int GetTravelingCharaId() => TravelLedger.GetTravelingCharaId();
    /// <summary>
    /// OnOkClicked stores the id DEPARTURE_SECONDS before StartTravel runs, so an id can exist
    /// without a started trip.
    /// </summary>
    public static void SetTravelingCharaId(int id) => TravelLedger.SetTravelingCharaId(id);
    public static bool HasTravelingCharaId() => TravelLedger.HasTravelingCharaId();
    public static void ClearTravelingCharaId() => TravelLedger.ClearTravelingCharaId();
}
