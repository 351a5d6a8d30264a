using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.UI;

namespace SketchIsles.Autoplay;

/// <summary>
/// Plays the game the way a player can: it reads what is on screen and presses, taps and draws through the same
/// pointer input a finger gives. It never calls the game's components. Its choices are fixed by the seed.
/// </summary>
public class AutoplayBot : Behaviour
{
    /// <summary>The pointer the bot presses with (a finger, so that a real mouse in a window does not interfere).</summary>
    public const int PointerId = 7;

    [DontCopy] public AutoplayOptions Options = new();
    [DontCopy] public ProgressionRecorder Recorder = new();

    /// <summary>Game seconds between two decisions.</summary>
    public float decisionInterval = 0.25f;

    /// <summary>What the bot did last, for logs and tests.</summary>
    public string LastAction { get; private set; } = "";
    public int Actions { get; private set; }

    Random _rng = new(1);
    readonly List<IAutoplayRule> _rules = AutoplayRules.Create();
    readonly AutoplayContext _context;
    readonly Queue<Step> _script = new();
    float _nextDecision;
    bool _pointerDown;

    public AutoplayBot() => _context = new AutoplayContext(this);

    enum StepKind { Down, Move, Up, Wait }

    readonly record struct Step(StepKind Kind, Vector2 Position, int Frames = 0);

    /// <summary>Puts a bot into the running game; it survives scene loads.</summary>
    public static AutoplayBot Attach(AutoplayOptions options)
    {
        var go = new GameObject("AutoplayBot");
        var bot = go.AddComponent<AutoplayBot>();
        bot.Options = options;
        bot._rng = new Random(options.Seed);
        bot.Recorder.SampleSeconds = options.SampleSeconds;
        DontDestroyOnLoad(go);
        return bot;
    }

    protected override void Update()
    {
        Recorder.Observe();
        if (_script.Count > 0)
        {
            RunStep();
            return;
        }
        if (Time.time < _nextDecision) return;
        _nextDecision = Time.time + decisionInterval;
        Decide();
    }

    // ---- pointer script ----

    void RunStep()
    {
        var step = _script.Peek();
        var input = Runtime.Current.Input;
        switch (step.Kind)
        {
            case StepKind.Down:
                input.PointerDown(PointerId, step.Position);
                _pointerDown = true;
                break;
            case StepKind.Move:
                input.PointerMove(PointerId, step.Position);
                break;
            case StepKind.Up:
                input.PointerUp(PointerId, step.Position);
                _pointerDown = false;
                break;
            case StepKind.Wait:
                if (step.Frames > 1)
                {
                    _script.Dequeue();
                    var rest = new Queue<Step>(_script);
                    _script.Clear();
                    _script.Enqueue(step with { Frames = step.Frames - 1 });
                    foreach (var s in rest) _script.Enqueue(s);
                    return;
                }
                break;
        }
        _script.Dequeue();
    }

    internal void Tap(Vector2 point, string what)
    {
        _script.Enqueue(new Step(StepKind.Down, point));
        _script.Enqueue(new Step(StepKind.Up, point));
        _script.Enqueue(new Step(StepKind.Wait, point, 2));
        Did(what);
    }

    internal void Drag(IReadOnlyList<Vector2> points, string what)
    {
        if (points.Count == 0) return;
        _script.Enqueue(new Step(StepKind.Down, points[0]));
        for (int i = 1; i < points.Count; i++) _script.Enqueue(new Step(StepKind.Move, points[i]));
        _script.Enqueue(new Step(StepKind.Up, points[^1]));
        _script.Enqueue(new Step(StepKind.Wait, points[^1], 2));
        Did(what);
    }

    void Did(string what)
    {
        LastAction = what;
        Actions++;
        if (Options.Verbose) Log.Info($"autoplay {Time.time:0.0}: {what}");
    }

    // ---- the policy ----

    void Decide()
    {
        // the end of the content: nothing left to play
        if (_pointerDown || Recorder.Report.Finished) return;
        _context.BeginTurn();
        foreach (var rule in _rules)
        {
            int before = Actions;
            if (!rule.TryAct(_context)) continue;
            if (Options.Verbose && Actions == before && Time.time >= _nextIdleLog)
            {
                _nextIdleLog = Time.time + 60f;
                Log.Info($"autoplay waits at {Time.time:0}: {rule.GetType().Name} holds the turn");
            }
            return;
        }
        if (Options.Verbose && Time.time >= _nextIdleLog)
        {
            _nextIdleLog = Time.time + 60f;
            Log.Info($"autoplay idle at {Time.time:0}: sees {string.Join(", ", _context.Buttons.Select(b => b.Name + "[" + b.Label + "]"))}");
        }
    }

    float _nextIdleLog;

    /// <summary>Steps taken by watching an ad.</summary>
    public int AdSteps { get; internal set; }

    internal Random Random => _rng;

    /// <summary>The rules in the order they are asked (see <see cref="AutoplayRules"/>).</summary>
    public IReadOnlyList<IAutoplayRule> Rules => _rules;
}
