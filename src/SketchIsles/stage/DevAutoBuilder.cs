using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Stage;

/// <summary>
/// Developer aid (<see cref="DevSettings.AutoBuild"/>): works the queued build and upgrade tasks one at a time,
/// oldest first, as a single character would, so fields appear before characters exist.
/// </summary>
public class DevAutoBuilder : Behaviour
{
    public StageTaskManager? _taskManager;

    ITask? _current;

    protected override void Update()
    {
        if (!DevSettings.AutoBuild || _taskManager == null) return;
        if (_current == null)
        {
            _current = _taskManager.Tasks.FirstOrDefault(t => t is ILevelUpCommandTask<ILevelUpCommand>);
            if (_current == null) return;
            _taskManager.Tasks.Remove(_current);
            _current.StartTime = Time.time;
        }
        if (Time.time - _current.StartTime < _current.TaskDuration) return;
        var done = _current;
        _current = null;
        done.Complete();
    }
}
