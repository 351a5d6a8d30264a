/*
 * Checks the names and counts of the events the sender writes, by calling its Post methods and
 * reading the analytics file back as text lines. The constructor creates the sender in a headless
 * host and runs one frame, so the SDK is already initialised when a test begins. Tests of fixed
 * events compare whole lines, while tests of counted events also involve the preferences, where
 * the counts are kept. The exact strings matter, since reports group by them.
 */
using SketchIsles.Engine;
using SketchIsles.Model;
using SketchIsles.Services;

namespace SketchIsles.Tests.Services;

public sealed class EventSenderTests : IDisposable
{
    // the host first: the analytics file is given to its run
    private readonly HeadlessHost _host = new();
    private readonly AnalyticsFile _file = new();
    private readonly EventSender _sender;

    public EventSenderTests()
    {
        _sender = new GameObject("EventSender").AddComponent<EventSender>();
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        _file.Dispose();
    }

    /// <summary>
    /// Leaves out the initialize line that the constructor's frame produces, so tests compare just
    /// what their own calls sent.
    /// </summary>
    private List<string> Sent() => _file.Lines().Where(l => l != "progression initialize").ToList();

    /// <summary>
    /// Numbers are padded to three digits but not cut, so 7 gives Level_007 and 1234 stays
    /// Level_1234. Area 0 adds no suffix, while area 2 adds _Area_002.
    /// </summary>
    [Theory]
    [InlineData(0, 7, "Level_007")]
    [InlineData(2, 15, "Level_015_Area_002")]
    [InlineData(0, 1234, "Level_1234")]
    [InlineData(12, 100, "Level_100_Area_012")]
    public void Level_steps_report_the_level_and_the_area_when_it_is_not_the_first(int area, int level, string text)
    {
        _sender.PostLevelUp(area, level);
        Assert.Equal([$"progression progression status=Complete progression01={text} progression02=Build_Level_Progress"], Sent());
    }

    /// <summary>
    /// The field's enum name and its padded level are joined without a separator, as in Grass and 3
    /// giving Build_Grass003. Renaming an enum member would therefore change the reported id.
    /// </summary>
    [Theory]
    [InlineData(0, 0, FieldType.Grass, 3, "Area_000:Island_000:Build_Grass003")]
    [InlineData(1, 4, FieldType.DriedFish, 12, "Area_001:Island_004:Build_DriedFish012")]
    [InlineData(0, 2, FieldType.Grass, 1000, "Area_000:Island_002:Build_Grass1000")]
    [InlineData(3, 10, FieldType.GramoPhone, 7, "Area_003:Island_010:Build_GramoPhone007")]
    public void Build_steps_report_area_island_and_field_kind_with_level(int area, int island, FieldType type, int level, string id)
    {
        _sender.PostLevelUp2(area, island, type, level);
        Assert.Equal([$"progression design id={id}"], Sent());
    }

    [Fact]
    public void Reaching_an_island_sends_a_start_progression_then_the_plain_decimal_event()
    {
        _sender.PostReachIsland(1, 3);
        _sender.PostReachIsland(0, 0);
        // Two-digit values show the two formats side by side: the progression pads to Area_010 and
        // Island_012, the event keeps 10 and 12.
        _sender.PostReachIsland(10, 12);
        Assert.Equal(
        [
            "progression progression status=Start progression01=Area_001 progression02=Island_003",
            "events Reach_Island_1_3",
            "progression progression status=Start progression01=Area_000 progression02=Island_000",
            "events Reach_Island_0_0",
            "progression progression status=Start progression01=Area_010 progression02=Island_012",
            "events Reach_Island_10_12",
        ], Sent());
    }

    [Fact]
    public void A_character_creation_sends_two_progressions_and_a_design_event()
    {
        // This call sends two progressions, with the character count as a level, and the next one
        // sends only the design event. The third call uses area 0: the first progression still
        // names Area_000, but the second drops the area suffix.
        _sender.PostCharacterCreate(2, 5);
        _sender.PostCharacterCreate2(2, 1, 5);
        _sender.PostCharacterCreate(0, 12);
        Assert.Equal(
        [
            "progression progression status=Complete progression01=Character_Create_Progress progression02=Area_002 progression03=Level_005",
            "progression progression status=Complete progression01=Level_005_Area_002 progression02=Character_Create_Progress",
            "progression design id=Area_002:Island_001:Character_Create_005",
            "progression progression status=Complete progression01=Character_Create_Progress progression02=Area_000 progression03=Level_012",
            "progression progression status=Complete progression01=Level_012 progression02=Character_Create_Progress",
        ], Sent());
    }

    [Fact]
    public void The_promotion_link_sends_its_event()
    {
        _sender.PostOnOurAppVideoClicked();
        Assert.Equal(["events our_app_link"], Sent());
    }

    /// <summary>
    /// Each row holds a method, its event prefix and the counts that send an event. The gaps
    /// matter: rewarded ads send nothing at 7 or 9, and interstitials go in twos up to 10 and then
    /// in fives up to 40. The offline prefix has no trailing underscore, giving reward_offline2x3.
    /// </summary>
    public static TheoryData<string, string, int[]> Milestones => new()
    {
        { nameof(EventSender.PostOnRewardAdEnd), "reward_", [1, 2, 3, 4, 5, 6, 8, 10] },
        { nameof(EventSender.PostOnInterstitialAdEnd), "inst_", [2, 4, 6, 8, 10, 15, 20, 25, 30, 35, 40] },
        { nameof(EventSender.PostOnOpenTreasureBox), "treasure_box_open_", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
        { nameof(EventSender.PostOnOffline2xRwd), "reward_offline2x", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Counted_events_are_sent_only_at_their_milestones(string method, string prefix, int[] milestones)
    {
        var post = typeof(EventSender).GetMethod(method)!;
        // Runs past the highest milestone, 40, so events sent beyond the end of a list would show
        // up too. Reflection is needed because the method arrives as a name.
        for (var i = 0; i < 45; i++) post.Invoke(_sender, null);

        Assert.Equal(milestones.Select(n => $"events {prefix}{n}"), Sent());
    }

    [Theory]
    [InlineData(nameof(EventSender.PostOnRewardAdEnd), "reward_ad_count", 7, "events reward_8")]
    [InlineData(nameof(EventSender.PostOnRewardAdEnd), "reward_ad_count", 6, null)]
    [InlineData(nameof(EventSender.PostOnInterstitialAdEnd), "interstitial_ad_count", 0, null)]
    [InlineData(nameof(EventSender.PostOnInterstitialAdEnd), "interstitial_ad_count", 1, "events inst_2")]
    [InlineData(nameof(EventSender.PostOnInterstitialAdEnd), "interstitial_ad_count", 40, null)]
    [InlineData(nameof(EventSender.PostOnOpenTreasureBox), "treasure_box_open_count", 11, "events treasure_box_open_12")]
    [InlineData(nameof(EventSender.PostOnOffline2xRwd), "reward_offline2x_count", 2, "events reward_offline2x3")]
    [InlineData(nameof(EventSender.PostOnOffline2xRwd), "reward_offline2x_count", 12, null)]
    public void Counters_live_in_the_preferences_and_continue_from_what_is_stored(string method, string key, int stored, string? expected)
    {
        // Stored before the call, which counts one further: 7 becomes 8 and sends reward_8, while
        // 6 becomes 7 and sends nothing.
        Prefs.SetInt(key, stored);

        typeof(EventSender).GetMethod(method)!.Invoke(_sender, null);

        // The counter moves on even when no event is due; otherwise it would stick below the next
        // milestone.
        Assert.Equal(stored + 1, Prefs.GetInt(key));
        Assert.Equal(expected is null ? [] : [expected], Sent());
    }

    [Fact]
    public void A_second_sender_removes_itself()
    {
        var second = new GameObject("Another").AddComponent<EventSender>();
        // Gives the duplicate a frame in which to remove its whole game object, while the
        // singleton stays the sender made by the constructor.
        _host.RunFrames(1);

        Assert.Same(_sender, EventSender.Singleton);
        Assert.False(Object.IsAlive(second.gameObject));
    }

    [Fact]
    public void The_progression_sdk_is_initialised_at_the_first_frame()
    {
        // Reads Lines instead of Sent, which filters this line out; the frame that caused it ran
        // in the constructor.
        Assert.Equal("progression initialize", _file.Lines().First());
    }
}
