using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// The one-instance rule of components reached through a static <c>Singleton</c>: the first one registers itself at
/// creation and a later one removes its own scene object. The slot belongs to the current engine run, so a new run
/// starts empty.
/// </summary>
public static class SingletonSlot
{
    public static T? Get<T>() where T : Component => Runtime.Current.Instances.Get<T>();

    public static void Set<T>(T? value) where T : Component => Runtime.Current.Instances.Set(value);

    /// <summary>Registers <paramref name="self"/> unless another live instance holds the slot; false when it removed itself.</summary>
    public static bool Claim<T>(T self) where T : Component
    {
        var slot = Get<T>();
        if (Object.IsAlive(slot) && slot != self)
        {
            Object.Destroy(self.gameObject);
            return false;
        }
        Set(self);
        return true;
    }

    /// <summary>Empties the slot when it holds <paramref name="self"/>.</summary>
    public static void Release<T>(T self) where T : Component
    {
        if (Get<T>() == self) Set<T>(null);
    }
}
