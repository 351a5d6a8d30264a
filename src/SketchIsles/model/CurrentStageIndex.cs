namespace SketchIsles.Model;

/// <summary>
/// Holds the island shown in this run. It survives scene loads and is never persisted. The stage camera's move
/// state may take this role by implementing the interface and being set as <see cref="StagesDataModel.CurrentStageSource"/>.
/// </summary>
public interface ICurrentStageIndexSource
{
    StageIndexData? CurrentStageIndex { get; set; }
}

/// <summary>The default holder: process memory, so a new run starts without a current island.</summary>
public sealed class RunCurrentStageIndex : ICurrentStageIndexSource
{
    public StageIndexData? CurrentStageIndex { get; set; }
}
