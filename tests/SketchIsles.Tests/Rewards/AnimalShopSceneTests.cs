using System.Numerics;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>The animal shop in the whole game scene, bought from as a player would.</summary>
public sealed class AnimalShopSceneTests : IDisposable
{
    readonly GameSceneFixture _f = new GameSceneFixture(new MemoryPrefs(), frameStep: 1f / 30f);

    public void Dispose() => _f.Dispose();

    AnimalShopScenePart Part => _f.Part<AnimalShopScenePart>();
    AnimalShop Shop => Part.Shop;

    [Fact]
    public void A_stored_bought_key_shows_the_animal_for_good()
    {
        _f.ReturningPlayer(coins: 0);
        _f.Prefs.SetInt("0_rabbit_animal_bought", 1);
        _f.Load();
        var rabbit = Shop.Items.Single(i => i.Key == "rabbit");
        Assert.True(rabbit.AnimalData.Animal!.activeInHierarchy);
        Assert.Equal(AnimalShopItemView.State.SoldOut, Shop.Cells[0]._State);
    }
}
