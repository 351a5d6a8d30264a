using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// Base of scene components of which one instance exists, reached through <see cref="Instance"/>. A second instance
/// removes its own scene object.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    // Kept in the current engine run's slot, like the Singleton statics, so a new run looks again.
    public static T? Instance
    {
        get
        {
            var instance = SingletonSlot.Get<T>();
            if (!Object.IsAlive(instance))
            {
                instance = FindObjectOfType<T>();
                SingletonSlot.Set(instance);
                if (instance is null) Log.Warning(typeof(T).Name + "is nothing");
            }
            return instance;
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
