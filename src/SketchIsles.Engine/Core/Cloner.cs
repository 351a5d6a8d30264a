using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace SketchIsles.Engine;

/// <summary>Marks a field that copies of a template do not take over (they keep their fresh value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DontCopyAttribute : Attribute { }

/// <summary>
/// Deep copies of a hierarchy for <see cref="Object.Instantiate{T}(T)"/>: values, lists and maps are copied, references to
/// objects inside the copied hierarchy point to their copies, references outside are kept. Delegates, events and
/// plain classes that are not [Serializable] keep the fresh values of the new component (its constructor's).
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// The map is handed out so that the caller can find the twin of a particular component. It
    /// compares by reference, so a type's own equality cannot merge two entries.
    /// </summary>
    public static GameObject Clone(GameObject source, Transform? parent, bool placed, Vector3 position, Quaternion rotation,
        out Dictionary<Object, Object> map)
    {
        map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var root = CloneShell(source, map);
        // Game objects match neither branch: CloneShell has already copied their name, layer, tag
        // and active flag.
        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc && fc is not Transform) CopyFields(fc, tc, map);
            else if (from is Transform ft && to is Transform tt) CopyTransformFields(ft, tt, map);
        var rt = root.transform;
        if (parent != null) rt.SetParentInternal(parent, true);
        if (placed)
        {
            rt.position = position;
            rt.rotation = rotation;
        }
        // Registration waits until fields, parent and pose are set, so the runtime takes in a
        // finished hierarchy and not bare shells.
        Runtime.Current.RegisterClone(root);
        return root;
    }

    static GameObject CloneShell(GameObject src, Dictionary<Object, Object> map)
    {
        // Created unregistered, so the constructor neither announces the object nor computes its
        // active state.
        var go = new GameObject(src.name, null, false, null) { layer = src.layer, tag = src.tag };
        go._activeSelf = src._activeSelf;
        map[src] = go;
        var srcTr = src.transform;
        // A derived transform has to replace the plain one before the children are parented below,
        // or they would hang on the discarded transform.
        if (srcTr.GetType() != typeof(Transform))
        {
            var tr = (Transform)Activator.CreateInstance(srcTr.GetType())!;
            go.AttachClonedComponent(tr);
        }
        go.transform.CopyPlacementFrom(srcTr);
        map[srcTr] = go.transform;
        foreach (var c in src._components)
        {
            // The transform was mapped above. A destroyed component gets no twin and no map entry,
            // so a field that refers to it keeps pointing to the original.
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            go.AttachClonedComponent(copy);
            map[c] = copy;
        }
        foreach (var child in srcTr._children)
        {
            if (child.gameObject._destroyed) continue;
            var cc = CloneShell(child.gameObject, map);
            cc.transform.SetParentInternal(go.transform, false);
        }
        return go;
    }

    static void CopyTransformFields(Transform from, Transform to, Dictionary<Object, Object> map)
    {
        // Derived transforms (interface rects) carry their own fields.
        if (from.GetType() != typeof(Transform)) CopyFields(from, to, map);
    }

    /// <summary>
    /// Fields that TryCopyValue refuses are left alone and so keep what the copy's constructor gave
    /// them.
    /// </summary>
    static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var value = f.GetValue(from);
            if (TryCopyValue(f.FieldType, value, map, out var copied)) f.SetValue(to, copied);
        }
        // FieldsOf stops below Behaviour, so the enabled flag has to be carried over separately.
        if (from is Behaviour fb && to is Behaviour tb) tb.enabled = fb.enabled;
        if (to is ICloneCallback cb) cb.OnCloned(from);
    }

    static bool TryCopyValue(Type declared, object? value, Dictionary<Object, Object> map, out object? result)
    {
        result = null;
        if (value == null)
        {
            return !typeof(Delegate).IsAssignableFrom(declared);
        }
        var t = value.GetType();
        if (value is Delegate) return false;
        if (value is Object o)
        {
            result = map.TryGetValue(o, out var m) ? m : o;
            return true;
        }
        if (t.IsPrimitive || t.IsEnum || value is string || value is decimal) { result = value; return true; }
        if (t.IsValueType)
        {
            // Structs (vectors, colours, small records) copy by value; structs holding references copy as they are.
            result = value;
            return true;
        }
        if (t.IsArray)
        {
            var arr = (Array)value;
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++)
            {
                if (TryCopyValue(et, arr.GetValue(i), map, out var e)) copy.SetValue(e, i);
            }
            result = copy;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var item in src)
                copy.Add(TryCopyValue(et, item, map, out var e) ? e : null);
            result = copy;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            // A map's values may point inside the copied hierarchy: copied entry by entry so they are re-pointed
            // (as a plain serializable class its entries would keep the template's objects).
            var args = t.GetGenericArguments();
            var src = (IDictionary)value;
            var comparer = t.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(t, comparer)!;
            foreach (DictionaryEntry entry in src)
                if (TryCopyValue(args[0], entry.Key, map, out var k) && k != null)
                    copy[k] = TryCopyValue(args[1], entry.Value, map, out var v) ? v : null;
            result = copy;
            return true;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(t)!;
            foreach (var f in PlainFieldsOf(t))
                if (TryCopyValue(f.FieldType, f.GetValue(value), map, out var e)) f.SetValue(copy, e);
            result = copy;
            return true;
        }
        return false;
    }

    // Shared by the runs of the process: read without the lock, which only the first look at a type takes.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var known)) return known;
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(Transform) && k != typeof(Object); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType == false && !IsCopyableReadonly(f)) continue;
                    if (f.IsDefined(typeof(DontCopyAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }

    // Readonly lists and arrays are authored state too (e.g. a readonly list of points).
    static bool IsCopyableReadonly(FieldInfo f) =>
        f.FieldType.IsArray || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>));

    static FieldInfo[] PlainFieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var known)) return known;
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute)) && !f.IsDefined(typeof(DontCopyAttribute))) list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}

/// <summary>Lets a component finish its copy (rebuild caches) after its fields were taken from the template.</summary>
public interface ICloneCallback
{
    /// <summary>
    /// Runs on the copy, before it is parented, placed or registered. Other components of the
    /// hierarchy may still hold their fresh values, so only this component's own fields can be
    /// relied on here.
    /// </summary>
    void OnCloned(Component original);
}
