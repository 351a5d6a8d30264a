using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Stage;

/// <summary>
/// Turns bought level steps into build and upgrade tasks with a build site on the island, keeps them in one
/// queue (oldest first) and tells the stage when one completes. Characters, revenue tasks and the island checks
/// join this queue later.
/// </summary>
public class StageTaskManager : Behaviour
{
    public LevelUpManager? _levelUpManager;
    public StageManager? _stageManager;
    public StagesDataModelContainer? _stageDMContainer;

    public GameObject? _buildTargetPlane;
    public ViewChanger? _buildTargetGrass;
    public ViewChanger? _buildTargetTree;
    public ViewChanger? _buildTargetVegetable;
    public ViewChanger? _buildTargetFire;
    public ViewChanger? _buildTargetHouse;
    public ViewChanger? _buildTargetHouse2;
    public ViewChanger? _buildTargetWell;
    public ViewChanger? _buildTargetChair;
    public ViewChanger? _buildTargetMountain;
    public ViewChanger? _buildTargetGramophone;
    public ViewChanger? _buildTargetTank;
    public ViewChanger? _buildTargetMarket;
    public ViewChanger? _buildTargetPlant;
    public ViewChanger? _buildTargetSwing;
    public ViewChanger? _buildTargetTent;
    public ViewChanger? _buildTargetLaundry;
    public ViewChanger? _buildTargetLamp;
    public ViewChanger? _buildTargetAntenna;
    public ViewChanger? _buildTargetDriedFish;
    public ViewChanger? _buildTargetStatue;

    /// <summary>The queue, oldest first.</summary>
    public List<ITask> Tasks = new();
    /// <summary>Hand-out attempts still owed.</summary>
    public int assingCount;

    public event Action<ITask> OnCompleteTask = delegate { };

    /// <summary>Seconds of work of a build or upgrade, from the remote tuning.</summary>
    public static float BuildTime => RemoteConfigDataStore.Instance?.BuildTime.Value ?? 10f;

    protected override void Start()
    {
        if (_levelUpManager != null) _levelUpManager.OnLevelUp += OnBoughtStep;
    }

    // ---- queue ----

    public void ReserveTask(ITask task)
    {
        task.OnComplete += () => OnCompleteTask(task);
        Tasks.Add(task);
        assingCount += 1;
    }

    public void ReserveLevelUpTask(int commandId, ITask task)
    {
        task.OnComplete += () =>
        {
            _levelUpManager?.PendingTasks.Remove(commandId);
            CheckLevelComplete();
        };
        ReserveTask(task);
        if (_levelUpManager != null) _levelUpManager.PendingTasks[commandId] = task;
    }

    /// <summary>The island and area checks; they join once characters can complete islands.</summary>
    public void CheckLevelComplete()
    {
    }

    // ---- build sites ----

    public GameObject? GetBuildTarget(FieldType fType, int index)
    {
        var changer = fType switch
        {
            FieldType.Grass => _buildTargetGrass,
            FieldType.Tree => _buildTargetTree,
            FieldType.Vegetable => _buildTargetVegetable,
            FieldType.Fire => _buildTargetFire,
            FieldType.House => _buildTargetHouse,
            FieldType.House2 => _buildTargetHouse2,
            FieldType.Well => _buildTargetWell,
            FieldType.Chair => _buildTargetChair,
            FieldType.GramoPhone => _buildTargetGramophone,
            FieldType.Mountain => _buildTargetMountain,
            FieldType.Tank => _buildTargetTank,
            FieldType.Market => _buildTargetMarket,
            FieldType.Plant => _buildTargetPlant,
            FieldType.Swing => _buildTargetSwing,
            FieldType.Tent => _buildTargetTent,
            FieldType.Laundry => _buildTargetLaundry,
            FieldType.Lamp => _buildTargetLamp,
            FieldType.Antenna => _buildTargetAntenna,
            FieldType.DriedFish => _buildTargetDriedFish,
            FieldType.Statue => _buildTargetStatue,
            _ => null,
        };
        return changer != null ? changer.SetView(index).gameObject : _buildTargetPlane;
    }

    public GameObject? GetBuildTarget(IFieldData? fdata, int index) =>
        fdata == null ? _buildTargetPlane : GetBuildTarget(fdata.FieldType, index);

    // ---- bought steps ----

    void OnBoughtStep(ILevelUpCommand command)
    {
        switch (command)
        {
            case FieldBuildCommand build:
                OnBoughtBuild(build);
                break;
            case FieldUpgradeCommand upgrade:
                OnBoughtUpgrade(upgrade);
                break;
        }
    }

    void OnBoughtBuild(FieldBuildCommand command)
    {
        var template = GetBuildTarget(command.Type, 0);
        GameObject? site = template != null
            ? Instantiate(template, StageManager.GetVectorPosition(command.Position), Quaternion.Identity)
            : null;
        var task = new BuildTask { Command = command, TaskDuration = BuildTime };
        task.OnComplete = () => { if (site != null) Destroy(site); };
        ReserveLevelUpTask(command.Id, task);
    }

    void OnBoughtUpgrade(FieldUpgradeCommand command)
    {
        var getter = _stageDMContainer?.ViewIndexGetter;
        getter?.LevelUp(command.Id);
        var viewIndex = getter?.GetViewIndex(command.Id) ?? 0;

        GameObject? template;
        FieldPositionData cell;
        IFieldObject<IFieldData>? view = null;
        if (_stageManager != null && _stageManager.FieldDatas.TryGetValue(command.Id, out var record))
        {
            template = GetBuildTarget(record, viewIndex);
            cell = record.PositionData;
            _stageManager.FieldInstances.TryGetValue(command.Id, out view);
        }
        else
        {
            var queued = Tasks.OfType<BuildTask>().FirstOrDefault(t => t.Command != null && t.Command.Id == command.Id);
            if (queued == null)
            {
                Log.Warning($"StageTaskManager: upgrade {command.Id} bought for a field that is neither built nor queued; no task");
                return;
            }
            template = GetBuildTarget(queued.Command.Type, viewIndex);
            cell = queued.Command.Position;
        }
        if (template == null) return;
        var site = Instantiate(template, StageManager.GetVectorPosition(cell), Quaternion.Identity);
        site.transform.localScale *= 1.02f;
        var viewObject = (view as Component)?.gameObject;
        if (viewObject != null) viewObject.SetActive(false);

        var task = new UpgradeTask { Command = command, TaskDuration = BuildTime };
        task.OnComplete = () =>
        {
            Destroy(site);
            if (viewObject != null && viewObject) viewObject.SetActive(true);
        };
        ReserveLevelUpTask(command.Id, task);
    }
}
