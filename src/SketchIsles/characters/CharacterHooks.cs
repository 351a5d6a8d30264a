namespace SketchIsles.Characters;

/// <summary>Calls into features of later issues; each stays harmless while nothing is connected.</summary>
public static class CharacterHooks
{
    /// <summary>The id of the character away on the travel boat, if one is (the travel boat connects it).</summary>
    public static Func<int?>? TravelingCharaId;

    public static int? GetTravelingCharaId() => TravelingCharaId?.Invoke();
}
