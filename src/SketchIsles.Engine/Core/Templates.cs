namespace SketchIsles.Engine;

/// <summary>
/// Templates are live objects kept under an inactive holder: their own components never run, and a copy made with
/// <see cref="Object.Instantiate{T}(T)"/> comes out active (it takes the template's own active flag).
/// </summary>
public static class Templates
{
    sealed class Holder { public GameObject? Scene; public GameObject? Persistent; }

    /// <summary>A new template object that lives as long as the current scene.</summary>
    public static GameObject Create(string name, params Type[] components) => Create(name, false, components);

    /// <summary>A new template object; persistent ones survive scene loads.</summary>
    public static GameObject Create(string name, bool persistent, params Type[] components)
    {
        var go = new GameObject(name, components);
        go.transform.SetParent(Root(persistent), false);
        return go;
    }

    /// <summary>The inactive holder under which templates live.</summary>
    public static Transform Root(bool persistent = false)
    {
        var h = Runtime.Current.Service<Holder>();
        ref var slot = ref persistent ? ref h.Persistent : ref h.Scene;
        if (!slot)
        {
            slot = new GameObject(persistent ? "[Templates (kept)]" : "[Templates]");
            slot.SetActive(false);
            if (persistent) Object.DontDestroyOnLoad(slot);
        }
        return slot!.transform;
    }
}
