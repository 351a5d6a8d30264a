/*
 * Checks which advertising slots AdUnits reports as present when ids are missing, null or empty,
 * and when the rewarded index lies outside the list. The table drives one theory through the
 * three-argument constructor, while the last test sets the backing list directly.
 */
using SketchIsles.Services;

namespace SketchIsles.Tests.Services.Ads;

public sealed class AdUnitsTests
{
    /// <summary>
    /// An index past the end (1 in a list of one) or below zero gives false and a null id instead
    /// of an exception, just like a slot holding null or "".
    /// </summary>
    public static TheoryData<string?, string?[]?, string?, int, bool, bool, bool, string?> Cases => new()
    {
        // interstitial, rewards, banner, index asked, has interstitial, has banner, has rewarded, rewarded id
        { "i", ["r0", "r1"], "b", 1, true, true, true, "r1" },
        { "", ["r0"], "", 0, false, false, true, "r0" },
        { null, null, null, 0, false, false, false, null },
        { "i", ["", "r1"], "b", 0, true, true, false, null },
        { "i", [null], "b", 0, true, true, false, null },
        { "i", ["r0"], "b", 1, true, true, false, null },
        { "i", ["r0"], "b", -1, true, true, false, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Missing_or_empty_ids_count_as_no_unit(string? inter, string?[]? rewards, string? banner, int index,
        bool hasInter, bool hasBanner, bool hasRewarded, string? rewardedId)
    {
        var units = new AdUnits(inter, rewards, banner);
        Assert.Equal(hasInter, units.HasInterstitial);
        Assert.Equal(hasBanner, units.HasBanner);
        Assert.Equal(hasRewarded, units.HasRewared(index));
        Assert.Equal(rewardedId, units.Rewarded(index));
        // Holds even for the row that passes a null list, so the constructor has to put a list in
        // its place.
        Assert.NotNull(units.Rewards);
        Assert.False(units.HasMREC);
    }

    [Fact]
    public void A_list_set_to_nothing_has_no_rewarded_slot()
    {
        // Goes around the constructor's replacement of a null list, so HasRewared and Rewarded
        // must cope with null themselves.
        var units = new AdUnits { _rewards = null };
        Assert.False(units.HasRewared(0));
        Assert.Null(units.Rewarded(0));
    }
}
