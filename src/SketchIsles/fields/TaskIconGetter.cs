/*
 * Picks the sprite for a task from the task's class, out of slots that are filled from outside,
 * and offers itself through a singleton slot claimed in Awake and released in OnDestroy.
 */
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Fields;

/// <summary>The icon shown for a task (progress views, icon pop-ups). One live instance.</summary>
public class TaskIconGetter : Behaviour
{
    public static TaskIconGetter? Singleton { get => SingletonSlot.Get<TaskIconGetter>(); set => SingletonSlot.Set(value); }

    public Sprite? _buildIcon;
    public Sprite? _grassIcon;
    public Sprite? _treeIcon;
    public Sprite? _vegetableIcon;
    public Sprite? _mountainIcon;
    public Sprite? _plantIcon;
    public Sprite? _marketIcon;
    public Sprite? _driedFishIcon;
    public Sprite? _fishingIcon;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    /// <summary>
    /// Null comes back for a null task, for a class without an arm and for an empty slot, so
    /// callers must cope with having no icon.
    /// </summary>
    public Sprite? GetIconAtTask(ITask? task) => task switch
    {
        BuildTask or UpgradeTask => _buildIcon,
        GrassFieldTask => _grassIcon,
        TreeFieldTask => _treeIcon,
        VegetableFieldTask => _vegetableIcon,
        MountainFieldTask => _mountainIcon,
        GrassFishingTask => _fishingIcon,
        PlantFieldTask => _plantIcon,
        MarketFieldTask => _marketIcon,
        DriedFishFieldTask => _driedFishIcon,
        _ => null,
    };
}
