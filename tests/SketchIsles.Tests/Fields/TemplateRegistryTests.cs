/*
 * Checks how a StageObjectTemplateSet turns a field record into a view, and how a
 * StageObjectTemplateRegistry hands out its sets by area index. The templates are built in code by
 * Template, which puts the wanted component on a fresh object. xUnit makes a new instance of the
 * class for each test, so the constructor and Dispose give every test its own HeadlessHost and
 * switch the console log off and on around it.
 */
using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;

namespace SketchIsles.Tests.Fields;

public sealed class TemplateRegistryTests : IDisposable
{
    readonly HeadlessHost _host;

    public TemplateRegistryTests()
    {
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    static T Template<T>() where T : Behaviour, new() => Templates.Create(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Set_creates_the_view_of_the_records_class_at_the_position()
    {
        var set = new StageObjectTemplateSet { _planeFieldPref = Template<PlaneFieldObject>(), _tentFieldPref = Template<TentFieldObject>() };
        var tent = new TentFieldData(15001, new FieldPositionData(2, 3), 10f, 1, 0);

        var view = set.CreateView(tent, new Vector3(20, 0, 30));

        var tentView = Assert.IsType<TentFieldObject>(view);
        Assert.Same(tent, view!.FieldData);
        Assert.Equal(new Vector3(20, 0, 30), tentView.transform.position);
        Assert.Equal(Quaternion.Identity, tentView.transform.rotation);
        Assert.True(tentView.gameObject.activeInHierarchy);
        // The view has to be a copy: handing out the template itself would let one field's record
        // and position leak into the next view made from it.
        Assert.NotSame(set._tentFieldPref, tentView);

        Assert.IsType<PlaneFieldObject>(set.CreateView(new PlaneFieldData(1, new(0, 0), 0), Vector3.Zero));
    }

    [Fact]
    public void Missing_template_or_record_gives_no_view()
    {
        var set = new StageObjectTemplateSet();
        Assert.Null(set.CreateView(new GrassFieldData(1, new(0, 0), 1, 0, 0), Vector3.Zero));
        Assert.Null(set.CreateView(null, Vector3.Zero));
        // A kind the set has no template for must answer null instead of throwing, even when the
        // number is simply cast to the enum.
        Assert.Null(set.GetTemplate((FieldType)30));
    }

    [Fact]
    public void Registry_gives_a_set_per_area_without_wrapping()
    {
        var registry = new GameObject("registry").AddComponent<StageObjectTemplateRegistry>();
        registry._templateSets.Add(new StageObjectTemplateSet());
        registry._templateSets.Add(new StageObjectTemplateSet());

        Assert.Same(registry, StageObjectTemplateRegistry.Singleton);
        Assert.Same(registry._templateSets[1], registry.GetSet(1));
        Assert.Null(registry.GetSet(2));
        Assert.Null(registry.GetSet(-1));

        var second = new GameObject("registry 2").AddComponent<StageObjectTemplateRegistry>();
        // The duplicate registry is gone only once a frame has run, so the check of its object has
        // to come after this step.
        _host.RunFrames(1);
        Assert.False(second.gameObject);
        Assert.Same(registry, StageObjectTemplateRegistry.Singleton);
    }
}
