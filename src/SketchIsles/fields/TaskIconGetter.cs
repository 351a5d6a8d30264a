/*
 * Looks up the sprite for a task by its icon kind; FieldSceneParts.Build adds the component and
 * then passes it to FieldIcons.FillTaskIcons, so lookups belong after that step.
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
    /// A null task makes the switched value null, which falls to the default arm like an unlisted
    /// kind. A listed kind whose sprite field is unset also gives null, so callers must handle
    /// null.
    /// </summary>
    public Sprite? GetIconAtTask(ITask? task) => task?.IconKind switch
    {
        TaskIconKind.Build => _buildIcon,
        TaskIconKind.Grass => _grassIcon,
        TaskIconKind.Tree => _treeIcon,
        TaskIconKind.Vegetable => _vegetableIcon,
        TaskIconKind.Mountain => _mountainIcon,
        TaskIconKind.Fishing => _fishingIcon,
        TaskIconKind.Plant => _plantIcon,
        TaskIconKind.Market => _marketIcon,
        TaskIconKind.DriedFish => _driedFishIcon,
        _ => null,
    };
}
