/*
 * Plays the travel boat inside larger flows, using whole scenes. One test lets the autoplay bot
 * find, skip and collect a trip by itself; the other checks that a stored traveller cannot also be
 * sent to the next area. Both prepare the saved state before loading the scene.
 */
using SketchIsles.Autoplay;
using SketchIsles.Model;
using static SketchIsles.Rewards.TravelBoatManager;

namespace SketchIsles.Tests.Rewards;

public sealed class TravelAutoplayTests
{
    [Fact]
    public void The_bot_sends_a_character_sailing_skips_for_free_and_collects_the_coins()
    {
        using var f = new TravelFixture(null, -1, 4);
        AutoplayRunner.PrepareRun(new AutoplayOptions());
        f.Load();
        var bot = AutoplayBot.Attach(new AutoplayOptions());
        long Travel() => bot.Recorder.Report.CoinsBySource.GetValueOrDefault(CoinSource.Travel);
        // a 15-minute trip that the free skip ends: well within two minutes of play
        Assert.True(f.Until(() => Travel() > 0, 120f), $"no travel coins; the bot last did: {bot.LastAction}");
        // Polling stops at the first travel coins, so exactly 1500 means one collected trip: 15
        // minutes at 100 coins.
        Assert.Equal(1500, Travel());
        Assert.False(GetIsFirstTravelComp());
        Assert.False(GetIsFirstSkip());
        Assert.Equal(TravelState.Idle, f.Boat.State);
        f.AssertEveryoneAccountedFor(-1, 4);
    }
}

/// <summary>The next-area picker in the game scene while a character is away on the boat.</summary>
public sealed class TravelNextAreaTests : IDisposable
{
    readonly Areas.AreasSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_whale_picker_leaves_out_the_traveller_so_the_second_picture_sends_the_third_character()
    {
        _f.FinishArea(0);
        _f.Characters(0, 11, 12, 13);
        StoredTrip.Store(charaId: 12, left: TimeSpan.FromHours(1));
        _f.Load();
        var seq = _f.Sequencer;
        Assert.True(_f.RunUntil(() => seq._charaChooser!.gameObject.activeInHierarchy, 5f), "no picker");
        Assert.Equal([11, 13], seq.icons.Select(i => i.Id));
        _f.Host.RunFrames(2);
        // Position 1 is the second picture shown, which is character 13 because 12 is left out.
        // Indexing the full list of residents would wrongly send the traveller.
        _f.Host.Tap(Areas.AreasSceneFixture.Centre(seq._charaChooser!.Toggles[1]));
        _f.Host.Tap(Areas.AreasSceneFixture.Centre(seq._charaChooser._okBtn!));
        Assert.Equal([13], StagesDataModel.GetStageHumanIds(1));
        Assert.Equal(12, GetTravelingCharaId());
    }
}
