/*
 * Checks the rules of the shop, bundle, leaderboard and daily reward assets on small objects built
 * in memory. Shop and Bundle return a new asset at each call, so a test can change what it gets
 * without touching another. For claims, Record supplies the lists and the callback that
 * ClaimBundlePrizes writes to, and the test reads them afterwards.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

public class DesignAssetsTests
{
    /// <summary>
    /// Most items stand in one list, but gemGloves is in epicCapsOrder and rareVfxOrder, so the row
    /// that expects caps for it shows that caps win over vfx.
    /// </summary>
    private static ShopAsset Shop() => new()
    {
        basicGlovesOrder = [Apparel.glovesBlack, Apparel.basket],
        rareGlovesOrder = [Apparel.spikeGloves],
        epicGlovesOrder = [Apparel.hulkGloves],
        basicCapsOrder = [Apparel.cowboy],
        rareCapsOrder = [Apparel.viking, Apparel.pikaCap],
        // Listed as a cap and as gloves: caps are asked first.
        epicCapsOrder = [Apparel.ironManCap, Apparel.gemGloves],
        basicVfxOrder = [Apparel.fireVfx],
        rareVfxOrder = [Apparel.plasmaBallPinkVfx, Apparel.gemGloves],
        epicVfxOrder = [Apparel.fireVfx2],
    };

    /// <summary>
    /// defaultCap and noVfx are in none of the lists, and such items count as gloves whatever their
    /// name says.
    /// </summary>
    [Theory]
    [InlineData(Apparel.basket, ApparelType.gloves)]
    [InlineData(Apparel.hulkGloves, ApparelType.gloves)]
    [InlineData(Apparel.pikaCap, ApparelType.caps)]
    [InlineData(Apparel.gemGloves, ApparelType.caps)]
    [InlineData(Apparel.fireVfx2, ApparelType.vfx)]
    [InlineData(Apparel.plasmaBallPinkVfx, ApparelType.vfx)]
    [InlineData(Apparel.defaultCap, ApparelType.gloves)]
    [InlineData(Apparel.noVfx, ApparelType.gloves)]
    public void The_kind_of_an_item_comes_from_the_lists_that_hold_it(Apparel item, ApparelType kind) =>
        Assert.Equal(kind, Shop().GetApparelType(item));

    /// <summary>
    /// Only the unknown half falls back: kind 7 with rare still gives the rare list, of gloves, and
    /// caps with rarity 9 gives the basic list, of caps.
    /// </summary>
    [Theory]
    [InlineData(ApparelType.gloves, PanelType.basic, new[] { Apparel.glovesBlack, Apparel.basket })]
    [InlineData(ApparelType.gloves, PanelType.epic, new[] { Apparel.hulkGloves })]
    [InlineData(ApparelType.caps, PanelType.rare, new[] { Apparel.viking, Apparel.pikaCap })]
    [InlineData(ApparelType.vfx, PanelType.basic, new[] { Apparel.fireVfx })]
    [InlineData(ApparelType.vfx, PanelType.epic, new[] { Apparel.fireVfx2 })]
    [InlineData((ApparelType)7, PanelType.rare, new[] { Apparel.spikeGloves })]
    [InlineData(ApparelType.caps, (PanelType)9, new[] { Apparel.cowboy })]
    public void A_kind_and_rarity_pick_their_order_list_and_anything_else_falls_back_to_gloves_and_basic(
        ApparelType kind, PanelType rarity, Apparel[] expected) =>
        Assert.Equal(expected, Shop().GetApparelsByTypeAndRarity(kind, rarity));

    private sealed class Record
    {
        public readonly List<string> bundles = new();
        public readonly List<Apparel> apparels = new();
        public readonly List<PowerupType> powerups = new();
        public readonly List<(ApparelType, Apparel, int, bool)> selected = new();

        /// <summary>
        /// Hands over the record's own lists, not copies, so a claim shows up in the record and a
        /// second Grant from the same record starts with what the first claim left.
        /// </summary>
        public ShopBundle.Grant Grant(ShopAsset shop) => new()
        {
            shopBundlesPurchased = bundles,
            apparelsUnlocked = apparels,
            powerupsPurchased = powerups,
            shop = shop,
            shopItemSelected = (kind, item, price, unlocked) => selected.Add((kind, item, price, unlocked)),
        };
    }

    private static ShopBundle Bundle() => new()
    {
        bundleId = "starterbundle",
        gemsPrize = 1500,
        apparelsPrize = [Apparel.spikeGloves, Apparel.viking],
        powerupsPrize = [PowerupType.feverMode],
    };

    [Fact]
    public void Claiming_a_bundle_records_it_unlocks_and_wears_its_items_and_grants_its_power_ups()
    {
        var record = new Record();
        // Owning viking beforehand fixes the expected order: it stays first and is not added
        // again, and spikeGloves is appended. The callback instead follows the order of
        // apparelsPrize, so spikeGloves comes first there.
        record.apparels.Add(Apparel.viking);

        Bundle().ClaimBundlePrizes(record.Grant(Shop()));

        Assert.Equal(["starterbundle"], record.bundles);
        Assert.Equal([Apparel.viking, Apparel.spikeGloves], record.apparels);
        Assert.Equal([PowerupType.feverMode], record.powerups);
        // An item owned before is still put on and shown owned.
        Assert.Equal([(ApparelType.gloves, Apparel.spikeGloves, 0, true), (ApparelType.caps, Apparel.viking, 0, true)], record.selected);
    }

    [Fact]
    public void Claiming_a_bundle_a_second_time_changes_nothing_and_raises_nothing()
    {
        var record = new Record();
        var shop = Shop();
        Bundle().ClaimBundlePrizes(record.Grant(shop));
        record.selected.Clear();
        // With feverMode still listed, a second grant would be skipped as already owned. Emptying
        // the list makes the final check show that the whole claim stops, while the bundle id
        // stays recorded.
        record.powerups.Clear();

        Bundle().ClaimBundlePrizes(record.Grant(shop));

        Assert.Equal(["starterbundle"], record.bundles);
        Assert.Equal(2, record.apparels.Count);
        Assert.Empty(record.powerups);
        Assert.Empty(record.selected);
    }

    [Fact]
    public void A_power_up_owned_before_is_not_granted_twice()
    {
        var record = new Record();
        record.powerups.Add(PowerupType.feverMode);

        Bundle().ClaimBundlePrizes(record.Grant(Shop()));

        Assert.Equal([PowerupType.feverMode], record.powerups);
    }

    [Fact]
    public void The_nicknames_are_refilled_in_order_only_when_none_is_left()
    {
        var board = new LeaderboardAsset { nicknames = ["Zorbin", "Hightower", "Onion King"] };

        board.InitAvaliableNicknames();
        Assert.Equal(["Zorbin", "Hightower", "Onion King"], board.avaliableNicknames);

        // Two names are left after this, so the next call must keep the shortened list and not
        // refill it.
        board.avaliableNicknames!.RemoveAt(0);
        board.InitAvaliableNicknames();
        Assert.Equal(["Hightower", "Onion King"], board.avaliableNicknames);

        board.avaliableNicknames.Clear();
        board.InitAvaliableNicknames();
        Assert.Equal(["Zorbin", "Hightower", "Onion King"], board.avaliableNicknames);
        // The refill has to be a separate list: if both were the same object, taking a name from
        // the available ones would also remove it from the source of later refills.
        Assert.NotSame(board.nicknames, board.avaliableNicknames);
    }

    /// <summary>
    /// Both rows carry 100 gems, so the apparel row shows that a gem amount does not sway the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(DailyRewardType.apparel, true)]
    [InlineData(DailyRewardType.gems, false)]
    public void A_daily_reward_is_apparel_by_its_type(DailyRewardType type, bool apparel) =>
        Assert.Equal(apparel, new DailyRewardsAsset.DailyReward { rewardType = type, gems = 100 }.IsApparel());
}
