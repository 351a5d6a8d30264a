using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// Which island the player is looking at. Lives for the whole run (it survives scene loads) but is not persisted:
/// the progress store fills it from the reached island at the first load.
/// </summary>
public class StageMoveState : Behaviour, ICurrentStageIndexSource
{
    public static StageMoveState? Singleton { get => SingletonSlot.Get<StageMoveState>(); set => SingletonSlot.Set(value); }

    public StageIndexData? CurrentStageIndexData;

    public bool HasValue => CurrentStageIndexData.HasValue;

    /// <summary>The progress store reads and writes the current island here.</summary>
    StageIndexData? ICurrentStageIndexSource.CurrentStageIndex
    {
        get => CurrentStageIndexData;
        set => CurrentStageIndexData = value;
    }

    public void SetCurrentStageIndexData(StageIndexData data) => CurrentStageIndexData = data;

    protected override void Awake()
    {
        if (!SingletonSlot.Claim(this)) return;
        StagesDataModel.CurrentStageSource = this;
    }

    protected override void Start()
    {
        if (Singleton == this) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Singleton != this) return;
        Singleton = null;
        if (StagesDataModel.CurrentStageSource == this) StagesDataModel.CurrentStageSource = new RunCurrentStageIndex { CurrentStageIndex = CurrentStageIndexData };
    }
}
