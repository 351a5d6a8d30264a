using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// Which island the player is looking at. Lives for the whole run (it survives scene loads) but is not persisted:
/// the progress store fills it from the reached island at the first load.
/// </summary>
public class StageMoveState : Behaviour
{
    public static StageMoveState? Singleton;

    public StageIndexData? CurrentStageIndexData;

    public bool HasValue => CurrentStageIndexData.HasValue;

    public void SetCurrentStageIndexData(StageIndexData data) => CurrentStageIndexData = data;

    protected override void Awake()
    {
        if (Object.IsAlive(Singleton) && Singleton != this)
        {
            Destroy(gameObject);
            return;
        }
        Singleton = this;
    }

    protected override void Start()
    {
        if (Singleton == this) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }
}
