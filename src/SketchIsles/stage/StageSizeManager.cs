/*
 * Folds the cells of build commands into running column and row extremes. Start hooks the level-up
 * manager's three events; each handler applies its commands first and then raises OnValueChanged,
 * so listeners read the finished box.
 */
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// The bounding box, in grid cells, of every field ever built in the area (bought builds count at purchase).
/// It only grows, and always holds cell (0, 0).
/// </summary>
public class StageSizeManager : Behaviour
{
    public static StageSizeManager? Singleton { get => SingletonSlot.Get<StageSizeManager>(); set => SingletonSlot.Set(value); }

    public LevelUpManager? _levelUpManager;

    /// <summary>The leftmost cell of the lowest row seen.</summary>
    public FieldPositionData LeftOfRowMinData = new(0, 0);
    public float ColMax;
    public float ColMin;
    public float RowMax;
    /// <summary>
    /// Derived from the corner cell, so the lowest row and its leftmost column cannot drift apart.
    /// </summary>
    public float RowMin => LeftOfRowMinData.RowIndex;

    public event Action OnValueChanged = delegate { };

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    protected override void Start()
    {
        // Subscribing happens here, so an OnInit raised earlier is missed and its fields stay
        // uncounted.
        if (_levelUpManager == null) return;
        _levelUpManager.OnInit += lists =>
        {
            foreach (var l in lists) ApplyCommands(l);
            OnValueChanged();
        };
        _levelUpManager.OnLevelUp += c =>
        {
            ApplyCommand(c);
            OnValueChanged();
        };
        _levelUpManager.OnUnlockNextStage += l =>
        {
            ApplyCommands(l);
            OnValueChanged();
        };
    }

    /// <summary>
    /// Raises no event itself; null and commands other than builds change nothing.
    /// </summary>
    public void ApplyCommand(ILevelUpCommand? command)
    {
        if (command is not FieldBuildCommand fbc) return;
        var c = fbc.Position.ColumnIndex;
        var r = fbc.Position.RowIndex;
        if (c > ColMax) ColMax = c;
        if (c < ColMin) ColMin = c;
        if (r > RowMax) RowMax = r;
        // A lower row replaces the corner even if its column is further right: from (0, 0), column
        // 3 row -2 gives (3, -2), then column 1 row -2 gives (1, -2).
        if (r < RowMin || (r == RowMin && c < LeftOfRowMinData.ColumnIndex)) LeftOfRowMinData = new FieldPositionData(c, r);
    }

    public void ApplyCommands(IEnumerable<ILevelUpCommand> commands)
    {
        foreach (var c in commands) ApplyCommand(c);
    }
}
