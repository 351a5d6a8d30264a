using System.Numerics;

namespace SketchIsles.Characters;

/// <summary>
/// What the drawing flows need from the character series manager: the stored characters announced at start, the
/// characters known by id, and a character's stored strokes.
/// </summary>
public interface IHumanSeries
{
    /// <summary>Raised once at start with the strokes of every character of the area, by id.</summary>
    event Action<Dictionary<int, List<List<Vector3>>>> OnInitHumanLineDatas;

    /// <summary>The characters of this scene by id.</summary>
    Dictionary<int, Human> Humans { get; }

    /// <summary>The stored strokes of a character, or null.</summary>
    List<List<Vector3>>? GetHumanData(int id);
}

/// <summary>Calls into features of later issues; each stays harmless while nothing is connected.</summary>
public static class CharacterHooks
{
    /// <summary>The id of the character away on the travel boat, if one is (the travel boat connects it).</summary>
    public static Func<int?>? TravelingCharaId;

    public static int? GetTravelingCharaId() => TravelingCharaId?.Invoke();
}
