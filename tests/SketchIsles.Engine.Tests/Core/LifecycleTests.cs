/*
 * Drives the engine through a HeadlessHost and checks what behaviours, routines, copied objects,
 * transforms and the camera do. Each test class owns a host, made before any test object and
 * disposed after the test; frames pass only when a test calls RunFrames or Advance, so every state
 * in between can be checked exactly. The lifecycle tests add Recorder components, which write
 * their callbacks into the test's list, and compare that list in order. The routine tests read a
 * similar log from Runner, while the later classes compare fields, references and positions
 * directly.
 */
using System.Collections;
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Engine.Tests.Core;

/// <summary>Writes every callback it receives into a shared log.</summary>
public class Recorder : Behaviour
{
    // Awake runs inside AddComponent, so the log and name come in through these before it.
    public static List<string>? NextLog;
    /// <summary>
    /// Static and left set after use, so a Recorder added without going through Make would write
    /// into the last list under the last name. Tests running at once would overwrite each other's
    /// values here; the assembly turns parallel tests off.
    /// </summary>
    public static string NextName = "";
    /// <summary>
    /// The initialiser runs while AddComponent constructs the object, which is why the static has
    /// to be set first. With null, Add drops the entry silently.
    /// </summary>
    public List<string>? log = NextLog;
    public string tagName = NextName;
    void Add(string what) => log?.Add($"{tagName}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the host and the log start fresh
    /// every time.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the statics before AddComponent, because on an active object Awake and OnEnable are
    /// logged before that call returns. Pass an object in to control its parent or active state
    /// beforehand; otherwise a new active one is made.
    /// </summary>
    Recorder Make(string name, GameObject? on = null)
    {
        var go = on ?? new GameObject(name);
        Recorder.NextLog = _log;
        Recorder.NextName = name;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void First_frame_runs_start_then_physics_then_update_then_late_update()
    {
        var a = Make("a");
        Make("b");
        // Two frames make 2/60 s, about 0.033 s, which passes one 0.02 s step. That is why
        // FixedUpdate appears once per component, in the second frame only and ahead of Update.
        // Each phase goes through all components before the next phase starts.
        _host.RunFrames(1); // 1/60 s < 0.02 s: no physics step yet
        _host.RunFrames(1);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, _log);
    }

    [Fact]
    public void Awake_is_deferred_until_first_activation_and_start_until_enabled()
    {
        var parent = new GameObject("p");
        // The parent must be inactive before the component is added; otherwise Awake would run
        // inside AddComponent.
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = Make("c", child);
        r.log = _log;
        _host.RunFrames(1);
        Assert.Empty(_log);
        // Activation wakes the child within the call, with no frame needed. Start is missing from
        // the list because no frame runs before the parent is switched off again.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _log);
        _log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, _log);
        // The child's own flag stays true while its parent's state makes it inactive in the
        // hierarchy.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var r = Make("a");
        _host.RunFrames(1);
        _log.Clear();
        Object.Destroy(r.gameObject);
        Assert.True(r.gameObject); // still there until the frame ends
        // The object still takes part in this frame, so the log also holds its last updates. The
        // filter below removes them, leaving just the teardown order: OnDisable before OnDestroy.
        _host.RunFrames(1);
        Assert.False(r.gameObject);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, _log.Where(s => !s.EndsWith("Update") && !s.EndsWith("FixedUpdate")).ToArray());
        _log.Clear();
        _host.RunFrames(2);
        Assert.Empty(_log);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_pause_reaches_active_ones()
    {
        var r = Make("a");
        _host.RunFrames(1);
        _log.Clear();
        // OnDisable has to be the first entry after the clear, and three frames must then add no
        // Update.
        r.enabled = false;
        _host.RunFrames(3);
        Assert.Equal(new[] { "a.OnDisable" }, _log.Take(1));
        Assert.DoesNotContain("a.Update", _log);
        _log.Clear();
        r.enabled = true;
        // No frame runs between enabling and pausing, so the list holds these two callbacks and
        // nothing else.
        _host.Pause();
        Assert.Equal(new[] { "a.OnEnable", "a.Pause(True)" }, _log);
    }

    /// <summary>
    /// The expected count is scale * realSeconds / 0.02: 2 * 1 / 0.02 gives 100 steps, and 1 * 0.1
    /// / 0.02 gives 5. A scale of zero stops physics although real time goes on.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(2f, 1f, 100)]
    [InlineData(0.5f, 1f, 25)]
    [InlineData(0f, 1f, 0)]
    [InlineData(1f, 0.1f, 5)]
    public void Physics_steps_follow_game_time(float scale, float realSeconds, int expectedSteps)
    {
        var r = Make("a");
        Time.timeScale = scale;
        _host.Advance(realSeconds);
        Assert.Equal(expectedSteps, _log.Count(s => s == "a.FixedUpdate"));
    }
}

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Logs the start as soon as the routine is started and the end only once the wait is over,
        /// with game time first and unscaled time second.
        /// </summary>
        public IEnumerator Waits(YieldInstruction wait, string label)
        {
            Log.Add("start " + label);
            yield return wait;
            Log.Add($"done {label} at {Time.time:0.00}/{Time.unscaledTime:0.00}");
        }
        public IEnumerator Outer()
        {
            Log.Add("outer");
            // Yielding another enumerator runs it as part of this routine; the next line waits
            // until Inner has finished.
            yield return Inner();
            Log.Add("outer done");
        }
        IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner done");
        }
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_and_resumes_next_frame()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartRoutine(r.Outer());
        // StartRoutine has already gone through Outer and into Inner, up to the yield of null,
        // without any frame.
        Assert.Equal(new[] { "outer", "inner" }, r.Log);
        // One frame finishes both levels: returning from Inner to Outer costs no extra frame.
        _host.RunFrames(1);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, r.Log);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Game_time_waits_follow_time_scale_and_real_time_waits_do_not(float scale)
    {
        var r = new GameObject("r").AddComponent<Runner>();
        Time.timeScale = scale;
        var game = r.StartRoutine(r.Waits(new WaitForSeconds(1f), "game"));
        var real = r.StartRoutine(r.Waits(new WaitForSecondsRealtime(1f), "real"));
        // At scale 0.5 this is 0.525 s of game time, so only the real-time wait of one second is
        // over. The second advance brings game time to 1.05 s and ends the other wait; at scale 0
        // game time stays at zero and that wait goes on.
        _host.Advance(1.05f);
        Assert.False(real.IsRunning);
        Assert.True(game.IsRunning);
        _host.Advance(1.05f);
        Assert.Equal(scale > 0, !game.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var h = r.StartRoutine(r.Waits(new WaitForSeconds(0.1f), "x"));
        r.gameObject.SetActive(false);
        // Half a second is well past the 0.1 s wait, so a routine that had survived would have
        // logged its second line.
        _host.Advance(0.5f);
        Assert.False(h.IsRunning);
        Assert.Single(r.Log);
    }

    [Fact]
    public void Wait_until_and_routine_handles()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var flag = false;
        // The lambda captures the variable itself, so setting flag later changes what the
        // condition returns. The wait outlasts three frames while it is false and ends in the
        // first frame after it turns true.
        var a = r.StartRoutine(r.Waits(new WaitUntil(() => flag), "until"));
        _host.RunFrames(3);
        Assert.True(a.IsRunning);
        flag = true;
        _host.RunFrames(1);
        Assert.False(a.IsRunning);
    }
}

public class TemplateAndTransformTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has one field for each case a copy must handle: plain values, a list, a reference inside the
    /// copied tree, one outside it, and a delegate.
    /// </summary>
    public class Holder : Behaviour
    {
        public int number;
        public Vector3 point;
        public List<int> values = new();
        public Transform? inside;
        public GameObject? outside;
        public Action? callback;
        public int awakeCount;
        protected internal override void Awake() => awakeCount++;
    }

    public class MapHolder : Behaviour
    {
        /// <summary>
        /// The comparer ignores case, and a copy has to keep it: the test looks up "INSIDE" for a
        /// key stored as "inside".
        /// </summary>
        public Dictionary<string, Transform?> byName = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_copied_map_is_its_own_and_its_values_point_to_the_copies()
    {
        var outside = new GameObject("outside");
        var t = Templates.Create("tpl");
        var child = new GameObject("child");
        child.transform.SetParent(t.transform, false);
        var h = t.AddComponent<MapHolder>();
        h.byName["inside"] = child.transform;
        h.byName["outside"] = outside.transform;
        h.byName["none"] = null;

        // Instantiating a component copies its whole object with the children and returns the
        // matching component of the copy. References into the tree must lead to the copied child,
        // while outside references and nulls stay as they are.
        var copy = Object.Instantiate(h);
        Assert.NotSame(h.byName, copy.byName);
        Assert.Same(copy.transform, copy.byName["INSIDE"]!.parent);
        Assert.Same(outside.transform, copy.byName["outside"]);
        Assert.Null(copy.byName["none"]);
        // Removing from the copy must leave all three entries in the source map, which shows that
        // the two share no storage.
        copy.byName.Remove("outside");
        Assert.Equal(3, h.byName.Count);
    }

    [Fact]
    public void Instantiate_copies_fields_and_repoints_internal_references()
    {
        var outside = new GameObject("outside");
        var t = Templates.Create("tpl");
        var child = new GameObject("child");
        child.transform.SetParent(t.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = t.AddComponent<Holder>();
        h.number = 7; h.point = new Vector3(4, 5, 6); h.values.Add(9); h.inside = child.transform; h.outside = outside; h.callback = () => { };
        Assert.Equal(0, h.awakeCount); // templates never wake

        var copy = Object.Instantiate(h, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.True(copy.gameObject.activeInHierarchy);
        // The count was copied as 0 from the template, so 1 means the copy woke exactly once.
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(7, copy.number);
        Assert.Equal(h.point, copy.point);
        Assert.Equal(new[] { 9 }, copy.values);
        // Equal contents are not enough: a shared list would let a change in one copy show up in
        // the template.
        Assert.NotSame(h.values, copy.values);
        Assert.NotSame(child.transform, copy.inside);
        Assert.Equal(copy.transform, copy.inside!.parent);
        Assert.Same(outside, copy.outside);
        // Delegates are not carried over, so a copy needs its callbacks assigned again.
        Assert.Null(copy.callback);
        // The child keeps its local offset: (10, 0, 0) + (1, 2, 3) gives (11, 2, 3) with no
        // rotation.
        Assert.Equal(new Vector3(11, 2, 3), copy.inside.position);
    }

    [Fact]
    public void Rotation_conventions()
    {
        var go = new GameObject("g");
        // Angles are in degrees and forward is +Z when unrotated. A turn of 90 about Y takes it to
        // +X, and 90 about X points it down to -Y.
        go.transform.rotation = Quat.Euler(0, 90, 0);
        AssertNear(new Vector3(1, 0, 0), go.transform.forward);
        go.transform.rotation = Quat.Euler(90, 0, 0);
        AssertNear(new Vector3(0, -1, 0), go.transform.forward);
        var e = Quat.ToEuler(Quat.Euler(30, 45, 10));
        AssertNear(new Vector3(30, 45, 10), e);
        go.transform.rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.transform.SetParent(go.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // The parent's quarter turn carries the local offset (0, 0, 1) to (1, 0, 0) in the world.
        // Detaching with true must keep that world position.
        AssertNear(new Vector3(1, 0, 0), child.transform.position);
        child.transform.SetParent(null, true);
        AssertNear(new Vector3(1, 0, 0), child.transform.position);
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.LookAt(new Vector3(5, 0, -10));
        AssertNear(new Vector3(0, 0, -1), go.transform.forward);
    }

    /// <summary>
    /// Compares the distance between the points rather than each component, and is internal so that
    /// the camera tests can use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

public class CameraAndPickTests : IDisposable
{
    readonly HeadlessHost _host = new(new HeadlessHostOptions { ScreenSize = new Vector2(720, 1280) });
    public void Dispose() => _host.Dispose();

    public class Tappable : Behaviour, IPointerDownHandler
    {
        public int downs;
        public void OnPointerDown(PointerEventData e) => downs++;
    }

    [Fact]
    public void World_to_screen_round_trips_and_the_centre_ray_hits_the_nearest_collider()
    {
        var camGo = new GameObject("cam") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 50, -40);
        camGo.transform.LookAt(Vector3.Zero);
        var p = new Vector3(3, 0, 7);
        // The result carries depth besides the pixel position; without it the way back could not
        // tell which point on the view ray was meant.
        var s = cam.WorldToScreenPoint(p);
        TemplateAndTransformTests.AssertNear(p, cam.ScreenToWorldPoint(s), 1e-2f);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The camera looks at the origin, so the origin lands in the middle of the 720 by 1280
        // screen.
        Assert.Equal(360f, centre.X, 1);
        Assert.Equal(640f, centre.Y, 1);

        var near = new GameObject("near");
        // This point lies exactly on the line from the camera to the origin, four fifths of the
        // way along. The ray therefore meets the box before the sphere at the origin.
        near.transform.position = new Vector3(0, 10, -8);
        near.AddComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var nearTap = near.AddComponent<Tappable>();
        var far = new GameObject("far");
        far.AddComponent<SphereCollider>().radius = 3;
        var farTap = far.AddComponent<Tappable>();
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(centre.X, centre.Y)), out var hit));
        Assert.Same(near, hit.gameObject);

        // The tap must reach the nearest object alone, although the sphere behind it lies under
        // the same pixel.
        _host.Tap(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, nearTap.downs);
        Assert.Equal(0, farTap.downs);
    }
}
