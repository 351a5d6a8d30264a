using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Art;

/// <summary>The build-site templates of one area: a ground-tile site and one variant switcher per other kind.</summary>
public sealed class BuildSiteTemplates
{
    /// <summary>Site of ground tiles, and of anything without its own.</summary>
    public GameObject Plane = null!;

    /// <summary>Indexed by <see cref="FieldType"/>; entry 0 (the ground tile) is empty.</summary>
    public ViewChanger?[] ByKind = new ViewChanger?[FieldTypes.Count];

    public ViewChanger? Get(FieldType type) => FieldTypes.IsDefined(type) ? ByKind[(int)type] : null;
}

/// <summary>
/// Builds the field view templates, bridge, build sites and effects from the procedural models. Templates live under
/// the scene's template holder; copies come out active.
/// </summary>
public static class FieldTemplates
{
    /// <summary>A scene object holding the registry with one template set per area.</summary>
    public static StageObjectTemplateRegistry BuildRegistry(int areaCount)
    {
        var registry = new GameObject(nameof(StageObjectTemplateRegistry)).AddComponent<StageObjectTemplateRegistry>();
        for (int a = 0; a < areaCount; a++) registry._templateSets.Add(Build(a));
        return registry;
    }

    /// <summary>One area's template set, in that area's colours.</summary>
    public static StageObjectTemplateSet Build(int areaIndex)
    {
        var p = FieldPalette.ForArea(areaIndex);
        return new StageObjectTemplateSet
        {
            _planeFieldPref = PlaneTemplate(p),
            _grassFieldPref = KindTemplate<GrassFieldObject>(FieldType.Grass, p),
            _treeFieldPref = KindTemplate<TreeFieldObject>(FieldType.Tree, p),
            _vegetableFieldPref = KindTemplate<VegetableFieldObject>(FieldType.Vegetable, p),
            _fireFieldPref = KindTemplate<FireFieldObject>(FieldType.Fire, p),
            _houseFieldPref = KindTemplate<HouseFieldObject>(FieldType.House, p),
            _house2FieldPref = KindTemplate<House2FieldObject>(FieldType.House2, p),
            _wellFieldPref = KindTemplate<WellFieldObject>(FieldType.Well, p),
            _gramophoneFieldPref = KindTemplate<GramophoneFieldObject>(FieldType.GramoPhone, p),
            _chairFieldPref = KindTemplate<ChairFieldObject>(FieldType.Chair, p),
            _mountainFieldPref = KindTemplate<MountainFieldObject>(FieldType.Mountain, p),
            _tankFieldPref = KindTemplate<TankFieldObject>(FieldType.Tank, p),
            _marketFieldPref = KindTemplate<MarketFieldObject>(FieldType.Market, p),
            _plantFieldPref = KindTemplate<PlantFieldObject>(FieldType.Plant, p),
            _swingFieldPref = KindTemplate<SwingFieldObject>(FieldType.Swing, p),
            _tentFieldPref = KindTemplate<TentFieldObject>(FieldType.Tent, p),
            _laundryFieldPref = KindTemplate<LaundryFieldObject>(FieldType.Laundry, p),
            _lampFieldPref = KindTemplate<LampFieldObject>(FieldType.Lamp, p),
            _antennaFieldPref = KindTemplate<AntennaFieldObject>(FieldType.Antenna, p),
            _driedFishFieldPref = KindTemplate<DriedFishFieldObject>(FieldType.DriedFish, p),
            _statueFieldPref = KindTemplate<StatueFieldObject>(FieldType.Statue, p),
        };
    }

    static PlaneFieldObject PlaneTemplate(FieldPalette p)
    {
        var root = Templates.Create($"{p.Name} Plane");
        var view = root.AddComponent<PlaneFieldObject>();
        root.AddComponent<MeshRenderer>().model = FieldModels.Build(FieldType.Plane, 0, p);
        return view;
    }

    static T KindTemplate<T>(FieldType type, FieldPalette p) where T : Behaviour, new()
    {
        var root = Templates.Create($"{p.Name} {type}");
        var view = root.AddComponent<T>();
        var looks = new List<GameObject>();
        var markers = new List<Transform>();
        for (int i = 0; i < FieldModels.LookCount(type); i++)
        {
            var model = FieldModels.Build(type, i, p);
            var look = new GameObject($"look {i}");
            look.transform.SetParent(root.transform, false);
            look.AddComponent<MeshRenderer>().model = model;
            look.SetActive(i == 0);
            looks.Add(look);

            var marker = new GameObject($"marker {i}");
            marker.transform.SetParent(root.transform, false);
            marker.transform.localPosition = FieldModels.MarkerPoint(type, model);
            markers.Add(marker.transform);
        }
        var kind = (IFieldLooks)view;
        kind.ViewObjects = looks;
        kind.MarkerTargets = markers;
        return view;
    }

    /// <summary>The bridge template: a planked walkway one cell long that its copies stretch between two cells.</summary>
    public static BridgeObject BuildBridge(int areaIndex = 0)
    {
        var p = FieldPalette.ForArea(areaIndex);
        var root = Templates.Create($"{p.Name} Bridge");
        var bridge = root.AddComponent<BridgeObject>();
        root.AddComponent<MeshRenderer>();
        var look = root.AddComponent<BridgeLook>();
        look.Deck = p.Wood;
        look.Rail = p.WoodDark;
        return bridge;
    }

    /// <summary>The build sites of one area: pale ghosts of the field to come inside a ring of scaffold poles.</summary>
    public static BuildSiteTemplates BuildSites(int areaIndex = 0)
    {
        var p = FieldPalette.ForArea(areaIndex);
        var sites = new BuildSiteTemplates();

        sites.Plane = Templates.Create($"{p.Name} site Plane");
        sites.Plane.AddComponent<MeshRenderer>().model = SiteModel(FieldType.Plane, FieldModels.Build(FieldType.Plane, 0, p), p);

        foreach (var type in Enum.GetValues<FieldType>())
        {
            if (type == FieldType.Plane) continue;
            var root = Templates.Create($"{p.Name} site {type}");
            var changer = root.AddComponent<ViewChanger>();
            for (int i = 0; i < FieldModels.LookCount(type); i++)
            {
                var look = new GameObject($"site {i}");
                look.transform.SetParent(root.transform, false);
                look.AddComponent<MeshRenderer>().model = SiteModel(type, FieldModels.Build(type, i, p), p);
                look.SetActive(i == 0);
                changer._viewObjects.Add(look);
            }
            sites.ByKind[(int)type] = changer;
        }
        return sites;
    }

    static readonly Color GhostTint = Color.FromHex("#DDEBFF");
    static readonly Color Hazard = Color.FromHex("#FF9A3C");

    /// <summary>A ghost of <paramref name="look"/> with a pole at each corner of its cells and a striped tape between them.</summary>
    public static ProceduralModel SiteModel(FieldType type, ProceduralModel look, FieldPalette p)
    {
        var model = type == FieldType.Plane
            ? Shapes.Ghost(look, p.Grass, 0.55f)
            : Shapes.Ghost(look, GhostTint, 0.5f);
        var cells = FieldTypes.CoveredCells(type, new FieldPositionData(0, 0)).ToList();
        float x0 = cells.Min(c => c.ColumnIndex) * 10f - 4.6f, x1 = cells.Max(c => c.ColumnIndex) * 10f + 4.6f;
        float z0 = cells.Min(c => c.RowIndex) * 10f - 4.6f, z1 = cells.Max(c => c.RowIndex) * 10f + 4.6f;
        var s = new Shapes();
        var corners = new[] { new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1) };
        float h = type == FieldType.Plane ? 2.2f : 4.5f;
        foreach (var c in corners)
        {
            s.Rod(c, c + new Vector3(0, h, 0), 0.45f, p.Wood);
            s.Cone(c + new Vector3(0, h, 0), 0.8f, 0.8f, Hazard);
        }
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i] + new Vector3(0, h * 0.7f, 0);
            var b = corners[(i + 1) % 4] + new Vector3(0, h * 0.7f, 0);
            int dashes = Math.Max(2, (int)(Vector3.Distance(a, b) / 1.6f));
            for (int d = 0; d < dashes; d++)
            {
                var from = Vector3.Lerp(a, b, d / (float)dashes);
                var to = Vector3.Lerp(a, b, (d + 1) / (float)dashes);
                s.Rod(from, to, 0.22f, d % 2 == 0 ? Hazard : Color.white);
            }
        }
        foreach (var part in s.Parts) model.Add(part);
        return model;
    }

    /// <summary>Dust and sparks where a field has just been built or upgraded; each copy removes itself when done.</summary>
    public static ParticleEffect BuildEffect()
    {
        var fx = Templates.Create("Build effect").AddComponent<ParticleEffect>();
        fx.count = 32;
        fx.shape = ParticleShape.Hemisphere;
        fx.speedMin = 6f;
        fx.speedMax = 15f;
        fx.lifetimeMin = 0.5f;
        fx.lifetimeMax = 1.1f;
        fx.gravity = 16f;
        fx.drag = 1.2f;
        fx.startSize = 1.6f;
        fx.endSize = 0.2f;
        fx.colors = [Color.FromHex("#FFF4D6"), Color.FromHex("#F2C14E"), Color.FromHex("#E8D3AA"), Color.white];
        fx.destroyOnFinish = true;
        return fx;
    }

    /// <summary>A tall sparkle over an island that has just been unlocked; each copy removes itself when done.</summary>
    public static ParticleEffect NewIslandEffect()
    {
        var fx = Templates.Create("New island effect").AddComponent<ParticleEffect>();
        fx.count = 90;
        fx.shape = ParticleShape.Cone;
        fx.coneAngle = 55f;
        fx.speedMin = 10f;
        fx.speedMax = 30f;
        fx.lifetimeMin = 1.2f;
        fx.lifetimeMax = 2.6f;
        fx.gravity = 6f;
        fx.drag = 0.8f;
        fx.startSize = 2.4f;
        fx.endSize = 0.3f;
        fx.colors = [Color.white, Color.FromHex("#9FE7FF"), Color.FromHex("#FFE15C"), Color.FromHex("#FF9EC4")];
        fx.destroyOnFinish = true;
        return fx;
    }
}

/// <summary>
/// Draws a bridge's planks at their real size: the bridge is stretched along its length, so the planks are laid out
/// once its copy has been placed and scaled.
/// </summary>
public sealed class BridgeLook : Behaviour
{
    public Color Deck = Color.FromHex("#C98E55");
    public Color Rail = Color.FromHex("#8F5E35");

    [DontCopy] float _builtFor = -1f;

    protected override void Start() => Rebuild();

    protected override void LateUpdate()
    {
        if (MathF.Abs(transform.lossyScale.Z - _builtFor) > 1e-3f) Rebuild();
    }

    /// <summary>Lays out the planks for the bridge's current stretch.</summary>
    public void Rebuild()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) return;
        float stretch = MathF.Max(transform.lossyScale.Z, 0.01f);
        _builtFor = transform.lossyScale.Z;
        float length = 10f * stretch;
        int planks = Math.Max(2, (int)MathF.Round(length / 1.3f));
        float pitch = 10f / planks;
        var s = new Shapes();
        for (int i = 0; i < planks; i++)
        {
            float z = -5f + pitch * (i + 0.5f);
            var c = i % 3 == 1 ? Color.Lerp(Deck, Rail, 0.3f) : Deck;
            s.Box(new Vector3(0, 0.25f, z), new Vector3(i % 2 == 0 ? 4.4f : 4.1f, 0.4f, pitch * 0.78f), c);
        }
        // Beams under the planks and rope rails on posts.
        s.Box(new Vector3(-1.6f, -0.15f, 0), new Vector3(0.5f, 0.5f, 10f), Rail);
        s.Box(new Vector3(1.6f, -0.15f, 0), new Vector3(0.5f, 0.5f, 10f), Rail);
        int posts = Math.Max(2, (int)MathF.Round(length / 5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = -5f + 10f * i / (posts - 1);
            foreach (var x in new[] { -2.2f, 2.2f })
                s.Box(new Vector3(x, 1.2f, z), new Vector3(0.35f, 2.2f, 0.35f / stretch), Rail);
        }
        s.Box(new Vector3(-2.2f, 2.1f, 0), new Vector3(0.18f, 0.18f, 10f), Deck);
        s.Box(new Vector3(2.2f, 2.1f, 0), new Vector3(0.18f, 0.18f, 10f), Deck);
        renderer.model = s.ToModel("bridge");
    }
}
