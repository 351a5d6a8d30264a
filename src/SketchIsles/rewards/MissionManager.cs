using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Rewards;

public enum MissionType
{
    Build = 0,
    CharacterMaking = 1,
    IslandReach = 2,
    StreamingGrassGetting = 3,
    TresureBoxGetting = 4,
    Travel = 5,
}

public enum MissionRewardType
{
    /// <summary>Paid in coins.</summary>
    Grass = 0,
}

/// <summary>One rung of a mission's ladder: the count it needs and what it pays.</summary>
public sealed class LevelOfMission(int required, MissionRewardType rewardType, int amount)
{
    public int Required = required;
    public MissionRewardType RewardType = rewardType;
    public int Amount = amount;
}

/// <summary>A counted goal with its ladder of levels.</summary>
public sealed class MissionData(int id, MissionType missionType, List<LevelOfMission> levels, FieldType fieldType)
{
    public int Id = id;
    public MissionType MissionType = missionType;
    /// <summary>What a build mission counts; <see cref="FieldType.Plane"/> for the others.</summary>
    public FieldType FieldType = fieldType;
    public List<LevelOfMission> Levels = levels;
}

/// <summary>
/// The mission counters and levels. Counters only grow; a level is done when its reward is claimed. Everything is
/// kept in the preferences store; the missions part hands it the events of the features it counts.
/// </summary>
public class MissionManager : Behaviour
{
    public static MissionManager? Singleton { get => SingletonSlot.Get<MissionManager>(); set => SingletonSlot.Set(value); }

    public List<MissionData> Missions = new();

    [DontCopy] public Action<MissionType>? OnNotBuildMissionTargetCountChanged;
    [DontCopy] public Action<FieldType>? OnBuildMissionTargetCountChanged;
    [DontCopy] public Action<int>? OnMissionLevelChanged;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    public static string GetCountKey(MissionType missionType, FieldType fieldType) =>
        missionType == MissionType.Build
            ? "Mission_0_" + ((int)fieldType).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "Mission_" + ((int)missionType).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string GetMissionLevelKey(int id) => "MissionLevel_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void AddCount(MissionType missionType, int count)
    {
        if (missionType == MissionType.Build)
        {
            Log.Error($"invalid mission type {MissionType.Build}");
            Add(GetCountKey(MissionType.Build, FieldType.Plane), count);
            return;
        }
        Add(GetCountKey(missionType, FieldType.Plane), count);
        OnNotBuildMissionTargetCountChanged?.Invoke(missionType);
    }

    public void AddCount(FieldType fieldType, int count)
    {
        Add(GetCountKey(MissionType.Build, fieldType), count);
        OnBuildMissionTargetCountChanged?.Invoke(fieldType);
    }

    /// <summary>Counts what a progress store reports: every field built, island unlocked and character drawn.</summary>
    public void CountFrom(StagesDataModel store)
    {
        store.OnLevelUp += series =>
        {
            if (series.LatestCommand is FieldBuildCommand build) AddCount(build.Type, 1);
        };
        store.OnUnlockIsland += () => AddCount(MissionType.IslandReach, 1);
        // every drawn character counts, the free first one too, as the character steps count it
        store.OnAddNewCharacter += () => AddCount(MissionType.CharacterMaking, 1);
    }

    /// <summary>A counter; a stored value below 0 reads as 0, since counters only grow.</summary>
    public int MissionTargetCount(MissionType missionType, FieldType fieldType) =>
        Math.Max(0, Prefs.GetInt(GetCountKey(missionType, missionType == MissionType.Build ? fieldType : FieldType.Plane), 0));

    public int MissionLevel(int id) => Math.Max(0, Prefs.GetInt(GetMissionLevelKey(id), 0));

    public void CompleteMission(int id)
    {
        Prefs.SetInt(GetMissionLevelKey(id), MissionLevel(id) + 1);
        OnMissionLevelChanged?.Invoke(id);
    }

    static void Add(string key, int count)
    {
        long next = (long)Math.Max(0, Prefs.GetInt(key, 0)) + count;
        Prefs.SetInt(key, (int)Math.Clamp(next, 0, int.MaxValue));
    }
}
