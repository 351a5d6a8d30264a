/*
 * Plays the opening of the game through the composed scene and compares the analytics lines it
 * causes. Loading, drawing the first character and buying a field each append lines to one file,
 * so each check skips those already verified. The steps must keep their order, because the skip
 * counts and the coins depend on it.
 */
using System.Numerics;
using SketchIsles.Characters;
using SketchIsles.Engine;
using SketchIsles.Stage;
using SketchIsles.Stage.Markers;
using SketchIsles.Tests.Scene;

namespace SketchIsles.Tests.Services;

/// <summary>The analytics hear the progress store and the progress managers through the composed scene.</summary>
public sealed class AnalyticsSceneTests : IDisposable
{
    // the host first: the sink belongs to the run the fixture makes
    readonly GameSceneFixture _f = new GameSceneFixture(new MemoryPrefs(), frameStep: 1f / 30f);
    readonly AnalyticsFile _analytics = new();

    public void Dispose()
    {
        _f.Dispose();
        _analytics.Dispose();
    }

    /// <summary>
    /// Keeps progression, design and island events only, so other lines such as the SDK's
    /// initialize do not shift the positions used below.
    /// </summary>
    List<string> Progress() => _analytics.Lines().Where(l => l.StartsWith("progression progression") || l.StartsWith("progression design") || l.StartsWith("events Reach")).ToList();

    [Fact]
    public void The_first_start_the_first_character_and_a_bought_field_are_reported()
    {
        _f.Load();
        Assert.Equal(
        [
            "progression progression status=Start progression01=Area_000 progression02=Island_000",
            "events Reach_Island_0_0",
        ], Progress());

        _f.Draw(_f.Part<CharactersScenePart>().Parts.CreatePanel);
        Assert.True(_f.Until(() => Progress().Count > 2, 3f));
        // the free first character is no bought step: the count is still 0
        Assert.Equal(
        [
            "progression progression status=Complete progression01=Character_Create_Progress progression02=Area_000 progression03=Level_000",
            "progression progression status=Complete progression01=Level_000 progression02=Character_Create_Progress",
            "progression design id=Area_000:Island_000:Character_Create_000",
        ], Progress().Skip(2).ToList());

        _f.Host.Advance(0.5f);
        var markers = _f.Host.Find<NextUpgradeFieldMarkerManager>(includeInactive: true)!;
        // Takes the cheapest active marker the coins can pay for, so the purchase does not depend
        // on the scene's layout.
        var marker = markers.Markers.Where(m => m.Marker.gameObject.activeInHierarchy && m.Price <= _f.Coins).OrderBy(m => m.Price).First().Marker;
        // Aims 4 units above the marker's origin, then projects to the screen because taps take
        // screen coordinates.
        var sp = Camera.main!.WorldToScreenPoint(marker.transform.position + new Vector3(0, 4, 0));
        _f.Tap(new Vector2(sp.X, sp.Y));
        _f.Tap(_f.Part<WorldScenePart>().LevelUp._compactLevelUpView!._buyButton!);
        // Skips the two lines from loading and the three from the first character, leaving what
        // the purchase sent.
        var bought = Progress().Skip(5).ToList();
        Assert.Equal("progression progression status=Complete progression01=Level_001 progression02=Build_Level_Progress", bought[0]);
        Assert.Matches(@"^progression design id=Area_000:Island_000:Build_\w+001$", Assert.Single(bought.Skip(1)));
    }
}
