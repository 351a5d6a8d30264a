/*
 * Gives scene objects and components a name, a destroyed state and the static calls for copying,
 * destroying and finding them. The public Instantiate overloads all end in one private method,
 * which hands the work to Cloner and picks out the matching part of the result. Destruction and
 * searches go to the current Runtime after checks made here. A destroyed object is still a valid
 * reference, so callers test it through the bool conversion or IsAlive rather than against null.
 */
using System.Numerics;

namespace SketchIsles.Engine;

/// <summary>Base of every scene object and component.</summary>
public abstract class Object
{
    string _name = "";
    internal bool _destroyed;
    /// <summary>
    /// Read by Destroy, so that a second request for a waiting object is ignored.
    /// </summary>
    internal bool _destroyQueued;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (its end-of-frame destroy has run).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>False for null and for destroyed objects, so <c>if (obj)</c> reads as "still there".</summary>
    public static implicit operator bool(Object? o) => o is not null && !o._destroyed;

    public static bool IsAlive(Object? o) => o is not null && !o._destroyed;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- copies ----

    public static T Instantiate<T>(T original) where T : Object => Instantiate(original, null, false, default, default);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object => Instantiate(original, parent, false, default, default);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object
    {
        // Keeping the world position means placing the copy where the original stands.
        if (!worldPositionStays) return Instantiate(original, parent, false, default, default);
        // The pose is read from the original and applied after the copy has its parent, so the
        // parent does not shift it.
        var t = TransformOf(original);
        return Instantiate(original, parent, true, t.position, t.rotation);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        Instantiate(original, null, true, position, rotation);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        Instantiate(original, parent, true, position, rotation);

    static Transform TransformOf(Object o) => o switch
    {
        GameObject g => g.transform,
        Component c => c.transform,
        _ => throw new ArgumentException("only scene objects and components can be copied"),
    };

    /// <summary>
    /// Copying a component copies its whole game object, children included.
    /// </summary>
    static T Instantiate<T>(T original, Transform? parent, bool placed, Vector3 position, Quaternion rotation) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        // Checked before cloning because the cloner gives destroyed components no twin, and the
        // map lookup at the end would then fail.
        if (original._destroyed) throw new InvalidOperationException($"cannot copy destroyed object {original.name}");
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only scene objects and components can be copied"),
        };
        var copy = Cloner.Clone(sourceGo, parent, placed, position, rotation, out var map);
        if (original is GameObject) return (T)(Object)copy;
        // Returns the twin of the component that was passed in, not merely the first one of its
        // type.
        return (T)map[original];
    }

    // ---- destruction ----

    /// <summary>Removes the object at the end of the frame.</summary>
    public static void Destroy(Object? obj)
    {
        if (obj is null || obj._destroyed || obj._destroyQueued) return;
        // A game object cannot do without its transform, so the request is refused rather than
        // queued.
        if (obj is Transform) throw new InvalidOperationException("destroy the game object, not its transform");
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Removes the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(Object? obj, float delay)
    {
        if (obj is null) return;
        // Zero or negative delays take the ordinary path, with its checks for repeated requests
        // and transforms.
        if (delay <= 0f) { Destroy(obj); return; }
        Runtime.Current.QueueDestroyAfter(obj, delay);
    }

    public static void DestroyImmediate(Object? obj)
    {
        // The queued flag is not tested, so an object already waiting for the end of the frame can
        // still be removed at once.
        if (obj is null || obj._destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject ?? throw new ArgumentException("not a scene object");
        // The mark goes on the root, so passing a child makes its whole hierarchy persist.
        var root = go.transform.root.gameObject;
        root._persistent = true;
    }

    // ---- finding ----

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectsOfType<T>(includeInactive);
}
