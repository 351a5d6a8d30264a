namespace SketchIsles.Stage;

/// <summary>Which character is away on a trip: it neither works nor rides to the next area.</summary>
public interface ITravelingCharacter
{
    /// <summary>The character away, or null when nobody is.</summary>
    int? AwayCharacterId { get; }
}
