/*
 * Drives the animal shop through the loaded game scene: unlocking, buying, the camera's trip, the
 * pointing fingers, restarts and the painted pictures. Start writes the saved state and then loads
 * the scene, so other Prefs keys must be set before it is called. Part, Shop, Cell and Animal look
 * their objects up on each call, so after a restart they give the new scene's objects, while
 * locals taken earlier still point at the old ones.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SketchIsles.Art;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Scene;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;
using State = SketchIsles.Rewards.AnimalShopItemView.State;

namespace SketchIsles.Tests.Rewards;

/// <summary>The animal shop in the whole game scene, used as a player would: the button, the cells, the world.</summary>
public sealed class AnimalShopSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new GameSceneFixture(new MemoryPrefs(), frameStep: 1f / 30f);

    public void Dispose() => _f.Dispose();

    AnimalShopScenePart Part => _f.Part<AnimalShopScenePart>();
    AnimalShop Shop => Part.Shop;
    /// <summary>
    /// The null check passes over cells that have no animal. Single throws when the key is missing
    /// or occurs twice.
    /// </summary>
    AnimalShopItemView Cell(string key) => Shop.Cells.Single(c => c._Data?.Key == key);
    GameObject Animal(string key) => Shop.Items.Single(i => i.Key == key).AnimalData.Animal!;

    /// <summary>A returning player with <paramref name="coins"/> who has reached island <paramref name="island"/> of the first area.</summary>
    void Start(int coins, int island = 0, params string[] bought)
    {
        _f.ReturningPlayer(coins);
        // Island 0 writes no key, so the scene falls back on its own starting island.
        if (island > 0) _f.Prefs.SetInt(StagesDataModel.ISLAND_INDEX_KEY, island);
        foreach (var key in bought) _f.Prefs.SetInt(key, 1);
        _f.Load();
    }

    void OpenShop()
    {
        _f.Tap(Part.OpenButton);
        // Fails here if the tap did not open the panel, so that a later tap on a cell is not
        // blamed for it.
        Assert.True(Part.Panel.Root.activeInHierarchy);
    }

    /// <summary>
    /// Island numbers count from 0 and each letter stands for one cell. Reaching island 2 opens the
    /// three animals of island 1 and the two of island 2, hence five U; on island 0 even the rabbit
    /// is locked.
    /// </summary>
    [Theory]
    // shipped animals in cell order: rabbit, duck, sheep (0,1) · goat, cow (0,2) · pig, horse (0,3) · deer … whale calf (0,4)
    [InlineData(0, "LLLLLLLLLLLL")]
    [InlineData(1, "UUULLLLLLLLL")]
    [InlineData(2, "UUUUULLLLLLL")]
    [InlineData(4, "UUUUUUUUUUUU")]
    public void Cells_unlock_with_the_reached_island(int island, string looks)
    {
        Start(coins: 0, island);
        Assert.Equal(12, Shop.Cells.Count);
        // Any other state prints a question mark, so a sold or coming-soon cell breaks the match.
        Assert.Equal(looks, string.Concat(Shop.Cells.Select(c => c._State == State.Unlocked ? 'U' : c._State == State.Locked ? 'L' : '?')));
        var goat = Cell("goat");
        // The label counts from 1: the goat's island index 2 reads as island 3.
        Assert.Equal("island 3", goat._IslandTxt!.text);
        Assert.Equal(island >= 2, goat._NeedCoinTxtGroup!.activeSelf);
        Assert.Equal(island < 2, goat._LockIcon!.gameObject.activeSelf);
        Assert.Equal(island >= 2 ? goat._ColorUnlocked : goat._ColorLocked, goat._Image!.color);
        Assert.All(Shop.Items, i => Assert.False(i.AnimalData.Animal!.activeSelf));
        Assert.True(Part.OpenButton.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The area is compared first and the island only within the same area. Having reached (1, 0)
    /// opens an animal at (0, 2) although 0 is less than 2, while (0, 4) does not open one at (1,
    /// 3). Reaching exactly the animal's island is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 1, false)]
    [InlineData(0, 2, 0, 2, true)]
    [InlineData(0, 2, 0, 4, true)]
    [InlineData(0, 2, 1, 0, true)]
    [InlineData(1, 3, 0, 4, false)]
    [InlineData(1, 3, 2, 0, true)]
    public void An_animal_is_reachable_from_its_island_on(int area, int island, int reachedArea, int reachedIsland, bool reachable) =>
        Assert.Equal(reachable, AnimalShop.IsReachable(new StageIndexData(reachedArea, reachedIsland), new StageIndexData(area, island)));

    [Fact]
    public void With_five_animals_cells_six_to_twelve_are_coming_soon()
    {
        // Works on a copy under a unique name, so the shipped content stays as it is and parallel
        // runs do not collide.
        var dir = Path.Combine(Path.GetTempPath(), "sketchisles-animals-" + Guid.NewGuid().ToString("N"));
        CopyDir(GameScene.ContentDirectory, dir);
        var world = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "world.json")))!;
        var animals = world["variants"]![0]!["animals"]!.AsArray();
        while (animals.Count > 5) animals.RemoveAt(animals.Count - 1);
        File.WriteAllText(Path.Combine(dir, "world.json"), world.ToJsonString());
        try
        {
            // Has to be set before Start, which loads the scene from this directory.
            GameScene.ContentDirectory = dir;
            Start(coins: 0, island: 1);
            Assert.Equal(5, Shop.Items.Count);
            // The index is raised by one to give cell numbers: five animals fill indices 0 to 4,
            // so the first empty cell is number 6.
            Assert.Equal(new[] { 6, 7, 8, 9, 10, 11, 12 }, Shop.Cells.Select((c, i) => (c, i)).Where(x => x.c._State == State.ComingSoon).Select(x => x.i + 1));
            foreach (var soon in Shop.Cells.Skip(5))
            {
                Assert.True(soon._ComingSoonImageGroup!.activeSelf);
                Assert.True(soon._LockIcon!.gameObject.activeSelf);
                Assert.False(soon._Button!.interactable);
                Assert.False(soon._NeedCoinTxtGroup!.activeSelf);
                Assert.Equal("", soon._IslandTxt!.text);
            }
            Assert.False(Shop.Cells[4]._ComingSoonImageGroup!.activeSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static void CopyDir(string from, string to)
    {
        // Folders come first because File.Copy does not create missing ones. Each target path is
        // the source path with its root replaced.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        // Needed when the source has no subfolders, since the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    [Fact]
    public void Buying_pays_once_writes_the_key_at_once_glides_to_the_animal_and_shows_it_after_three_seconds()
    {
        Start(coins: 1000, island: 1);
        var home = StageCameraManager.Singleton!.CurrentCenter;
        OpenShop();
        var duck = Cell("duck");
        Assert.Equal("300", duck._NeedCoinTxt!.text);
        Assert.True(duck._Button!.interactable);
        _f.Tap(duck._Button);

        // No time has been advanced since the tap: the payment of 1000 - 300, both keys and the
        // closed panel do not wait for the animal to appear.
        Assert.Equal(700, _f.Coins);
        Assert.True(_f.Prefs.HasKey("0_duck_animal_bought"));
        Assert.True(_f.Prefs.HasKey(AnimalShop.NAV_SHOWN_KEY));
        Assert.False(Part.Panel.Root.activeInHierarchy);
        Assert.Equal(State.SoldOut, duck._State);
        Assert.False(duck._Button.interactable);
        var at = Animal("duck").transform.position;
        Assert.Equal(at, StageCameraManager.Singleton.CurrentCenter);
        // The effect is found by its place, 3 units above the animal, with a small tolerance for
        // rounding.
        var sparkle = _f.Host.FindAll<ParticleEffect>().Where(p => p.isPlaying && Vector3.Distance(p.transform.position, at + new Vector3(0, 3, 0)) < 0.01f);
        Assert.NotEmpty(sparkle);

        // 2.8 seconds stop just short of the three-second wait and 0.4 more go just past it, which
        // leaves room for the frame step of 1/30 second.
        _f.Host.Advance(2.8f);
        Assert.False(Animal("duck").activeSelf);
        Assert.Equal(700, _f.Coins);
        _f.Host.Advance(0.4f);
        Assert.True(Animal("duck").activeInHierarchy);
        Assert.True(_f.Until(() => StageCameraManager.Singleton.CurrentCenter == home, 4f), "the camera stayed on the animal");

        // the cell cannot be bought again, and the animal is there after a restart
        _f.Tap(Part.OpenButton);
        _f.Tap(duck);
        Assert.Equal(700, _f.Coins);
        // The scene is loaded anew from the same store, so the cell and the animal are looked up
        // again.
        _f.Restart();
        Assert.Equal(State.SoldOut, Cell("duck")._State);
        Assert.True(Animal("duck").activeInHierarchy);
        Assert.Equal(700, _f.Coins);
    }

    [Fact]
    public void A_purchase_survives_a_kill_right_after_the_tap()
    {
        Start(coins: 1000, island: 1);
        OpenShop();
        _f.Tap(Cell("sheep")._Button!);
        // Restarts before the three-second wait can end. The 200 coins left of 1000 after the
        // price of 800 show that payment and ownership were both stored during the tap.
        _f.Restart();
        Assert.Equal(200, _f.Coins);
        Assert.Equal(State.SoldOut, Cell("sheep")._State);
        Assert.True(Animal("sheep").activeInHierarchy);
    }

    [Fact]
    public void Too_few_coins_buy_nothing_the_button_is_off_and_the_purchase_path_checks_the_wallet()
    {
        Start(coins: 500, island: 1);
        OpenShop();
        var sheep = Cell("sheep");
        // Being unlocked depends on the island alone; whether the button works also depends on the
        // wallet, and 500 does not cover the sheep's 800.
        Assert.Equal(State.Unlocked, sheep._State);
        Assert.False(sheep._Button!.interactable);
        Assert.False(sheep._Badge!.gameObject.activeSelf);
        _f.Tap(sheep._Button);
        // Calls the purchase directly, past the switched-off button, to show that it checks the
        // wallet itself.
        Shop.OnPurchase(sheep._Data!, 2);
        Assert.Equal(500, _f.Coins);
        Assert.False(_f.Prefs.HasKey("0_sheep_animal_bought"));
        Assert.True(Part.Panel.Root.activeInHierarchy);

        // once the wallet holds the price the cell lights up
        TotalCoinObserver.Singleton!.Earn(300, "test");
        Assert.True(sheep._Button.interactable);
        Assert.True(sheep._Badge.gameObject.activeSelf);
        _f.Tap(sheep._Button);
        Assert.Equal(0, _f.Coins);
    }

    [Fact]
    public void A_free_animal_says_Free_and_is_taken_with_no_coins()
    {
        Start(coins: 0, island: 1);
        // The badge shows because the free rabbit can be had with 0 coins. The duck and the sheep
        // are unlocked too but cost coins, so taking the rabbit turns the badge off again.
        Assert.True(Shop._openBtnBadge!.activeSelf);
        OpenShop();
        var rabbit = Cell("rabbit");
        Assert.Equal("Free", rabbit._NeedCoinTxt!.text);
        Assert.True(rabbit._Button!.interactable);
        _f.Tap(rabbit._Button);
        Assert.True(_f.Prefs.HasKey("0_rabbit_animal_bought"));
        Assert.Equal(0, _f.Coins);
        Assert.False(Shop._openBtnBadge.activeSelf);
    }

    [Fact]
    public void The_pointing_fingers_show_when_the_first_animal_s_island_opens_and_never_again_after_a_purchase()
    {
        Start(coins: 0);
        Assert.False(Shop._openBtnNavFinger!.activeSelf);
        // Moves from island index 0 to 1, where the first animals open.
        _f.Part<WorldScenePart>().LevelUp.UnlockNextIsland();
        Assert.True(Shop._openBtnNavFinger.activeInHierarchy);
        // Only the finger's own switch is checked, because the panel around it is still closed.
        Assert.True(Shop._panelNavFinger!.gameObject.activeSelf);
        Assert.Equal(Shop.Cells[0].transform, Shop._panelNavFinger.parent);

        OpenShop();
        _f.Tap(Cell("rabbit")._Button!);
        Assert.False(Shop._openBtnNavFinger.activeSelf);
        Assert.False(Shop._panelNavFinger.gameObject.activeSelf);
        Assert.True(_f.Prefs.HasKey(AnimalShop.NAV_SHOWN_KEY));

        // Makes the rabbit unowned again, so that only the stored NAV_SHOWN_KEY can keep the
        // fingers away after the restart.
        _f.Prefs.DeleteKey("0_rabbit_animal_bought");
        _f.Restart();
        Assert.False(Shop._openBtnNavFinger!.activeSelf);
        _f.Part<WorldScenePart>().LevelUp.UnlockNextIsland();
        Assert.False(Shop._openBtnNavFinger.activeSelf);
    }

    [Fact]
    public void A_stored_key_of_an_animal_that_is_gone_is_ignored()
    {
        // The unicorn matches no shipped animal. The rabbit's key beside it shows that valid keys
        // are still read.
        Start(coins: 0, island: 1, "0_unicorn_animal_bought", "0_rabbit_animal_bought");
        Assert.Equal(12, Shop.Cells.Count);
        Assert.Equal(State.SoldOut, Cell("rabbit")._State);
        Assert.Single(Shop.Items, i => i.AnimalData.Animal!.activeSelf);
        Assert.Equal(12, Part.Animals.transform.childCount);
    }

    [Fact]
    public void On_a_later_area_the_shop_is_empty_and_its_button_hidden()
    {
        // Set before Start, which loads the scene and writes only the island. The rabbit is owned
        // in area 0 and must not appear in area 1.
        _f.Prefs.SetInt(StagesDataModel.AREA_INDEX_KEY, 1);
        Start(coins: 0, island: 0, "0_rabbit_animal_bought");
        Assert.Empty(Shop.Cells);
        Assert.False(Part.OpenButton.gameObject.activeInHierarchy);
        Assert.Equal(0, Part.Animals.transform.childCount);
    }

    [Fact]
    public void Every_animal_has_a_picture_painted_from_its_model_without_holes()
    {
        foreach (var kind in AnimalModels.Known)
        {
            var picture = (Texture2D)AnimalIcons.Paint(AnimalModels.Create(kind)).texture!;
            int size = picture.width, holes = 0, animal = 0;
            var sky = new Color32(0xCF, 0xEF, 0xFF, 255);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x - size / 2f, dy = y - size / 2f;
                    // Looks only within 40 percent of the picture's width from the centre, so
                    // see-through corners do not count as holes. For 100 pixels that is a radius
                    // of 40; comparing squares avoids a root.
                    if (dx * dx + dy * dy > size * size * 0.4f * 0.4f) continue;
                    var p = picture.GetPixel32(x, y);
                    // An alpha slightly below 255 still passes as solid. Solid pixels that differ
                    // from the sky colour count as animal.
                    if (p.a < 250) holes++;
                    else if (!p.Equals(sky)) animal++;
                }
            Assert.True(holes == 0, $"{kind}: {holes} see-through pixels inside the badge");
            // The animal must cover more than a twentieth of the whole picture, for example over
            // 500 pixels at 100 by 100.
            Assert.True(animal > size * size / 20, $"{kind}: the animal hardly shows ({animal} pixels)");
        }
    }
}
