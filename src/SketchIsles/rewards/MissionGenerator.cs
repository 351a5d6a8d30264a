using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Rewards;

/// <summary>Builds the standard missions and their ladders into its target's list.</summary>
public class MissionGenerator : Behaviour
{
    public MissionManager? _target;

    /// <summary>One standard mission: level k (from 1) asks for RequiredStep × k and pays AmountStep × k coins.</summary>
    public readonly record struct Ladder(int Id, MissionType Type, FieldType FieldType, int Levels, int RequiredStep, int AmountStep);

    /// <summary>The five standard missions, in list order.</summary>
    public static readonly IReadOnlyList<Ladder> Standard =
    [
        new(0, MissionType.Build, FieldType.Plane, 100, 5, 500),
        new(1, MissionType.CharacterMaking, FieldType.Plane, 40, 2, 1000),
        new(2, MissionType.IslandReach, FieldType.Plane, 40, 1, 4000),
        new(3, MissionType.StreamingGrassGetting, FieldType.Plane, 100, 3, 300),
        new(4, MissionType.TresureBoxGetting, FieldType.Plane, 100, 3, 2000),
    ];

    public static List<MissionData> StandardMissions() =>
        Standard.Select(l => new MissionData(l.Id, l.Type,
            Enumerable.Range(1, l.Levels).Select(k => new LevelOfMission(l.RequiredStep * k, MissionRewardType.Grass, l.AmountStep * k)).ToList(),
            l.FieldType)).ToList();

    /// <summary>Replaces the target's missions with the standard ones.</summary>
    public void Init()
    {
        if (_target == null) return;
        _target.Missions = StandardMissions();
    }
}
