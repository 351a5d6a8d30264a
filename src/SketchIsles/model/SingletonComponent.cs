using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// Base of scene components of which one instance exists, reached through <see cref="Instance"/>. A second instance
/// removes its own scene object.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    static T? _instance;

    public static T? Instance
    {
        get
        {
            if (!Object.IsAlive(_instance))
            {
                _instance = FindObjectOfType<T>();
                if (_instance is null) Log.Warning(typeof(T).Name + "is nothing");
            }
            return _instance;
        }
    }

    protected override void Awake() => CheckInstance();

    protected bool CheckInstance()
    {
        var instance = Instance;
        if (instance == this) return true;
        Destroy(gameObject);
        Log.Warning(typeof(T).Name + "は既に他のGameObjectにアタッチされているため、コンポーネントを破棄しました。アタッチされているGameObjectは "
                    + (instance is null ? "(none)" : instance.gameObject.name) + " です。");
        return false;
    }
}
