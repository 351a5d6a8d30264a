using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Services;

namespace SketchIsles.Tests.Stage.Tasks;

/// <summary>A character stand-in: takes what it is given (or refuses), works when told to finish.</summary>
public sealed class FakeExecuter : Behaviour, TaskExecuter
{
    public Action<ITask>? OnCompleteTask { get; set; }
    public ITask? CurrentTask { get; private set; }
    public bool HasTask => CurrentTask != null;
    public bool Accepts = true;
    public readonly List<ITask> Offered = new();

    public Vector3 GetPosition() => transform.position;

    public bool ExecuteTask(ITask task)
    {
        Offered.Add(task);
        if (!Accepts) return false;
        CurrentTask = task;
        return true;
    }

    /// <summary>Arrives at the task: its work clock starts.</summary>
    public void Arrive() => CurrentTask!.StartTime = Time.time;

    /// <summary>Reports the current task done, as a character does when its work time has run out.</summary>
    public ITask Finish()
    {
        var task = CurrentTask ?? throw new InvalidOperationException("no task");
        CurrentTask = null;
        OnCompleteTask?.Invoke(task);
        return task;
    }
}

public static class TaskTestHelpers
{
    /// <summary>A remote store that never fetches: its values are what the test sets.</summary>
    public static RemoteConfigDataStore QuietRemote()
    {
        var store = new GameObject("RemoteConfig").AddComponent<RemoteConfigDataStore>();
        store.enabled = false;
        return store;
    }

    /// <summary>A quiet store with the given values, to hand to the component under test.</summary>
    public static RemoteConfigDataStore Tuned(Action<RemoteConfigDataStore> set)
    {
        var store = QuietRemote();
        set(store);
        return store;
    }

    public static FakeExecuter Executer(string name = "human") => new GameObject(name).AddComponent<FakeExecuter>();
}
