using System.Reflection;

namespace SketchIsles.Engine;

/// <summary>The points in a frame where engine systems (input, interface events, tweens) hook in.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame, after time has moved and before any component runs.</summary>
    Input,
    /// <summary>After Update and routines, before LateUpdate.</summary>
    Tweens,
    /// <summary>After LateUpdate, before destroys.</summary>
    AfterLateUpdate,
    /// <summary>The very end of the frame, after destroys and scene loads.</summary>
    EndOfFrame,
}

/// <summary>An engine system that runs at fixed points of every frame.</summary>
public interface IFrameSystem
{
    /// <summary>
    /// Called once per phase in the order the phases are declared. An exception thrown here is
    /// reported, and the other systems still get the phase.
    /// </summary>
    void OnFramePhase(FramePhase phase);
}

/// <summary>
/// One run of the engine: its objects, its clock, its routines. Hosts create one and drive <see cref="Frame"/>.
/// The game reaches it through <see cref="Current"/>, which flows with the async context: work started from a run
/// (threads, tasks, timers) sees that run, and runs side by side (tests in parallel) never see each other's.
/// </summary>
public sealed class Runtime : IDisposable
{
    static readonly AsyncLocal<Runtime?> _current = new();

    /// <summary>The runtime of this run; a fresh one is made on first use so that plain tests can build objects.</summary>
    public static Runtime Current
    {
        get => _current.Value ?? (Current = new Runtime());
        private set
        {
            // setting the value copies the async context: only when it changes
            if (_current.Value != value) _current.Value = value;
            // threads started from here on write their lines where this flow does
            Log.KeepFlow();
        }
    }

    public static bool HasCurrent => _current.Value != null;

    internal readonly TimeState TimeState = new();
    internal readonly RoutineRunner Routines;
    public readonly InputState Input = new();

    /// <summary>
    /// Kept in registration order, which decides what the find methods return first. The order of
    /// _roots is the sibling order of the top-level transforms.
    /// </summary>
    readonly List<GameObject> _objects = new();
    readonly List<Transform> _roots = new();
    readonly List<Behaviour> _behaviours = new();
    /// <summary>
    /// The three callback lists hold subsets of _behaviours, in the order the behaviours were
    /// added, and that is also their call order. Disabled and inactive behaviours stay listed and
    /// are skipped at call time.
    /// </summary>
    readonly List<Behaviour> _updates = new();
    readonly List<Behaviour> _fixedUpdates = new();
    readonly List<Behaviour> _lateUpdates = new();
    /// <summary>
    /// Behaviours whose Start is still due. Their _startPending flag mirrors membership, which
    /// keeps one from being queued twice.
    /// </summary>
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Object> _destroyQueue = new();
    readonly List<(Object obj, double at)> _delayedDestroys = new();
    readonly Dictionary<Type, object> _services = new();
    /// <summary>The single instances and per-run state of this run.</summary>
    public readonly RunInstances Instances = new();
    readonly List<IFrameSystem> _systems = new();
    readonly Queue<Action> _mainThreadQueue = new();
    readonly object _mainThreadLock = new();
    int _mainThreadId;
    /// <summary>
    /// Set by DestroyNow so that FlushDestroys can skip Compact in frames where nothing died.
    /// </summary>
    bool _anyDestroyed;
    long _serial;
    string? _pendingScene;

    /// <summary>Where component exceptions go; hosts may rethrow them (tests) or log them (the window).</summary>
    public Action<Exception, Object?>? ExceptionHandler;

    public bool IsPaused { get; private set; }

    /// <summary>Counts the pauses of this run, so a handler can tell one pause from the next.</summary>
    public int PauseCount { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Screen size in pixels for camera and interface math; hosts keep it current.</summary>
    public float ScreenWidth = 1080;
    public float ScreenHeight = 1920;
    public float ScreenDpi = 96;
    /// <summary>Safe-area insets in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 SafeAreaInsets;

    public string? ActiveSceneName { get; internal set; }

    public Runtime()
    {
        Routines = new RoutineRunner(this);
        // Stored under its own type, so Service<EventSystem>() returns this instance instead of
        // making another.
        AddService(new EventSystem());
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Makes a fresh runtime current, disposing the old one.</summary>
    public static Runtime CreateNew()
    {
        _current.Value?.Dispose();
        var rt = new Runtime();
        Current = rt;
        return rt;
    }

    /// <summary>
    /// Switches without disposing the runtime that was current, unlike CreateNew.
    /// </summary>
    public void MakeCurrent() => Current = this;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        foreach (var go in _objects.ToArray()) go._destroyed = true;
        foreach (var b in _behaviours) b._destroyed = true;
        _objects.Clear();
        _roots.Clear();
        _behaviours.Clear();
        if (_current.Value == this) _current.Value = null;
    }

    // ---- services ----

    /// <summary>A per-run engine service (made on first use); frame systems among them are ticked each frame.</summary>
    public T Service<T>() where T : class, new()
    {
        // The key is exactly T, so a service added under an interface is found only by asking for
        // that interface, not for its class.
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        if (created is IFrameSystem fs) _systems.Add(fs);
        return created;
    }

    public bool TryGetService<T>(out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null;
        return false;
    }

    public void AddService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        // The Contains check keeps one instance, added under two types, from being ticked twice in
        // a phase.
        if (service is IFrameSystem fs && !_systems.Contains(fs)) _systems.Add(fs);
    }

    // ---- main thread ----

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action action)
    {
        lock (_mainThreadLock) _mainThreadQueue.Enqueue(action);
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>
    /// Takes one action at a time and runs it outside the lock, so other threads can go on posting
    /// meanwhile. The loop ends only on an empty queue, so work posted by a queued action runs in
    /// this same drain.
    /// </summary>
    void DrainMainThreadQueue()
    {
        while (true)
        {
            Action a;
            lock (_mainThreadLock)
            {
                if (_mainThreadQueue.Count == 0) return;
                a = _mainThreadQueue.Dequeue();
            }
            Invoke(a, null);
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(Runtime));
        // Time, RunLocal and SceneManager all go through Current, so it must point here before any
        // callback runs.
        Current = this;
        // The main thread is whichever thread drives the latest frame, not necessarily the one
        // that built the runtime.
        _mainThreadId = Environment.CurrentManagedThreadId;
        var ts = TimeState;
        realDeltaSeconds = Math.Max(0f, realDeltaSeconds);
        ts.FrameCount++;
        ts.UnscaledDeltaTime = realDeltaSeconds;
        ts.UnscaledTime += realDeltaSeconds;
        // The cap comes before the scale. A stall of 1 s with a cap of 1/3 s and a time scale of 2
        // gives 2/3 s of game time, while unscaled time moves by the full second.
        var gameDelta = Math.Min(realDeltaSeconds, ts.MaximumDeltaTime) * ts.TimeScale;
        ts.DeltaTime = gameDelta;
        ts.Time += gameDelta;

        DrainMainThreadQueue();
        Input.BeginFrame();
        Tick(FramePhase.Input);

        // Starts run before the fixed steps so that no behaviour gets FixedUpdate before Start.
        // The second pass picks up those added during the steps, in time for this frame's Update.
        RunPendingStarts();
        RunPhysics(gameDelta);
        RunPendingStarts();

        // The count is taken once, so behaviours added by an Update wait for a later frame.
        // Destroying one only flags it and does not shift the list.
        var n = _updates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _updates[i];
            // Skips behaviours whose Start has not run yet. The static lambda captures nothing, so
            // no delegate is allocated per call.
            if (b._started && b.isActiveAndEnabled) Invoke(b, static x => x.Update());
        }
        Routines.Step(WaitKind.NextFrame);
        Tick(FramePhase.Tweens);

        n = _lateUpdates.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b._started && b.isActiveAndEnabled) Invoke(b, static x => x.LateUpdate());
        }
        Tick(FramePhase.AfterLateUpdate);

        Routines.Step(WaitKind.EndOfFrame);
        // Comes before the flush, so whatever it queues is destroyed in this frame.
        RunDelayedDestroys();
        FlushDestroys();
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            // Cleared before loading, so a scene requested by the builder or a sceneLoaded handler
            // is kept for the end of the next frame, and a load that throws is not repeated.
            _pendingScene = null;
            LoadSceneNow(name);
        }
        Tick(FramePhase.EndOfFrame);
        Input.EndFrame();
    }

    /// <summary>
    /// Turns game time into whole fixed steps and carries the rest over. With a step of 0.02 s, a
    /// frame of 0.05 s runs two steps and leaves 0.01 s in the accumulator. At time scale 0 nothing
    /// is added and no step runs.
    /// </summary>
    void RunPhysics(float gameDelta)
    {
        var ts = TimeState;
        ts.FixedAccumulator += gameDelta;
        // A tiny tolerance keeps 0.1 s of game time at exactly five steps despite rounding.
        while (ts.FixedAccumulator >= ts.FixedDeltaTime - 1e-7)
        {
            ts.FixedAccumulator -= ts.FixedDeltaTime;
            ts.FixedTime += ts.FixedDeltaTime;
            // While this is set, Time.time and Time.deltaTime give the fixed clock's values. The
            // finally block resets it even when an exception handler rethrows, otherwise later
            // Updates would read the wrong clock.
            ts.InFixedStep = true;
            try
            {
                var n = _fixedUpdates.Count;
                for (var i = 0; i < n; i++)
                {
                    var b = _fixedUpdates[i];
                    if (b._started && b.isActiveAndEnabled) Invoke(b, static x => x.FixedUpdate());
                }
                Routines.Step(WaitKind.FixedUpdate);
            }
            finally { ts.InFixedStep = false; }
        }
    }

    void Tick(FramePhase phase)
    {
        // Count is read again on each turn, so a system created during a phase is still ticked in
        // that phase.
        for (var i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try { s.OnFramePhase(phase); }
            catch (Exception e) { ReportException(e, null); }
        }
    }

    void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Starts may create objects whose own Start then runs in the same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b._destroyed || b._started) { b._startPending = false; continue; }
            // An inactive or disabled behaviour stays in the list with its flag set, and its Start
            // runs in the first pass after it is active again.
            if (!b.isActiveAndEnabled) continue;
            // Both flags change before the call, so a Start that switches its own behaviour off
            // and on does not queue a second Start.
            b._started = true;
            b._startPending = false;
            Invoke(b, static x => x.Start());
        }
        _pendingStart.RemoveAll(b => !b._startPending);
    }

    /// <summary>
    /// A handler that throws lets the exception out through Invoke and ends the frame early. With
    /// no handler set, the text goes to the error stream.
    /// </summary>
    internal void ReportException(Exception e, Object? context)
    {
        if (ExceptionHandler != null) ExceptionHandler(e, context);
        else Console.Error.WriteLine($"Exception in {context?.ToString() ?? "engine"}: {e}");
    }

    void Invoke(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(e, b); }
    }

    void Invoke(Action a, Object? context)
    {
        try { a(); }
        catch (Exception e) { ReportException(e, context); }
    }

    // ---- pause ----

    public void SetApplicationPause(bool paused)
    {
        IsPaused = paused;
        if (paused) PauseCount++;
        foreach (var b in _behaviours.ToArray())
            if ((b._hooks & BehaviourHooks.Pause) != 0 && b._awoken && b.isActiveAndEnabled)
                Invoke(b, x => x.OnApplicationPause(paused));
        // What the pause wrote goes to disk, the log is folded in, and writes a full disk refused are tried again.
        if (paused) Prefs.Save();
    }

    /// <summary>Set when the game asks to end (the player confirmed quitting); the host closes then.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Only raises the flag. OnApplicationQuit runs when Quit is called.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    public void Quit()
    {
        // Disabled and inactive behaviours are called too, unlike for a pause, as long as they
        // have awoken and are not destroyed.
        foreach (var b in _behaviours.ToArray())
            if ((b._hooks & BehaviourHooks.Quit) != 0 && b._awoken && !b._destroyed)
                Invoke(b, static x => x.OnApplicationQuit());
    }

    // ---- objects ----

    internal void Register(GameObject go)
    {
        go._registered = true;
        go._serial = ++_serial;
        _objects.Add(go);
        if (go.transform.parent == null) _roots.Add(go.transform);
    }

    public IReadOnlyList<Transform> Roots => _roots;
    public IReadOnlyList<GameObject> AllObjects => _objects;
    public int BehaviourCount => _behaviours.Count;
    public int RoutineCount => Routines.Count;

    internal int RootIndex(Transform t) => _roots.IndexOf(t);

    internal void SetRootIndex(Transform t, int index)
    {
        // A transform that is not a root is left alone. The clamp uses the count after removal:
        // with three roots, index 9 becomes 2, which is the last place.
        if (!_roots.Remove(t)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t);
    }

    internal void ReplaceRoot(Transform old, Transform now)
    {
        // Swaps in place, so the new transform keeps the old one's position among the roots.
        var i = _roots.IndexOf(old);
        if (i >= 0) _roots[i] = now;
    }

    internal void OnParentChanged(Transform t, bool wasRoot)
    {
        // Expects the new parent to be set already, with wasRoot telling the state before. A move
        // from one parent to another changes nothing here.
        if (wasRoot && t.parent != null) _roots.Remove(t);
        else if (!wasRoot && t.parent == null && !_roots.Contains(t)) _roots.Add(t);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        // Joins the lists even when the object is inactive; Awake then waits until RefreshActive
        // or a later enable finds the object active.
        AddBehaviour(b);
        var go = c.gameObject;
        if (go.activeInHierarchy) ActivateBehaviour(b);
    }

    void AddBehaviour(Behaviour b)
    {
        b._hooks = HooksOf(b.GetType());
        _behaviours.Add(b);
        if ((b._hooks & BehaviourHooks.Update) != 0) _updates.Add(b);
        if ((b._hooks & BehaviourHooks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((b._hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdates.Add(b);
    }

    /// <summary>Awake (once), OnEnable when enabled, and a Start to come.</summary>
    void ActivateBehaviour(Behaviour b)
    {
        // Can be called repeatedly: the flags _awoken, _onEnableCalled, _started and _startPending
        // let each stage through only when it is due.
        if (b._destroyed) return;
        if (!b._awoken)
        {
            b._awoken = true;
            Invoke(b, static x => x.Awake());
            // Awake may destroy its object or switch it off, and then OnEnable and Start are not
            // due yet.
            if (b._destroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b._onEnableCalled)
        {
            b._onEnableCalled = true;
            Invoke(b, static x => x.OnEnable());
        }
        // Reads enabled again, since OnEnable may have switched the behaviour off.
        if (b.enabled && !b._started && !b._startPending)
        {
            b._startPending = true;
            _pendingStart.Add(b);
        }
    }

    void DeactivateBehaviour(Behaviour b)
    {
        // OnDisable is paired with an earlier OnEnable, so a behaviour that was never enabled gets
        // none, and a second call has no effect.
        if (b._onEnableCalled)
        {
            b._onEnableCalled = false;
            Invoke(b, static x => x.OnDisable());
        }
    }

    /// <summary>
    /// Before Awake nothing needs doing, as ActivateBehaviour reads enabled itself. Switching off a
    /// behaviour this way makes no call to stop its routines, while switching off its object does.
    /// </summary>
    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.activeInHierarchy || !b._awoken) return;
        if (b.enabled) ActivateBehaviour(b);
        else DeactivateBehaviour(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the callbacks of what changed.</summary>
    internal void RefreshActive(GameObject go)
    {
        var turnedOn = new List<GameObject>();
        var turnedOff = new List<GameObject>();
        // All flags in the subtree are settled before the first callback runs, so callbacks see
        // the final state and not a half-changed hierarchy.
        Recompute(go, turnedOn, turnedOff);
        foreach (var g in turnedOff)
        {
            // Copied because a callback may add or remove components on this object.
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && !b._destroyed)
                {
                    DeactivateBehaviour(b);
                    Routines.StopAll(b);
                }
        }
        foreach (var g in turnedOn)
        {
            if (!g.activeInHierarchy) continue; // switched off again by an earlier callback
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && g.activeInHierarchy) ActivateBehaviour(b);
        }
    }

    static void Recompute(GameObject go, List<GameObject> on, List<GameObject> off)
    {
        var now = go.ComputeActiveInHierarchy();
        if (now != go._activeInHierarchy)
        {
            go._activeInHierarchy = now;
            (now ? on : off).Add(go);
        }
        foreach (var child in go.transform._children) Recompute(child.gameObject, on, off);
    }

    /// <summary>Adds a freshly copied hierarchy: registers every object, then wakes the active ones.</summary>
    internal void RegisterClone(GameObject root)
    {
        // Works in separate passes: the whole copy is registered, then its active flags are set,
        // and only then does anything wake. An Awake in the first object can therefore already
        // find the others.
        var all = new List<GameObject>();
        Collect(root, all);
        foreach (var g in all)
        {
            Register(g);
            foreach (var c in g._components)
                if (c is Behaviour b) AddBehaviour(b);
        }
        foreach (var g in all) g._activeInHierarchy = g.ComputeActiveInHierarchy();
        foreach (var g in all)
        {
            if (!g.activeInHierarchy) continue;
            // The active flag is tested again for each component, since an earlier Awake may have
            // switched the object off.
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && g.activeInHierarchy) ActivateBehaviour(b);
        }
    }

    /// <summary>
    /// Lists parents before their children, which sets the callback order for clones and destroys.
    /// </summary>
    static void Collect(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.transform._children) Collect(c.gameObject, list);
    }

    // ---- destroy ----

    internal void QueueDestroy(Object obj)
    {
        // The object stays usable until the flush at the end of the frame.
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Due times are in game time, so they stretch with the time scale and stand still at 0. At
    /// time 10 with a delay of 2, the object goes at the end of the first frame whose time is at
    /// least 12.
    /// </summary>
    internal void QueueDestroyAfter(Object obj, float delay) => _delayedDestroys.Add((obj, TimeState.Time + delay));

    void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        // Goes backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= TimeState.Time)
            {
                var o = _delayedDestroys[i].obj;
                _delayedDestroys.RemoveAt(i);
                Object.Destroy(o);
            }
        }
    }

    void FlushDestroys()
    {
        // Destroy callbacks may queue more destroys; those go in the same flush.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_anyDestroyed) Compact();
    }

    internal void DestroyNow(Object obj)
    {
        // The same object may be queued twice, or die with its parent first; later calls then do
        // nothing.
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform: throw new InvalidOperationException("destroy the game object, not its transform");
            case Component c: DestroyComponent(c); break;
        }
        _anyDestroyed = true;
    }

    void DestroyGameObject(GameObject go)
    {
        // The whole subtree gets OnDisable, then OnDestroy, and only afterwards are the objects
        // flagged. An OnDestroy can thus still reach its neighbours. Behaviours that never awoke
        // get no OnDestroy.
        var all = new List<GameObject>();
        Collect(go, all);
        // Disable first (the whole subtree), then destroy, like switching the object off.
        foreach (var g in all)
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && !b._destroyed) { DeactivateBehaviour(b); Routines.StopAll(b); }
        foreach (var g in all)
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && !b._destroyed && b._awoken) Invoke(b, static x => x.OnDestroy());
        // Must be read before the parent is cleared, after which it would be true for any object.
        var wasRoot = go.transform.parent == null;
        go.transform.SetParentInternal(null, false);
        if (wasRoot) _roots.Remove(go.transform);
        foreach (var g in all)
        {
            foreach (var c in g._components) c._destroyed = true;
            g._destroyed = true;
            g._activeInHierarchy = false;
            _roots.Remove(g.transform);
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DeactivateBehaviour(b);
            Routines.StopAll(b);
            if (b._awoken) Invoke(b, static x => x.OnDestroy());
        }
        c._destroyed = true;
        // Leaves the object's own list at once, without waiting for Compact, which is one reason
        // callback loops walk copies of that list.
        c.gameObject._components.Remove(c);
    }

    /// <summary>
    /// Drops flagged entries and keeps the order of the rest. Roots are not handled here because
    /// DestroyGameObject removes them at once.
    /// </summary>
    void Compact()
    {
        _anyDestroyed = false;
        _objects.RemoveAll(o => o._destroyed);
        _behaviours.RemoveAll(b => b._destroyed);
        _updates.RemoveAll(b => b._destroyed);
        _fixedUpdates.RemoveAll(b => b._destroyed);
        _lateUpdates.RemoveAll(b => b._destroyed);
        _pendingStart.RemoveAll(b => b._destroyed);
    }

    // ---- find ----

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Returns the first match by registration order, then by component order. Only the
        // object's active state is tested, so a disabled component is found as well.
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (!c._destroyed && c is T t) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go._destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go._components)
                if (!c._destroyed && c is T t) list.Add(t);
        }
        return list.ToArray();
    }

    internal GameObject? FindByName(string name)
    {
        // Inactive objects are passed over, and among equal names the earliest registered wins.
        foreach (var go in _objects)
            if (!go._destroyed && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    // ---- scenes ----

    internal void RequestScene(string name) => _pendingScene = name;

    /// <summary>Destroys every object not kept across loads and builds the named scene at once.</summary>
    public void LoadSceneNow(string name)
    {
        var builder = SceneManager.GetBuilder(name);
        foreach (var root in _roots.ToArray())
            if (!root.gameObject._persistent) DestroyNow(root.gameObject);
        Compact();
        ActiveSceneName = name;
        builder();
        SceneManager.RaiseLoaded(this, name);
    }

    // ---- hooks by override ----

    // Shared by the runs of the process: read without the lock, which only the first look at a type takes.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, BehaviourHooks> HookCache = new();

    static BehaviourHooks HooksOf(Type t)
    {
        if (HookCache.TryGetValue(t, out var known)) return known;
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(t, nameof(Behaviour.Update))) h |= BehaviourHooks.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) h |= BehaviourHooks.LateUpdate;
            if (Overrides(t, nameof(Behaviour.OnApplicationPause))) h |= BehaviourHooks.Pause;
            if (Overrides(t, nameof(Behaviour.OnApplicationQuit))) h |= BehaviourHooks.Quit;
            HookCache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // GetMethod finds the most derived version. If A overrides Update and B derives from A
        // without its own, the declaring type for B is A, so B counts as overriding.
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
