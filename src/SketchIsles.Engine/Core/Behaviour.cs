/*
 * Base for components that Runtime drives frame by frame. Runtime calls Awake once, when the
 * object is first active and even if the behaviour is disabled, then OnEnable if enabled, and
 * Start in a later pass. Frame callbacks run after Start and only while isActiveAndEnabled holds.
 * Routines go to the current run's RoutineRunner, which stops them when the object turns inactive
 * or the behaviour is destroyed, but not when enabled turns false.
 */
using System.Collections;

namespace SketchIsles.Engine;

/// <summary>A component with the frame callbacks and routines.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _onEnableCalled;
    internal bool _startPending;
    internal BehaviourHooks _hooks;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before registration only the flag changes: Cloner copies it first, and RegisterClone
            // runs the callbacks later.
            if (gameObject != null && gameObject._registered) Runtime.Current.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy || _destroyed)
            throw new InvalidOperationException($"routine started on inactive object {name}");
        return Runtime.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? handle)
    {
        if (handle != null && handle.Owner == this) handle.Stop();
    }

    // The familiar names, for readers who expect them.

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the behaviour is gone.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(DelayRoutine(action, seconds));

    static IEnumerator DelayRoutine(Action action, float seconds)
    {
        // Even zero seconds waits for a later frame, because RoutineRunner requires the frame
        // count to have grown.
        yield return new WaitForSeconds(seconds);
        action();
    }
}

/// <summary>
/// Runtime.HooksOf sets a bit for each of these callbacks a type overrides, so types without an
/// override stay out of the per-frame lists.
/// </summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Pause = 8,
    Quit = 16,
}
