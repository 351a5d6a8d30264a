/*
 * Ties a piece of behaviour or data to its game object and forwards name, tag, transform and
 * component lookups there, so siblings on one object give the same answers.
 */
namespace SketchIsles.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : Object
{
    /// <summary>
    /// Set by the game object just after construction, so a component's constructor cannot use it
    /// or the members that forward to it.
    /// </summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name
    {
        // Before attachment the name reads as empty and a new one is dropped.
        get => gameObject?.name ?? "";
        set { if (gameObject != null) gameObject.name = value; }
    }

    public string tag => gameObject.tag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
}
