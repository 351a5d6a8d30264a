using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Model;

namespace SketchIsles.Services;

/// <summary>
/// The one way the game reports progress and ad use to the progression and event analytics SDKs.
/// The event texts below are the game's reporting format and must not change.
/// </summary>
public class EventSender : Behaviour
{
    /// <summary>The ad manager, handed by the services part.</summary>
    [DontCopy] public IAdManager? _ads;
    public static EventSender? Singleton { get => SingletonSlot.Get<EventSender>(); set => SingletonSlot.Set(value); }

    /// <summary>
    /// Prefs keys of the four counters. Renaming one makes its count read 0 again, so milestones
    /// already reported would be sent a second time.
    /// </summary>
    internal const string RewardAdCountKey = "reward_ad_count";
    internal const string InterstitialAdCountKey = "interstitial_ad_count";
    internal const string TreasureBoxOpenCountKey = "treasure_box_open_count";
    internal const string Offline2xRwdCountKey = "reward_offline2x_count";

    /// <summary>
    /// Counts that send an event; the gaps are silent, so the 7th and 9th rewards are counted but
    /// not reported, and nothing is sent after the last entry.
    /// </summary>
    private static readonly int[] RewardAdMilestones = [1, 2, 3, 4, 5, 6, 8, 10];
    private static readonly int[] InterstitialMilestones = [2, 4, 6, 8, 10, 15, 20, 25, 30, 35, 40];
    private const int LastTreasureBoxMilestone = 12;
    private const int LastOffline2xMilestone = 12;

    /// <summary>
    /// Looked up on each use instead of being cached, so an SDK that was replaced or reset in
    /// AnalyticsSdk takes effect with the next event.
    /// </summary>
    private static IProgressionAnalytics Progression => AnalyticsSdk.Progression;

    private static IEventAnalytics Events => AnalyticsSdk.Events;

    protected override void Awake()
    {
        base.Awake();
        if (!SingletonSlot.Claim(this)) return;
    }

    protected override void Start()
    {
        base.Start();
        if (Singleton != this) return; // a duplicate on its way out
        var adManager = _ads ?? IAdManager.Instance;
        adManager?.AddOnInterstitialDismissedEventListener((_, _) => PostOnInterstitialAdEnd());
        adManager?.AddOnRewardedAdReceivedRewardEventListener((_, _) => PostOnRewardAdEnd(), 0);
        DontDestroyOnLoad(gameObject);
    }

    // Runs before Start, and again when the privacy notice is accepted: the analytics start from there.
    protected override void OnEnable()
    {
        base.OnEnable();
        if (Singleton == this && GDPRManager.IsAccepted) Progression.Initialize();
    }

    protected override void OnDestroy()
    {
        SingletonSlot.Release(this);
        base.OnDestroy();
    }

    /// <summary>After a level step: Complete, "Level_NNN[_Area_NNN]", "Build_Level_Progress".</summary>
    public void PostLevelUp(int areaIndex, int level) =>
        Progression.AddProgressionEvent(ProgressionStatus.Complete, LevelText(areaIndex, level), "Build_Level_Progress");

    /// <summary>After a level step whose series starts with a build command: "Area_NNN:Island_NNN:Build_TypeNNN".</summary>
    public void PostLevelUp2(int areaIndex, int islandIndex, FieldType fType, int level) =>
        Progression.AddDesignEvent(GetAreaString(areaIndex) + ":" + GetIslandString(islandIndex) + ":" + GetTypeString(fType, level));

    /// <summary>When an island or area is reached: Start, "Area_NNN", "Island_NNN"; then "Reach_Island_a_i".</summary>
    public void PostReachIsland(int areaIndex, int islandIndex)
    {
        Progression.AddProgressionEvent(ProgressionStatus.Start, GetAreaString(areaIndex), GetIslandString(islandIndex));
        Events.LogEvent(string.Format(CultureInfo.InvariantCulture, "Reach_Island_{0}_{1}", areaIndex, islandIndex));
    }

    /// <summary>After a character creation: the three-text and then the two-text progression events.</summary>
    public void PostCharacterCreate(int areaIndex, int level)
    {
        // The two events carry the texts in opposite order. Area 2, level 3 gives
        // "Character_Create_Progress", "Area_002", "Level_003", then "Level_003_Area_002",
        // "Character_Create_Progress". Area 0 stays in the first as "Area_000" but is left out of
        // the second.
        Progression.AddProgressionEvent(ProgressionStatus.Complete, "Character_Create_Progress", "Area_" + ThreeDigits(areaIndex), "Level_" + ThreeDigits(level));
        Progression.AddProgressionEvent(ProgressionStatus.Complete, LevelText(areaIndex, level), "Character_Create_Progress");
    }

    /// <summary>Right after <see cref="PostCharacterCreate"/>: "Area_NNN:Island_NNN:Character_Create_NNN".</summary>
    public void PostCharacterCreate2(int areaIndex, int islandIndex, int level) =>
        Progression.AddDesignEvent(GetAreaString(areaIndex) + ":" + GetIslandString(islandIndex) + ":" + GetCharaCreateString(level));

    /// <summary>Every reward paid by rewarded slot 0.</summary>
    public void PostOnRewardAdEnd()
    {
        // The count is raised before it is read, so the first reward reports as 1: a stored 5
        // becomes 6 and sends "reward_6", while a stored 6 becomes 7 and sends nothing.
        AddRewardAdShowCount();
        var count = GetRewardAdShowCount();
        if (Array.IndexOf(RewardAdMilestones, count) >= 0) Events.LogEvent("reward_" + Decimal(count));
    }

    /// <summary>Every interstitial dismissal.</summary>
    public void PostOnInterstitialAdEnd()
    {
        AddInterstitialAdShowCount();
        var count = GetInterstitialAdShowCount();
        if (Array.IndexOf(InterstitialMilestones, count) >= 0) Events.LogEvent("inst_" + Decimal(count));
    }

    /// <summary>The promotion video's link was followed.</summary>
    public void PostOnOurAppVideoClicked() => Events.LogEvent("our_app_link");

    /// <summary>A treasure chest's ad paid.</summary>
    public void PostOnOpenTreasureBox()
    {
        AddTreasureBoxOpenCount();
        var count = GetTreasureBoxOpenCount();
        // Each opening from 1 to 12 is reported, so a range check replaces the milestone list;
        // later ones only raise the count.
        if (count is >= 1 and <= LastTreasureBoxMilestone) Events.LogEvent("treasure_box_open_" + Decimal(count));
    }

    /// <summary>The offline reward's 2x ad paid.</summary>
    public void PostOnOffline2xRwd()
    {
        AddOffline2xRwdCount();
        var count = GetOffline2xRwdCount();
        // The number follows the text with no underscore, unlike the chest event: the third is
        // "reward_offline2x3".
        if (count is >= 1 and <= LastOffline2xMilestone) Events.LogEvent("reward_offline2x" + Decimal(count));
    }

    public int GetRewardAdShowCount() => Prefs.GetInt(RewardAdCountKey, 0);

    public void AddRewardAdShowCount() => Prefs.SetInt(RewardAdCountKey, GetRewardAdShowCount() + 1);

    public int GetInterstitialAdShowCount() => Prefs.GetInt(InterstitialAdCountKey, 0);

    public void AddInterstitialAdShowCount() => Prefs.SetInt(InterstitialAdCountKey, GetInterstitialAdShowCount() + 1);

    public int GetTreasureBoxOpenCount() => Prefs.GetInt(TreasureBoxOpenCountKey, 0);

    public void AddTreasureBoxOpenCount() => Prefs.SetInt(TreasureBoxOpenCountKey, GetTreasureBoxOpenCount() + 1);

    public int GetOffline2xRwdCount() => Prefs.GetInt(Offline2xRwdCountKey, 0);

    public void AddOffline2xRwdCount() => Prefs.SetInt(Offline2xRwdCountKey, GetOffline2xRwdCount() + 1);

    public static string GetAreaString(int areaIndex) => "Area_" + ThreeDigits(areaIndex);

    public static string GetIslandString(int islandIndex) => "Island_" + ThreeDigits(islandIndex);

    /// <summary>
    /// The digits join the field type's own text directly, so that text is part of the reporting
    /// format too.
    /// </summary>
    public static string GetTypeString(FieldType fType, int level) => "Build_" + fType + ThreeDigits(level);

    public static string GetCharaCreateString(int level) => "Character_Create_" + ThreeDigits(level);

    /// <summary>
    /// Area 0 adds no area part: level 7 gives "Level_007" in area 0 and "Level_007_Area_002" in
    /// area 2.
    /// </summary>
    private static string LevelText(int areaIndex, int level) =>
        "Level_" + ThreeDigits(level) + (areaIndex != 0 ? "_Area_" + ThreeDigits(areaIndex) : "");

    /// <summary>At least three digits, zero-padded: 7 → 007, 1234 → 1234.</summary>
    internal static string ThreeDigits(int value) => value.ToString("D3", CultureInfo.InvariantCulture);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
