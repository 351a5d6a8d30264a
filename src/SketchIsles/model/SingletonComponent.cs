using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// Base of scene components of which one instance exists, reached through <see cref="Instance"/>. The instance is
/// the one in the run's slot, as with the <c>Singleton</c> accessors: the first one claims it at creation, a second
/// one removes its own scene object.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    public static T? Instance
    {
        get
        {
            var instance = SingletonSlot.Get<T>();
            if (Object.IsAlive(instance)) return instance;
            Log.Warning(typeof(T).Name + "is nothing");
            return null;
        }
    }

    protected override void Awake() => CheckInstance();

    protected override void OnDestroy() => SingletonSlot.Release((T)this);

    /// <summary>Claims the slot unless another live one holds it; false when this one removed its object.</summary>
    protected bool Claim() => SingletonSlot.Claim((T)this);

    protected bool CheckInstance()
    {
        if (Claim()) return true;
        var instance = SingletonSlot.Get<T>();
        Log.Warning(typeof(T).Name + "は既に他のGameObjectにアタッチされているため、コンポーネントを破棄しました。アタッチされているGameObjectは "
                    + (instance is null ? "(none)" : instance.gameObject.name) + " です。");
        return false;
    }
}
