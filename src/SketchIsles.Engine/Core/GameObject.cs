/*
 * Keeps an object's components in one list, with its transform at index 0, and answers lookups by
 * scanning that list and the transform's children or parents. Objects made through the public
 * constructor register with the runtime at once; the cloner uses the internal one to build
 * unregistered shells and fills them through AttachClonedComponent. An object's own active flag is
 * separate from the cached state that also takes its parents into account. Lookups skip components
 * marked as destroyed.
 */
namespace SketchIsles.Engine;

/// <summary>A scene object: a transform, components, an active flag.</summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy. That method reads the parent's cached value, so a
    /// parent has to be brought up to date before its children.
    /// </summary>
    internal bool _activeInHierarchy;
    /// <summary>
    /// Meaningful on a root only: DontDestroyOnLoad sets it there and IsPersistent reads it there.
    /// </summary>
    internal bool _persistent;
    internal bool _registered; // part of the runtime's object list
    internal long _serial;

    public Transform transform { get; internal set; }
    public int layer;
    public string tag = "Untagged";

    public GameObject(string name = "GameObject", params Type[] components) : this(name, null, true, components) { }

    internal GameObject(string name, Transform? parent, bool register, Type[]? components)
    {
        this.name = name;
        // The first transform type in the list becomes the object's transform; any others are
        // skipped when the components are added below. Without one, a plain Transform is made, so
        // an object has a transform from the start.
        var transformType = components?.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        var tr = (Transform)Activator.CreateInstance(transformType)!;
        tr.gameObject = this;
        transform = tr;
        _components.Add(tr);
        if (parent != null) tr.SetParentInternal(parent, false);
        if (register)
        {
            Runtime.Current.Register(this);
            // Computed before the components are added, so they join an object whose active state
            // is already known.
            _activeInHierarchy = ComputeActiveInHierarchy();
            if (components != null)
                foreach (var t in components)
                    if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !_destroyed;

    /// <summary>The persistent objects survive scene loads.</summary>
    public bool IsPersistent => transform.root.gameObject._persistent;

    public GameObject gameObject => this;

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && (transform.parent == null || transform.parent.gameObject._activeInHierarchy);

    public void SetActive(bool value)
    {
        // Setting the same value again, or switching a destroyed object, does nothing and raises
        // no event.
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        // The hierarchy is refreshed before listeners are told, so they are called after the new
        // state has been applied.
        Runtime.Current.RefreshActive(this);
        ActiveChanged?.Invoke(this);
    }

    /// <summary>Told after <see cref="SetActive"/> switched an object; the interface uses it to lay out only what changed.</summary>
    internal static Action<GameObject>? ActiveChanged;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Checked up front so that a wrong type fails with a clear message and leaves the
        // component list untouched.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (_destroyed) throw new InvalidOperationException($"{name} is destroyed");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has one transform, so a request that the present one already satisfies
            // returns it. Asking for a more derived type swaps it instead of adding a second.
            if (type.IsInstanceOfType(transform)) return transform;
            return ReplaceTransform(type);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.gameObject = this;
        _components.Add(c);
        Runtime.Current.OnComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a derived one (an interface rect), keeping place and family.</summary>
    Transform ReplaceTransform(Type type)
    {
        var old = transform;
        var tr = (Transform)Activator.CreateInstance(type)!;
        tr.gameObject = this;
        tr.CopyFrom(old);
        // Taking over the old slot keeps the transform at index 0, where AttachClonedComponent
        // expects it.
        _components[_components.IndexOf(old)] = tr;
        transform = tr;
        // Marks the old transform as dead, so that code still holding it sees false when testing
        // it.
        old._destroyed = true;
        return tr;
    }

    /// <summary>
    /// Skips the runtime notice that AddComponent gives, since the copy is registered as a whole
    /// later. A transform overwrites slot 0 and takes nothing over from the one it replaces, so it
    /// must come before placement and children.
    /// </summary>
    internal void AttachClonedComponent(Component c)
    {
        c.gameObject = this;
        if (c is Transform t)
        {
            _components[0] = t;
            transform = t;
        }
        else _components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    /// <summary>
    /// Takes the first live match in list order; base classes and interfaces match too.
    /// </summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as its children are inactive
        // with it.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Goes depth first: a match deep under the first child wins over one directly on the
        // second.
        foreach (var child in transform._children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one shared list through the recursion, parents before children, instead of joining an
    /// array per level.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        foreach (var child in transform._children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active state on the way to the root.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => _components;

    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);
}
