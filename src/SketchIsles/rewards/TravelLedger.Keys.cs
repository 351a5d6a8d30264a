using System.Globalization;
using SketchIsles.Engine;

namespace SketchIsles.Rewards;

/// <summary>
/// What the boat keeps in the preferences store. A trip exists once its end time is stored, and only while that end
/// time and the reward fixed at departure both read back sound; the traveller's id counts only while such a trip
/// exists, so a half-written or damaged trip never keeps a character off the islands.
/// </summary>
public sealed partial class TravelLedger
{
    public const string TRAVEL_END_TIME_KEY = "TravelEndTime_";
    public const string TRAVEL_CHARA_ID_KEY = "TravelCharaId";
    public const string TRAVEL_REWARD_KEY = "TravelReward";
    public const string FIRST_TRAVEL_END_KEY = "FirstTravelEnd";
    public const string FIRST_TRAVEL_COMP_END_KEY = "FirstTravelCompEnd";
    public const string FIRST_TRAVEL_SKIP_END_KEY = "FirstTravelSkipEnd";
    /// <summary>A guard older versions kept while a collection was being written; collections are one step now.</summary>
    const string OLD_COLLECT_BALANCE_KEY = "TravelCollectBalance";
    /// <summary>The traveller's id when nobody travels.</summary>
    public const int NO_CHARA_ID = -10;
    public const int PATTERN_COUNT = 3;
    const string NULL_TEXT = "NULL";

    /// <summary>Stands for "no end time stored".</summary>
    public static readonly DateTime BaseDateTime = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    static string EndKey(int i) => TRAVEL_END_TIME_KEY + i.ToString(CultureInfo.InvariantCulture);

    public static bool GetIsFirstTravel() => !Prefs.HasKey(FIRST_TRAVEL_END_KEY);
    public static bool GetIsFirstTravelComp() => !Prefs.HasKey(FIRST_TRAVEL_COMP_END_KEY);
    public static bool GetIsFirstSkip() => !Prefs.HasKey(FIRST_TRAVEL_SKIP_END_KEY);
    public static void EndFirstTravel() => Prefs.SetInt(FIRST_TRAVEL_END_KEY, 1);
    public static void EndFirstTravelComp() => Prefs.SetInt(FIRST_TRAVEL_COMP_END_KEY, 1);
    public static void EndFirstSkip() => Prefs.SetInt(FIRST_TRAVEL_SKIP_END_KEY, 1);

    /// <summary>True when an end time is stored for pattern <paramref name="i"/> ("NULL" counts as absent).</summary>
    public static bool HasTravelKey(int i) => Prefs.HasKey(EndKey(i)) && Prefs.GetString(EndKey(i), NULL_TEXT) != NULL_TEXT;

    /// <summary>The stored end of pattern <paramref name="i"/>'s trip, or <see cref="BaseDateTime"/> when absent or unreadable.</summary>
    public static DateTime GetTravelEndDateTime(int i) => TryReadEnd(i, out var end) ? end : BaseDateTime;

    public static void SetTravelEndDateTime(int i, DateTime time) =>
        Prefs.SetString(EndKey(i), time.ToUniversalTime().ToBinary().ToString(CultureInfo.InvariantCulture));

    public static void ClearTravelEndDateTime(int i) => Prefs.DeleteKey(EndKey(i));

    static bool TryReadEnd(int i, out DateTime end)
    {
        end = BaseDateTime;
        if (!HasTravelKey(i)) return false;
        var text = Prefs.GetString(EndKey(i), "");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed)) return false;
        try
        {
            var read = DateTime.FromBinary(packed);
            end = read.Kind == DateTimeKind.Utc ? read : DateTime.SpecifyKind(read.ToUniversalTime(), DateTimeKind.Utc);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The coins fixed at departure; 0 when absent or unreadable.</summary>
    public static int GetTravelReward() => TryReadReward(out var r) ? r : 0;

    public static void SetTravelReward(int amount) => Prefs.SetInt(TRAVEL_REWARD_KEY, amount);

    // A reward stored as another kind reads back as each default given, so two defaults tell it apart.
    static bool TryReadReward(out int reward)
    {
        reward = 0;
        if (!Prefs.HasKey(TRAVEL_REWARD_KEY)) return false;
        int a = Prefs.GetInt(TRAVEL_REWARD_KEY, -1), b = Prefs.GetInt(TRAVEL_REWARD_KEY, -2);
        if (a != b || a < 0) return false;
        reward = a;
        return true;
    }

    /// <summary>
    /// The stored trip: the first pattern index with a sound end time, provided the reward reads back sound too;
    /// −1 when there is none.
    /// </summary>
    public static int FindStoredTrip(out DateTime end)
    {
        end = BaseDateTime;
        if (!TryReadReward(out _)) return -1;
        for (int i = 0; i < PATTERN_COUNT; i++)
            if (TryReadEnd(i, out end)) return i;
        end = BaseDateTime;
        return -1;
    }

    /// <summary>The id of the character away on the boat, or <see cref="NO_CHARA_ID"/> when no trip holds one.</summary>
    public static int GetTravelingCharaId()
    {
        if (!Prefs.HasKey(TRAVEL_CHARA_ID_KEY) || FindStoredTrip(out _) < 0) return NO_CHARA_ID;
        return Prefs.GetInt(TRAVEL_CHARA_ID_KEY, NO_CHARA_ID);
    }

    public static void SetTravelingCharaId(int id) => Prefs.SetInt(TRAVEL_CHARA_ID_KEY, id);
    public static bool HasTravelingCharaId() => GetTravelingCharaId() != NO_CHARA_ID;
    public static void ClearTravelingCharaId() => Prefs.DeleteKey(TRAVEL_CHARA_ID_KEY);

    /// <summary>What <see cref="RepairStoredKeys"/> found and mended.</summary>
    public sealed class KeyRepair
    {
        public readonly List<string> Mended = new();
    }

    /// <summary>
    /// Puts the stored keys in order before anything reads them at start: drops end times that do not read back,
    /// and lets a traveller of no trip come home.
    /// </summary>
    public static KeyRepair RepairStoredKeys()
    {
        var repair = new KeyRepair();
        var mended = repair.Mended;
        if (Prefs.HasKey(OLD_COLLECT_BALANCE_KEY)) Prefs.DeleteKey(OLD_COLLECT_BALANCE_KEY);

        bool rewardSound = TryReadReward(out _);
        int found = -1;
        for (int i = 0; i < PATTERN_COUNT; i++)
        {
            if (!Prefs.HasKey(EndKey(i))) continue;
            if (!HasTravelKey(i)) continue; // "NULL": absent
            if (!TryReadEnd(i, out _))
            {
                mended.Add($"dropped the unreadable end time \"{Prefs.GetString(EndKey(i), "")}\" of trip {i}");
                ClearTravelEndDateTime(i);
            }
            else if (!rewardSound)
            {
                mended.Add($"dropped trip {i}: its reward does not read back");
                ClearTravelEndDateTime(i);
            }
            else if (found >= 0)
            {
                mended.Add($"dropped trip {i}: trip {found} is the one running");
                ClearTravelEndDateTime(i);
            }
            else found = i;
        }
        if (found < 0 && Prefs.HasKey(TRAVEL_CHARA_ID_KEY))
        {
            mended.Add($"character {Prefs.GetInt(TRAVEL_CHARA_ID_KEY, NO_CHARA_ID)} is on no trip and stays home");
            ClearTravelingCharaId();
        }
        return repair;
    }
}
