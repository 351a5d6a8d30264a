using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.Tweening;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Characters;

/// <summary>
/// One drawn character. Its body is the player's strokes. It wanders over the walkable cells of its island; given a
/// task it walks there (over bridges when needed), works for the task's duration and reports the task as done.
/// </summary>
public partial class Human : Behaviour, TaskExecuter
{
    /// <summary>Seconds per cell of walking to a task.</summary>
    public const float SECONDS_PER_CELL = 0.8f;
    /// <summary>Seconds per wandering move.</summary>
    public const float WANDER_MOVE_SECONDS = 1.2f;

    public HumanAnimator? _animator;
    public string _idleAnimationKey = HumanAnimator.Idle;
    public string _walkAnimationKey = HumanAnimator.Walk;
    public string _buildAnimationKey = HumanAnimator.Build;
    public string _fishingAnimationKey = HumanAnimator.Fishing;
    public string _happyAnimationKey = HumanAnimator.Happy;
    public Transform? _bodyParent;
    public float _fishingPullPower = 1f;
    public int Id;

    [DontCopy] ITask? _currentTask;
    [DontCopy] Transform? _transform;
    [DontCopy] FieldPositionData _currentPosition;
    [DontCopy] int _currentPositionStageIndex;
    /// <summary>Raised when a task's work time has run out.</summary>
    public Action<ITask> OnCompleteTask = _ => { };
    [DontCopy] bool _isReachedToTaskPos;
    [DontCopy] Sequence? _sequence;

    /// <summary>Draws the wandering delays and choices; tests replace it to make them repeatable.</summary>
    public static Func<Random> RandomSource
    {
        get => RunRandom<Human>.Source;
        set => RunRandom<Human>.Source = value;
    }

    Transform Tr => _transform ??= transform;

    public Transform? Body => _bodyParent;
    public FieldPositionData CurrentPosition => _currentPosition;
    public int CurrentPositionStageIndex => _currentPositionStageIndex;
    public ITask? CurrentTask => _currentTask;
    public bool HasTask => _currentTask != null;
    /// <summary>True from arrival at the task's place until it is done.</summary>
    public bool IsReachedToTaskPos => _isReachedToTaskPos;
    /// <summary>The walking or wandering sequence now playing, if any.</summary>
    public Sequence? CurrentSequence => _sequence;

    Action<ITask>? TaskExecuter.OnCompleteTask
    {
        get => OnCompleteTask;
        set => OnCompleteTask = value ?? (_ => { });
    }

    public Vector3 GetPosition() => Tr.position;

    static ICharacterGrid? Grid => CharacterGrid.Current;

    static Vector3 WorldOf(FieldPositionData cell) => Grid?.GetVectorPosition(cell) ?? CharacterGrid.CellPosition(cell);

    /// <summary>Puts the character on the cell at once and lets it wander from there.</summary>
    public void SetPosition(FieldPositionData position, int stageIndex)
    {
        _currentPosition = position;
        _currentPositionStageIndex = stageIndex;
        Tr.position = WorldOf(position);
        CreateWalkingSequence();
    }

    /// <summary>Drops the current task without completing it and goes back to wandering.</summary>
    public void ClearTask()
    {
        _currentTask = null;
        _isReachedToTaskPos = false;
        CreateWalkingSequence();
    }

    /// <summary>Removes every stroke of the body (before a body is rebuilt).</summary>
    public void ClearBody()
    {
        if (_bodyParent == null) return;
        var children = new List<Transform>();
        foreach (Transform child in _bodyParent) children.Add(child);
        foreach (var c in children)
        {
            // Detached now so a body built in the same frame is the only one left.
            c.SetParent(null, false);
            Destroy(c.gameObject);
        }
    }

    public bool ExecuteTask(ITask task)
    {
        _currentTask = task;
        _isReachedToTaskPos = false;
        KillSequence();

        // The stream's bundles are not on the grid: the fisher goes to the shore.
        if (task is GrassFishingTask fishing) return StartFishing(fishing);
        var grid = Grid;
        if (!task.TryGetWorkPlace(id => grid != null && grid.TryGetFieldData(id, out var f) ? f : null, out var place))
        {
            Decline();
            return false;
        }
        var ok = WalkToTaskTarget(place.Cell, place.Island, _buildAnimationKey, true, null);
        if (ok && place.HeartOnComplete) AddHeartOnComplete(task);
        return ok;
    }

    void Decline()
    {
        _currentTask = null;
        _isReachedToTaskPos = false;
        CreateWalkingSequence();
    }

    // Attached only once the task is taken: a refused task goes back to the queue and must not carry this
    // character's heart to whoever takes it next.
    void AddHeartOnComplete(ITask task)
    {
        task.OnComplete += () =>
        {
            if (!this) return;
            HumanEmoManager.Singleton?.SpawnHeartEmo(Tr.position + Vector3.UnitY, Quaternion.Identity, Tr);
        };
    }

    /// <summary>
    /// Walks to the target cell on its island, then plays <paramref name="arrivalAnimation"/> and starts the work
    /// timer. False (and back to wandering) when no route leads there.
    /// </summary>
    public bool WalkToTaskTarget(FieldPositionData target, int targetIsland, string arrivalAnimation, bool stopBeside, Action? onArrival)
    {
        var grid = Grid;
        var searchMap = grid != null ? new Dictionary<FieldPositionData, int>(grid.WalkableFields) : new Dictionary<FieldPositionData, int>();
        searchMap.TryAdd(target, targetIsland);
        searchMap.TryAdd(_currentPosition, _currentPositionStageIndex);
        var bridges = grid?.Bridges ?? new Dictionary<FieldPositionData, List<BridgeObject>>();

        var route = BuildRoute(_currentPosition, _currentPositionStageIndex, target, targetIsland, bridges, searchMap);
        if (route.Count == 0)
        {
            Decline();
            return false;
        }

        KillSequence();
        var targetWorld = WorldOf(target);

        if (route.Count == 1)
        {
            // Stopped in the middle of a wandering move, it steps back onto its cell rather than work between cells.
            Tr.position = WorldOf(_currentPosition);
            Arrive(arrivalAnimation, targetWorld, onArrival, advance: true);
            return true;
        }

        var lastIndex = stopBeside ? route.Count - 2 : route.Count - 1;
        var seq = DOTween.Sequence().SetEase(Ease.Linear);
        var previous = _currentPosition;
        for (int i = 0; i <= lastIndex; i++)
        {
            var step = route[i];
            var destination = WorldOf(step.To);
            var seconds = SECONDS_PER_CELL * CellDistance(previous, step.To);
            seq.Append(Tr.DOMove(destination, seconds).SetEase(Ease.Linear).OnStart(() =>
            {
                Face(destination);
                _animator?.CrossFade(_walkAnimationKey, 0.2f);
            }));
            previous = step.To;
        }
        var reached = route[lastIndex].To;
        seq.OnComplete(() =>
        {
            _sequence = null;
            _currentPosition = reached;
            if (searchMap.TryGetValue(reached, out var island)) _currentPositionStageIndex = island;
            Arrive(arrivalAnimation, targetWorld, onArrival, advance: false);
        });
        seq.SetTarget(this);
        _sequence = seq;
        return true;
    }

    void Arrive(string animation, Vector3 faceTo, Action? onArrival, bool advance)
    {
        if (_currentTask != null) _currentTask.StartTime = Time.time;
        _isReachedToTaskPos = true;
        if (advance) _animator?.Advance(0.01f);
        _animator?.CrossFade(animation, 0.2f);
        Face(faceTo);
        onArrival?.Invoke();
    }

    /// <summary>Turns upright toward a world point (nothing to do when standing on it).</summary>
    void Face(Vector3 world)
    {
        var dir = world - Tr.position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        Tr.rotation = Quat.LookRotation(Vector3.Normalize(dir));
    }

    protected override void FixedUpdate()
    {
        if (_currentTask == null || !_isReachedToTaskPos) return;
        var task = _currentTask;
        // A zero duration gives NaN at the arrival instant and infinity after it: done at the first later step.
        if ((Time.time - task.StartTime) / task.TaskDuration >= 1f)
        {
            _currentTask = null;
            _isReachedToTaskPos = false;
            CreateWalkingSequence();
            OnCompleteTask(task);
        }
    }

    static readonly (int dc, int dr)[] WanderOffsets =
        { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    /// <summary>Starts a random wander of one or two cells after a pause of 1 to 5 seconds, then another, and so on.</summary>
    public void CreateWalkingSequence()
    {
        var walkable = Grid?.WalkableFields;
        var here = _currentPosition;
        var ones = new List<FieldPositionData>();
        if (walkable != null)
            foreach (var (dc, dr) in WanderOffsets)
            {
                var c = new FieldPositionData(here.ColumnIndex + dc, here.RowIndex + dr);
                if (walkable.ContainsKey(c)) ones.Add(c);
            }
        var twos = new List<(FieldPositionData a, FieldPositionData b)>();
        foreach (var a in ones)
            foreach (var (dc, dr) in WanderOffsets)
            {
                var b = new FieldPositionData(a.ColumnIndex + dc, a.RowIndex + dr);
                if (walkable!.ContainsKey(b) && b != here && !ones.Contains(b)) twos.Add((a, b));
            }

        _animator?.CrossFade(_idleAnimationKey, 0.1f);
        if (ones.Count == 0) return;

        KillSequence();
        var rnd = RandomSource();
        var seq = DOTween.Sequence().SetEase(Ease.Linear).SetDelay(1f + (float)rnd.NextDouble() * 4f);
        var pick = rnd.Next(ones.Count + twos.Count);
        FieldPositionData end;
        if (pick < ones.Count)
        {
            end = ones[pick];
            var to = WorldOf(end);
            seq.Append(Tr.DOMove(to, WANDER_MOVE_SECONDS).SetEase(Ease.Linear).OnStart(() =>
            {
                Face(to);
                _animator?.CrossFade(_walkAnimationKey, 0.1f);
            }));
        }
        else
        {
            var (a, b) = twos[pick - ones.Count];
            end = b;
            var toA = WorldOf(a);
            var toB = WorldOf(b);
            seq.Append(Tr.DOMove(toA, WANDER_MOVE_SECONDS).SetEase(Ease.Linear).OnStart(() =>
            {
                Face(toA);
                _animator?.CrossFade(_walkAnimationKey, 0.4f);
            }));
            seq.Append(Tr.DOMove(toB, WANDER_MOVE_SECONDS).SetEase(Ease.Linear).OnStart(() => Face(toB)));
        }
        seq.OnComplete(() =>
        {
            _sequence = null;
            _currentPosition = end;
            CreateWalkingSequence();
        });
        seq.SetTarget(this);
        _sequence = seq;
    }

    void KillSequence()
    {
        var s = _sequence;
        _sequence = null;
        s?.Kill();
    }

    protected override void OnDestroy() => KillSequence();
}
