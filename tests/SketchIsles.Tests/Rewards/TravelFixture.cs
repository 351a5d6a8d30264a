using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;
using SketchIsles.Rewards;
using SketchIsles.Stage;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Rewards;

/// <summary>
/// The game scene over a save with characters drawn on the first island, so that the travel boat is offered; played
/// through taps on its buttons, with the host's clock standing in for the wall clock.
/// </summary>
public sealed class TravelFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    public readonly ManualClock Clock;
    public GameSceneFixture Scene { get; private set; }
    public List<string> Logged => Scene.Logged;

    public TravelFixture(IPrefs? prefs = null, params int[] characters) : this(prefs, new ManualClock(Start), characters) { }

    /// <summary>A run on a store and clock already in use (a later run of the same game).</summary>
    public TravelFixture(IPrefs? prefs, ManualClock clock, params int[] characters)
    {
        Clock = clock;
        Scene = new GameSceneFixture(prefs ?? new MemoryPrefs(), frameStep: 1f / 30f, clock: Clock);
        if (!Prefs.HasKey(TotalCoin.KEY))
        {
            Scene.ReturningPlayer(coins: 100);
            // today's gift already taken: no panel over the island at start
            DailyGiftManager.LastReceivedGiftTime = GameClock.Now;
        }
        if (characters.Length > 0) Characters(characters);
    }

    public void Dispose() => Scene.Dispose();

    public HeadlessHost Host => Scene.Host;
    public TravelBoatManager Boat => TravelBoatManager.Singleton!;
    public TravelBoatScenePart Part => Scene.Part<TravelBoatScenePart>();
    public StageTaskManager Tasks => Scene.Part<WorldScenePart>().Tasks;
    public HumanCreateFlowManager Flow => Scene.Part<CharactersScenePart>().Parts.CreateFlow;
    public CharacterSeriesManager Series => Scene.Part<IslandWorkScenePart>().Series;
    public int Coins => Scene.Coins;

    /// <summary>Characters with the given ids living on the first area, each a short stroke.</summary>
    public static void Characters(params int[] ids)
    {
        var all = StagesDataModel.GetHumansData();
        foreach (var id in ids)
            all.Add(new HumanData(id, [[new Vector3(0, 0, 0), new Vector3(0.05f * id, 0.5f, 0), new Vector3(0.2f, 1f, 0)]]));
        StagesDataModel.SetHumansData(all);
        StagesDataModel.SetStageHumanIds(ids.ToList(), 0);
    }

    public TravelFixture Load(int frames = 3)
    {
        Scene.Load(frames);
        return this;
    }

    /// <summary>A new run over the same store and clock (pass a store to stand for a new process on the same data).</summary>
    public void Restart(IPrefs? prefs = null, int frames = 3)
    {
        var store = prefs ?? Scene.Prefs;
        Scene.Dispose();
        Scene = new GameSceneFixture(store, frameStep: 1f / 30f, clock: Clock);
        Scene.Load(frames);
    }

    public bool Until(Func<bool> done, float seconds) => Scene.Until(done, seconds);

    public void Run(float seconds) => Host.Advance(seconds);

    /// <summary>Taps a button as a player would; fails when it is not on screen.</summary>
    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.gameObject.activeInHierarchy, $"{button.name} is not shown");
        Scene.Tap(button);
    }

    /// <summary>Opens the panel, picks trip <paramref name="trip"/>, waits for the chooser and sends the character at <paramref name="position"/>.</summary>
    public void SendAway(int trip = 0, int position = 0)
    {
        Tap(Boat._travelPopUpBtn);
        Assert.True(Part.Panel.Root.activeInHierarchy);
        Tap(Part.Panel.Trips[trip]._button);
        Assert.True(Until(() => Part.Chooser.gameObject.activeInHierarchy, 3f), "the chooser did not open");
        Run(0.2f);
        if (position > 0) Scene.Tap(Part.Chooser.Toggles[position].Toggle!);
        Tap(Part.Chooser._okBtn);
    }

    /// <summary>Runs until the scene has been reloaded for the trip and the boat is counting down.</summary>
    public void WaitForDeparture()
    {
        var before = Boat;
        Assert.True(Until(() => TravelBoatManager.Singleton != before && TravelBoatManager.Singleton != null, 8f), "the scene was not reloaded");
        Run(0.2f);
    }

    /// <summary>Everyone placed on the islands and working, or riding the boat: nobody lost.</summary>
    public void AssertEveryoneAccountedFor(params int[] ids)
    {
        int away = TravelBoatManager.GetTravelingCharaId();
        foreach (var id in ids)
        {
            Assert.True(Series.Humans.TryGetValue(id, out var human), $"character {id} does not exist");
            if (id == away)
            {
                Assert.DoesNotContain(human, Tasks.Executers);
                Assert.Same(Boat.Traveller, human);
            }
            else
            {
                Assert.Contains(human, Tasks.Executers);
                Assert.Contains(human, Flow.AlreadySetPositionHumans);
                Assert.True(human.gameObject.activeInHierarchy, $"character {id} is hidden");
            }
        }
    }
}
