/*
 * Keeps one view template per field kind for each area and turns field records into live views. A
 * StageObjectTemplateRegistry hands out an area's StageObjectTemplateSet through GetSet. That set
 * either returns the bare template for a FieldType or, in CreateView, clones the template that
 * fits the record's class and gives the clone its record. Failed lookups return null instead of
 * throwing, so callers have to test the result. The registry claims a singleton slot in Awake and
 * releases it in OnDestroy.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Fields;

/// <summary>One area's view template per field kind.</summary>
public class StageObjectTemplateSet
{
    /// <summary>
    /// Nothing in this class fills the slots, and an empty one is allowed for. A new field kind
    /// needs a slot here plus an arm in both GetTemplate and CreateView, because the two switches
    /// are kept separately.
    /// </summary>
    public PlaneFieldObject _planeFieldPref;
    public GrassFieldObject _grassFieldPref;
    public TreeFieldObject _treeFieldPref;
    public VegetableFieldObject _vegetableFieldPref;
    public FireFieldObject _fireFieldPref;
    public HouseFieldObject _houseFieldPref;
    public House2FieldObject _house2FieldPref;
    public WellFieldObject _wellFieldPref;
    public GramophoneFieldObject _gramophoneFieldPref;
    public ChairFieldObject _chairFieldPref;
    public MountainFieldObject _mountainFieldPref;
    public TankFieldObject _tankFieldPref;
    public MarketFieldObject _marketFieldPref;
    public PlantFieldObject _plantFieldPref;
    public SwingFieldObject _swingFieldPref;
    public TentFieldObject _tentFieldPref;
    public LaundryFieldObject _laundryFieldPref;
    public LampFieldObject _lampFieldPref;
    public AntennaFieldObject _antennaFieldPref;
    public DriedFishFieldObject _driedFishFieldPref;
    public StatueFieldObject _statueFieldPref;

    /// <summary>The template of a kind, or null when the kind is outside the 21 or its slot is empty.</summary>
    public Behaviour? GetTemplate(FieldType type) => type switch
    {
        FieldType.Plane => _planeFieldPref,
        FieldType.Grass => _grassFieldPref,
        FieldType.Tree => _treeFieldPref,
        FieldType.Vegetable => _vegetableFieldPref,
        FieldType.Fire => _fireFieldPref,
        FieldType.House => _houseFieldPref,
        FieldType.House2 => _house2FieldPref,
        FieldType.Well => _wellFieldPref,
        FieldType.GramoPhone => _gramophoneFieldPref,
        FieldType.Chair => _chairFieldPref,
        FieldType.Mountain => _mountainFieldPref,
        FieldType.Tank => _tankFieldPref,
        FieldType.Market => _marketFieldPref,
        FieldType.Plant => _plantFieldPref,
        FieldType.Swing => _swingFieldPref,
        FieldType.Tent => _tentFieldPref,
        FieldType.Laundry => _laundryFieldPref,
        FieldType.Lamp => _lampFieldPref,
        FieldType.Antenna => _antennaFieldPref,
        FieldType.DriedFish => _driedFishFieldPref,
        FieldType.Statue => _statueFieldPref,
        _ => null,
    };

    /// <summary>
    /// Creates the view of <paramref name="fd"/> from the template chosen by the record's class, at
    /// <paramref name="position"/> with no rotation, and gives it the record. Null for a record of another class or a
    /// missing template (logged).
    /// </summary>
    public IFieldObject<IFieldData>? CreateView(IFieldData? fd, Vector3 position, Transform? parent = null)
    {
        // The record's runtime class picks the slot, not a FieldType value. The constraint on Make
        // ties each template to the record class it can show. A null record matches no class and
        // falls to the last arm.
        IFieldObject<IFieldData>? view = fd switch
        {
            PlaneFieldData d => Make(_planeFieldPref, d),
            GrassFieldData d => Make(_grassFieldPref, d),
            TreeFieldData d => Make(_treeFieldPref, d),
            VegetableFieldData d => Make(_vegetableFieldPref, d),
            FireFieldData d => Make(_fireFieldPref, d),
            HouseFieldData d => Make(_houseFieldPref, d),
            House2FieldData d => Make(_house2FieldPref, d),
            WellFieldData d => Make(_wellFieldPref, d),
            GramophoneFieldData d => Make(_gramophoneFieldPref, d),
            ChairFieldData d => Make(_chairFieldPref, d),
            MountainFieldData d => Make(_mountainFieldPref, d),
            TankFieldData d => Make(_tankFieldPref, d),
            MarketFieldData d => Make(_marketFieldPref, d),
            PlantFieldData d => Make(_plantFieldPref, d),
            SwingFieldData d => Make(_swingFieldPref, d),
            TentFieldData d => Make(_tentFieldPref, d),
            LaundryFieldData d => Make(_laundryFieldPref, d),
            LampFieldData d => Make(_lampFieldPref, d),
            AntennaFieldData d => Make(_antennaFieldPref, d),
            DriedFishFieldData d => Make(_driedFishFieldPref, d),
            StatueFieldData d => Make(_statueFieldPref, d),
            _ => null,
        };
        // A null record gives null silently. The warning covers both an unmatched class and an
        // unusable template, with the same text for either.
        if (view is null && fd is not null) Log.Warning($"No view template for {fd.GetType().Name} {fd.Id}; field left without a view");
        return view;

        // Being local, it shares position and parent with CreateView; being generic, it can call
        // SetFieldData with the concrete record class.
        TView? Make<TView, TData>(TView? template, TData data) where TView : IFieldObjectBehaviour<TData> where TData : class, IFieldData
        {
            // Catches a slot that was left empty as well as a template that has been destroyed.
            if (!Object.IsAlive(template)) return null;
            var copy = Object.Instantiate(template!, position, Quaternion.Identity, parent);
            // Only the copy gets the record, so the template can serve further fields. Whatever
            // the copy runs during Instantiate happens before it has its data.
            copy.SetFieldData(data);
            return copy;
        }
    }
}

/// <summary>The field view templates of every area, indexed by area index. One live instance.</summary>
public class StageObjectTemplateRegistry : Behaviour
{
    public static StageObjectTemplateRegistry? Singleton { get => SingletonSlot.Get<StageObjectTemplateRegistry>(); set => SingletonSlot.Set(value); }

    /// <summary>
    /// Position in the list is the area index, so the order matters. FieldSceneParts.Build asks for
    /// at least one set, even for an area count of 0.
    /// </summary>
    public List<StageObjectTemplateSet> _templateSets = new();

    /// <summary>
    /// The list itself, not a copy: changes made through it change what GetSet finds.
    /// </summary>
    public List<StageObjectTemplateSet> TemplateSets => _templateSets;

    protected override void Awake() => SingletonSlot.Claim(this);

    protected override void OnDestroy() => SingletonSlot.Release(this);

    /// <summary>The set of an area; null (logged) when the area has none. Area indexes do not wrap around.</summary>
    public StageObjectTemplateSet? GetSet(int areaIndex)
    {
        // With 3 sets, indexes 0 to 2 return a set, while −1 and 3 are logged and give null.
        if (areaIndex >= 0 && areaIndex < _templateSets.Count) return _templateSets[areaIndex];
        Log.Warning($"No field templates for area {areaIndex} ({_templateSets.Count} sets)");
        return null;
    }
}
