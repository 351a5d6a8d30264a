/*
 * Replays app starts over one preference store and checks which scene parts the TutorialManager
 * shows for the flags saved so far. Run throws away the previous host, builds a new wallet and
 * scene with the same _prefs, and runs a frame so the manager applies its flags. Tests complete a
 * tutorial stage through the manager, call Run again, and read the new Parts, since those of an
 * earlier run belong to a disposed host.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Stage;

namespace SketchIsles.Tests.Stage.Tasks;

public sealed class FirstRunFlagsTests : IDisposable
{
    /// <summary>
    /// Outlives each host, which is what carries flags and coins from one run to the next.
    /// </summary>
    readonly MemoryPrefs _prefs = new();
    HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    sealed class Parts
    {
        public TutorialManager T = null!;
        public GameObject Draw = null!, Markers = null!, LevelUpList = null!, CharaList = null!, Boost = null!, AutoTap = null!,
            Guide = null!, Chests = null!, Grass = null!, Palette = null!, Cancel = null!, CompactClose = null!;
    }

    /// <summary>A fresh run over the same store, with every switched part hidden as the scene is made.</summary>
    Parts Run()
    {
        // The old host goes first, so that its wallet and objects are gone before their successors
        // are made.
        _host?.Dispose();
        _host = new HeadlessHost(new HeadlessHostOptions { Prefs = _prefs });
        // The wallet has to exist before the tutorial starts, because the very first start pays
        // coins into it.
        new GameObject("Wallet").AddComponent<TotalCoinObserver>();
        GameObject Part(string name)
        {
            var go = new GameObject(name);
            go.SetActive(false);
            return go;
        }
        var p = new Parts
        {
            Draw = Part("draw"), Markers = Part("markers"), LevelUpList = Part("list"), CharaList = Part("charas"), Boost = Part("boost"),
            AutoTap = Part("autotap"), Guide = Part("guide"), Chests = Part("chests"), Grass = Part("grass"), Palette = Part("palette"),
            Cancel = Part("cancel"), CompactClose = Part("close"),
        };
        // Markers and guide are the two exceptions that begin visible, so a test can see the
        // manager hide them.
        p.Markers.SetActive(true);
        p.Guide.SetActive(true);
        p.T = new GameObject("Tutorial").AddComponent<TutorialManager>();
        var t = p.T;
        t._drawPanel = p.Draw; t._upgradeMarkers = p.Markers; t._levelUpListOpenBtn = p.LevelUpList; t._charaListOpenBtn = p.CharaList;
        t._powerUpRewardCanvas = p.Boost; t._autoTapCanvas = p.AutoTap; t._buildGuide = p.Guide; t._treasureChestManager = p.Chests;
        t._grassStreamManager = p.Grass; t._skinPalette = p.Palette; t._cancelDrawBtn = p.Cancel; t._compactCloseBtn = p.CompactClose;
        // The fields are assigned after AddComponent, and this frame lets the manager start with
        // them in place.
        _host.RunFrames(1);
        return p;
    }

    static int Coins => TotalCoinObserver.Singleton!.Coin.Value;

    [Fact]
    public void The_very_first_start_gives_300_coins_opens_the_drawing_and_hides_the_lists_and_boosts()
    {
        var p = Run();
        // The wallet is new and the store empty, so the 300 comes from the first start itself.
        Assert.Equal(300, Coins);
        Assert.True(TutorialManager.GetFirstOpenEnd());
        Assert.True(p.Draw.activeSelf);
        Assert.False(p.Markers.activeSelf);
        Assert.False(p.Palette.activeSelf);
        Assert.False(p.LevelUpList.activeSelf || p.CharaList.activeSelf || p.Boost.activeSelf || p.AutoTap.activeSelf);
        Assert.True(p.Guide.activeSelf);
    }

    [Fact]
    public void Flags_carry_across_restarts_and_each_start_shows_what_they_allow()
    {
        var p = Run();
        p.T.CompleteFirstCharacterMake();
        Assert.True(p.Markers.activeSelf && p.Palette.activeSelf);
        // A balance other than 300 would expose a second payment of the starting coins on the next
        // run.
        TotalCoinObserver.Singleton!.Coin.Value = 120;

        // after the first character, before the first build
        p = Run();
        Assert.Equal(120, Coins);
        Assert.False(p.Draw.activeSelf);
        Assert.True(p.Markers.activeSelf);
        Assert.False(p.LevelUpList.activeSelf || p.CharaList.activeSelf || p.Boost.activeSelf);

        // Completing the build switches the parts at once, without a restart or another frame.
        p.T.CompleteFirstBuild();
        Assert.True(p.LevelUpList.activeSelf && p.CharaList.activeSelf && p.Boost.activeSelf && p.AutoTap.activeSelf);
        Assert.True(p.Chests.activeSelf && p.Grass.activeSelf && p.Cancel.activeSelf && p.CompactClose.activeSelf);
        Assert.False(p.Guide.activeSelf);

        // after the first build everything is there at once and the balance is left alone
        p = Run();
        Assert.Equal(120, Coins);
        Assert.True(p.LevelUpList.activeSelf && p.CharaList.activeSelf && p.Boost.activeSelf && p.AutoTap.activeSelf);
        Assert.True(p.Chests.activeSelf && p.Grass.activeSelf);
        Assert.False(p.Guide.activeSelf);
        Assert.False(TutorialManager.GetSecondCharacterMake());
        p.T.CompleteSecondCharacterMake();
        // One more run shows that the flag is read back from the store, where it is kept as 1.
        Assert.True(Run().T != null && TutorialManager.GetSecondCharacterMake());
        Assert.Equal(1, _prefs.GetInt(TutorialManager.SECOND_MAKE_END_KEY, 0));
    }
}
