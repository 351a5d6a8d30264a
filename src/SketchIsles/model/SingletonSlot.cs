using SketchIsles.Engine;

namespace SketchIsles.Model;

/// <summary>
/// The one-instance rule of components that keep their instance in a static <c>Singleton</c> field: the first one
/// registers itself at creation and a later one removes its own scene object.
/// </summary>
public static class SingletonSlot
{
    /// <summary>Registers <paramref name="self"/> unless another live instance holds the slot; false when it removed itself.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (Object.IsAlive(slot) && slot != self)
        {
            Object.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Empties the slot when it holds <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (slot == self) slot = null;
    }
}
