namespace SketchIsles.Model;

/// <summary>
/// The tunable values the progress store prices islands by and the container picks the world variant with. The
/// model part hands them over; without them the authored defaults hold.
/// </summary>
public interface IWorldSettings
{
    float IslandLvNeedRate { get; }
    float IslandLvRewardRate { get; }
    float CharacterLvRate { get; }
    int StageDataModelIndex { get; }

    /// <summary>Raised when fresh values arrived.</summary>
    event Action? OnFetched;
}

/// <summary>A scene part that provides the world settings to the model part built after it.</summary>
public interface IWorldSettingsSource
{
    IWorldSettings WorldSettings { get; }
}
