/*
 * Builds the field scene parts in code and checks that they reach their users: the registry and
 * icon getter through their singletons, the stage and task managers through AssignTo, which must
 * run before a build target is asked for.
 */
using SketchIsles.Engine;
using SketchIsles.Fields;
using SketchIsles.Model;
using SketchIsles.Scene;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Fields;

public sealed class FieldScenePartsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Field_parts_fill_the_stage_managers_templates()
    {
        var parts = FieldSceneParts.Build(areaCount: 3, areaIndex: 1);
        Assert.Same(parts.Registry, StageObjectTemplateRegistry.Singleton);
        Assert.Equal(3, parts.Registry.TemplateSets.Count);
        Assert.Same(parts.TaskIcons, TaskIconGetter.Singleton);
        Assert.NotNull(parts.TaskIcons.GetIconAtTask(new BuildTask()));

        var stage = new GameObject("stage").AddComponent<StageManager>();
        var tasks = new GameObject("tasks").AddComponent<StageTaskManager>();
        parts.AssignTo(stage);
        parts.AssignTo(tasks);

        Assert.Same(parts.Bridge, stage._bridgePref);
        Assert.Same(parts.BuildEffect.gameObject, stage._buildEffect);
        Assert.Same(parts.NewIslandEffect.gameObject, stage._newIslandEffect);
        // The plane is compared with the site entry itself, the other kinds with the game object
        // of theirs, so it is left out of the loop below and checked alone.
        Assert.Same(parts.Sites.Plane, tasks.GetBuildTarget(FieldType.Plane, 0));
        foreach (var type in Enum.GetValues<FieldType>().Where(t => t != FieldType.Plane))
            Assert.Same(parts.Sites.Get(type)!.gameObject, tasks.GetBuildTarget(type, 1));
    }
}
