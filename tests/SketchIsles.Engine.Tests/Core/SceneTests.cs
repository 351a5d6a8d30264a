/*
 * Checks scene switching, the order in which nested rotations combine, and component lookup
 * through the object tree. Scenes are registered as builder callbacks under a name, and a
 * requested load is carried out when the frame ends, so the tests run a frame before looking at
 * the result. Marker serves both as something to find and as a counter of destroyed components.
 */
using System.Numerics;
using SketchIsles.Engine;

namespace SketchIsles.Engine.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public class Marker : Behaviour
    {
        /// <summary>
        /// Static so that the count outlives the destroyed components; a test must reset it before
        /// the step it measures.
        /// </summary>
        public static int Destroyed;
        protected internal override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_replaces_everything_but_kept_objects_at_the_end_of_the_frame()
    {
        var built = new List<string>();
        SceneManager.RegisterScene("one", () => { built.Add("one"); new GameObject("in one").AddComponent<Marker>(); });
        SceneManager.RegisterScene("two", () => { built.Add("two"); new GameObject("in two"); });
        _host.LoadScene("one");
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept child");
        keptChild.transform.SetParent(kept.transform);
        // Only the child is passed, yet the parent must survive as well, which the assert on the
        // root proves.
        Object.DontDestroyOnLoad(keptChild); // keeps its whole root
        Marker.Destroyed = 0;

        SceneManager.LoadScene("two");
        Assert.NotNull(GameObject.Find("in one")); // not before the frame ends
        _host.RunFrames(1);
        Assert.Null(GameObject.Find("in one"));
        Assert.NotNull(GameObject.Find("in two"));
        Assert.True(kept);
        // The count is one because the marker in the first scene is the only one; the kept objects
        // carry none.
        Assert.Equal(1, Marker.Destroyed);
        Assert.Equal(new[] { "one", "two" }, built);
        Assert.Equal("two", SceneManager.ActiveSceneName);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void World_rotation_applies_the_local_rotation_first()
    {
        var parent = new GameObject("p");
        parent.transform.rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localRotation = Quat.Euler(90, 0, 0);
        // The child's pitch leaves +X alone, then the parent's yaw turns it to -Z. In the opposite
        // order the result would be +Y.
        TemplateAndTransformTests.AssertNear(new Vector3(0, 0, -1), child.transform.right);
        TemplateAndTransformTests.AssertNear(child.transform.TransformDirection(Vector3.UnitX), child.transform.right);
        var m = child.transform.localToWorldMatrix;
        TemplateAndTransformTests.AssertNear(Vector3.TransformNormal(Vector3.UnitX, m), child.transform.right);
    }

    [Fact]
    public void Find_components_and_sibling_order()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.transform.SetParent(root.transform);
        var b = new GameObject("b"); b.transform.SetParent(root.transform);
        b.AddComponent<Marker>();
        a.AddComponent<Marker>();
        // The marker on b was added first, so this shows that the search follows sibling order and
        // not the order of creation.
        Assert.Same(a.GetComponent<Marker>(), root.GetComponentInChildren<Marker>());
        b.transform.SetAsFirstSibling();
        Assert.Same(b.GetComponent<Marker>(), root.GetComponentInChildren<Marker>());
        Assert.Equal(0, b.transform.GetSiblingIndex());
        a.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
        // Looking up a child by name still finds it while it is inactive.
        Assert.Same(a.transform, root.transform.Find("a"));
        Assert.NotNull(Object.FindObjectOfType<Marker>());
    }
}
