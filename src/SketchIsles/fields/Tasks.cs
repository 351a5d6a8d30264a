using System.Numerics;
using SketchIsles.Model;
using SketchIsles.Rewards;

namespace SketchIsles.Fields;

/// <summary>One timed piece of work a character carries out. A task object is used once.</summary>
public interface ITask
{
    /// <summary>Seconds of game time the work lasts once started.</summary>
    float TaskDuration { get; set; }

    /// <summary>True once the executor has arrived and begun (<see cref="StartTime"/> ≥ 0).</summary>
    bool IsExecuting { get; }

    /// <summary>Game-clock seconds when the work began; −1 before.</summary>
    float StartTime { get; set; }

    /// <summary>Actions run by <see cref="Complete"/>, in the order they were attached.</summary>
    Action? OnComplete { get; set; }

    void Complete();

    /// <summary>A new task with the same content and an empty <see cref="OnComplete"/>.</summary>
    ITask Clone();

    /// <summary>Which icon stands for this task on progress views and pop-ups.</summary>
    TaskIconKind IconKind => TaskIconKind.None;

    /// <summary>
    /// The cell a character walks to for this task, found through <paramref name="fieldOf"/> (the built field with an
    /// id); false when the task has no cell or its field is gone.
    /// </summary>
    bool TryGetWorkPlace(Func<int, IFieldData?> fieldOf, out TaskWorkPlace place)
    {
        place = default;
        return false;
    }
}

/// <summary>The icon a task shows; each kind has its picture in <see cref="TaskIconGetter"/>.</summary>
public enum TaskIconKind
{
    None = 0,
    Build,
    Grass,
    Tree,
    Vegetable,
    Mountain,
    Plant,
    Market,
    DriedFish,
    Fishing,
}

/// <summary>Where a task is worked: the cell, its island, and whether the worker shows a heart when it is done.</summary>
public readonly record struct TaskWorkPlace(FieldPositionData Cell, int Island, bool HeartOnComplete);

/// <summary>A task on a field record (covariant, so any field task reads as one on <see cref="IFieldData"/>).</summary>
public interface IFieldTask<out T> : ITask where T : IFieldData
{
    T FieldData { get; }
}

public interface IRevenueTask : ITask
{
    /// <summary>Coins before magnification and doubling.</summary>
    int Revenue { get; }
}

/// <summary>A build or upgrade task carrying the bought command.</summary>
public interface ILevelUpCommandTask<out T> : ITask where T : ILevelUpCommand
{
    T Command { get; }
}

/// <summary>Something that walks to a task and works it (the characters).</summary>
public interface TaskExecuter
{
    Action<ITask>? OnCompleteTask { get; set; }
    ITask? CurrentTask { get; }
    bool HasTask { get; }
    Vector3 GetPosition();

    /// <summary>Takes the task and starts walking; false when the target cannot be resolved or reached.</summary>
    bool ExecuteTask(ITask task);
}

public enum TaskSourceState
{
    Ready = 0,
    Locked = 1,
    CoolTime = 2,
}

/// <summary>The common state of every task: duration, start time and the completion chain.</summary>
public abstract class TaskBase : ITask
{
    public float TaskDuration { get; set; }
    public float StartTime { get; set; } = -1f;
    public Action? OnComplete { get; set; }

    public bool IsExecuting => StartTime >= 0f;

    /// <summary>Runs the chain if one is attached; nothing is checked or reset.</summary>
    public void Complete() => OnComplete?.Invoke();

    public abstract ITask Clone();
}

public class BuildTask : TaskBase, ILevelUpCommandTask<FieldBuildCommand>
{
    public FieldBuildCommand Command { get; set; }

    public BuildTask() { }

    public BuildTask(FieldBuildCommand command, float taskDuration)
    {
        Command = command;
        TaskDuration = taskDuration;
    }

    public override ITask Clone() => new BuildTask { Command = Command, TaskDuration = TaskDuration, StartTime = StartTime };

    public TaskIconKind IconKind => TaskIconKind.Build;

    // the field does not exist yet: the worker goes to the cell it is bought for
    public bool TryGetWorkPlace(Func<int, IFieldData?> fieldOf, out TaskWorkPlace place)
    {
        place = new TaskWorkPlace(Command.Position, Command.StageIndex, true);
        return true;
    }
}

public class UpgradeTask : TaskBase, ILevelUpCommandTask<FieldUpgradeCommand>
{
    public FieldUpgradeCommand Command { get; set; }

    public UpgradeTask() { }

    public UpgradeTask(FieldUpgradeCommand command, float taskDuration)
    {
        Command = command;
        TaskDuration = taskDuration;
    }

    public override ITask Clone() => new UpgradeTask { Command = Command, TaskDuration = TaskDuration, StartTime = StartTime };

    public TaskIconKind IconKind => TaskIconKind.Build;

    public bool TryGetWorkPlace(Func<int, IFieldData?> fieldOf, out TaskWorkPlace place)
    {
        place = default;
        if (fieldOf(Command.Id) is not { } field) return false;
        place = new TaskWorkPlace(field.PositionData, Command.StageIndex, true);
        return true;
    }
}

/// <summary>
/// Collecting a revenue field. <see cref="Revenue"/> reads the shared record when asked, so an upgrade made while the
/// task waits is paid.
/// </summary>
public abstract class FieldRevenueTask<T> : TaskBase, IRevenueTask, IFieldTask<T> where T : class, IFieldData, IDataHasRevenue
{
    public T FieldData { get; set; }

    public int Revenue => FieldData?.Revenue ?? 0;

    public override ITask Clone()
    {
        var copy = CreateEmpty();
        copy.FieldData = FieldData;
        copy.TaskDuration = TaskDuration;
        copy.StartTime = StartTime;
        return copy;
    }

    protected abstract FieldRevenueTask<T> CreateEmpty();

    public abstract TaskIconKind IconKind { get; }

    public bool TryGetWorkPlace(Func<int, IFieldData?> fieldOf, out TaskWorkPlace place)
    {
        place = default;
        if (FieldData == null) return false;
        place = new TaskWorkPlace(FieldData.PositionData, FieldData.StageIndex, false);
        return true;
    }
}

public class GrassFieldTask : FieldRevenueTask<GrassFieldData>
{
    protected override FieldRevenueTask<GrassFieldData> CreateEmpty() => new GrassFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Grass;
}

public class TreeFieldTask : FieldRevenueTask<TreeFieldData>
{
    protected override FieldRevenueTask<TreeFieldData> CreateEmpty() => new TreeFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Tree;
}

public class VegetableFieldTask : FieldRevenueTask<VegetableFieldData>
{
    protected override FieldRevenueTask<VegetableFieldData> CreateEmpty() => new VegetableFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Vegetable;
}

public class MountainFieldTask : FieldRevenueTask<MountainFieldData>
{
    protected override FieldRevenueTask<MountainFieldData> CreateEmpty() => new MountainFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Mountain;
}

public class PlantFieldTask : FieldRevenueTask<PlantFieldData>
{
    protected override FieldRevenueTask<PlantFieldData> CreateEmpty() => new PlantFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Plant;
}

public class MarketFieldTask : FieldRevenueTask<MarketFieldData>
{
    protected override FieldRevenueTask<MarketFieldData> CreateEmpty() => new MarketFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.Market;
}

public class DriedFishFieldTask : FieldRevenueTask<DriedFishFieldData>
{
    protected override FieldRevenueTask<DriedFishFieldData> CreateEmpty() => new DriedFishFieldTask();
    public override TaskIconKind IconKind => TaskIconKind.DriedFish;
}

/// <summary>Pulling a drifting grass bundle ashore. Its revenue is set by the grass stream, its duration by the character.</summary>
public class GrassFishingTask : TaskBase, IRevenueTask
{
    public int Revenue { get; set; }
    public GrassStreamManager.TransitionObjectData? ObjectData { get; set; }

    public override ITask Clone() => new GrassFishingTask
    {
        TaskDuration = TaskDuration,
        Revenue = Revenue,
        StartTime = StartTime,
        ObjectData = ObjectData,
    };

    public TaskIconKind IconKind => TaskIconKind.Fishing;
}
