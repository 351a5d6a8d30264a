/*
 * Checks how StagesDataModelContainer chooses one world variant and starts only that variant's
 * store. With remote selection on, an index already saved under FIXED_INDEX_KEY wins, then a
 * remote value that names an existing variant, then the authored _targetIndex; the choice is saved
 * so that it holds from then on. With remote selection off, the authored index is used and nothing
 * is saved. The last test covers ViewIndexGetter, which tells which look a series shows.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Model;

public sealed class VariantSelectionTests : IDisposable
{
    readonly ModelFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a container with the given number of one-island variants. All fields are set before a
    /// frame runs or TargetIndex is read, because reading it can already fix the choice.
    /// </summary>
    StagesDataModelContainer Container(int variants, int targetIndex = 0, bool remoteOn = true, IWorldSettings? settings = null)
    {
        var container = new GameObject("Container").AddComponent<StagesDataModelContainer>();
        container.Settings = settings;
        container._targetIndex = targetIndex;
        container.isRemoteConfigActive = remoteOn;
        for (int v = 0; v < variants; v++)
        {
            var go = new GameObject("Variant" + v);
            // Variants start inactive, so a store gets its model before it wakes and only the
            // container's choice sets it going.
            go.SetActive(false);
            var views = go.AddComponent<ViewIndexGetter>();
            var store = go.AddComponent<StagesDataModel>();
            store.SetModel(ModelFixture.World([[[1]]]));
            container._stageDataSets.Add(new StageDataSet { StageData = store, ViewIndexGetter = views });
        }
        return container;
    }

    [Fact]
    public void FirstChoiceIsFixedForTheInstallation()
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
        remote.StageDataModelIndex.Value = 1;
        var container = Container(2, settings: remote);
        // The first read takes the remote 1 and saves it. The later change to 0 therefore affects
        // neither this container nor a new one.
        Assert.Equal(1, container.TargetIndex);
        Assert.Equal(1, Prefs.GetInt(StagesDataModelContainer.FIXED_INDEX_KEY, -1));
        remote.StageDataModelIndex.Value = 0;
        Assert.Equal(1, container.TargetIndex);
        var later = Container(2, settings: remote);
        Assert.Equal(1, later.TargetIndex);
    }

    [Fact]
    public void StoredChoiceWinsOverTheRemoteValue()
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
        Prefs.SetInt(StagesDataModelContainer.FIXED_INDEX_KEY, 1);
        var container = Container(2, settings: remote);
        Assert.Equal(1, container.TargetIndex);
        Assert.Same(container._stageDataSets[1].StageData, container.Model);
    }

    [Fact]
    public void RemoteSelectionOffUsesTheAuthoredIndexAndStoresNothing()
    {
        var container = Container(2, targetIndex: 1, remoteOn: false);
        Assert.Equal(1, container.TargetIndex);
        Assert.False(Prefs.HasKey(StagesDataModelContainer.FIXED_INDEX_KEY));
    }

    [Fact]
    public void RemoteValueNamingNoVariantFallsBack()
    {
        var remote = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
        // With two variants only 0 and 1 exist, so 5 is passed over for the authored 1, and that
        // fallback is what gets saved.
        remote.StageDataModelIndex.Value = 5;
        var container = Container(2, targetIndex: 1, settings: remote);
        Assert.Equal(1, container.TargetIndex);
        Assert.Equal(1, Prefs.GetInt(StagesDataModelContainer.FIXED_INDEX_KEY, -1));
    }

    [Fact]
    public void FirstFrameActivatesOnlyTheChosenStore()
    {
        Prefs.SetInt(StagesDataModelContainer.FIXED_INDEX_KEY, 1);
        var container = Container(2);
        _f.Host.RunFrames(1);
        Assert.True(container._stageDataSets[1].StageData.IsInited);
        Assert.False(container._stageDataSets[0].StageData.IsInited);
        Assert.False(container._stageDataSets[0].StageData.gameObject.activeSelf);
    }

    [Fact]
    public void ShippedContentBuildsAContainerWhoseViewsAreReadyAtInit()
    {
        var container = StagesDataModelContainer.Create(WorldContent.Load(ContentPaths.Default));
        var store = container.Model;
        int? seen = null;
        // Reads the count at the moment of OnInit: null would mean the event was not raised, and 0
        // that the views were not ready yet. Both fail the check below.
        store.OnInit += () => seen = container.ViewIndexGetter.DataDic.Count;
        _f.Host.RunFrames(1);
        Assert.True(store.IsInited);
        Assert.True(seen > 0);
        Assert.Equal(5, store.CurrentStage.Count);
    }

    [Fact]
    public void ViewIndexHasTwoLooks()
    {
        var go = new GameObject("Views");
        go.SetActive(false);
        var views = go.AddComponent<ViewIndexGetter>();
        // On activation the authored timings [3, 5] are reduced to the single value 2, which
        // leaves two looks, 0 and 1. The index is still 1 after five level-ups, and an unknown id
        // reads as 0.
        views.Datas.Add(new ViewIndexDataSet { Id = 7001, ChangeLevelTimings = [3, 5] });
        go.SetActive(true);
        Assert.Equal([2], views.DataDic[7001].ChangeLevelTimings);
        Assert.Equal(0, views.GetViewIndex(9999));
        Assert.Equal(0, views.GetViewIndex(7001));
        views.LevelUp(7001);
        Assert.Equal(1, views.GetViewIndex(7001));
        for (int i = 0; i < 4; i++) views.LevelUp(7001);
        Assert.Equal(1, views.GetViewIndex(7001));
        Assert.Equal(0, views.GetViewIndex(7001, 1));
        views.LevelUp(9999); // unknown ids are ignored
    }
}
