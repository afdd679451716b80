/*
 * Checks what IAPManager grants for each product id and how PrizesSpawner shows prizes, against
 * both the live record and the save file. Purchases are called directly, without buttons, and
 * _heard collects the ids that OnPurchaseCompleted raises. Start builds a game over the data
 * folder held in _install, so a second Start with seed false loads what the first game wrote, as a
 * relaunch would. The first game is disposed before the second one starts.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// What a purchase grants, product by product: the record is saved with everything the product gives,
/// gems included, inside the press, so a quit straight after it loses nothing, and buying again grants
/// nothing twice.
/// </summary>
public sealed class PurchaseGrantTests : IDisposable
{
    private const int Wallet = 100;
    private readonly string _install = RepoPaths.NewTempDir("lanebrawl-purchase");
    private readonly List<string?> _heard = new();

    /// <summary>
    /// Each test's using has disposed its game by now. A folder that cannot be deleted for an
    /// IOException is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_install, true); } catch (IOException) { }
    }

    /// <summary>
    /// With seed false the save is left as it stands, which is how the repeat purchase meets the
    /// first one's grant.
    /// </summary>
    private GameHarness Start(bool seed)
    {
        var game = new GameHarness(dataDir: _install, testLevels: true);
        if (seed) game.SeedRecord(r => (r.currentLevel, r.currentMoney) = (2, Wallet));
        game.StartGameScene();
        game.Host.Step(2);
        IAPManager.OnPurchaseCompleted += _heard.Add;
        return game;
    }

    private PlayerData SavedRecord()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_install).Load(out var record));
        return record!;
    }

    /// <summary>
    /// Items and power-ups are enum member names, turned into values by Enum.Parse, so a name that
    /// matches no member throws instead of passing unnoticed. Gems are the amount added to the
    /// wallet, not the final balance.
    /// </summary>
    public static TheoryData<string, bool, bool, int, string[], string[]> Products => new()
    {
        // product, no ads, all-in-one, gems, items, power-ups
        { "noads", true, false, 0, [], [] },
        { "allinone", true, true, 10000, [], [] },
        { "starterbundle", false, false, 1500, ["spikeGloves", "viking"], [] },
        { "feverbundle", false, false, 500, ["fireVfx2"], ["feverMode"] },
        { "legendbundle", false, false, 5000, ["hulkGloves", "ironManCap", "energySpikePurpleVfx"], ["feverMode"] },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void A_grant_is_saved_whole_inside_the_press_and_never_granted_twice(string product, bool noAds, bool allInOne, int gems, string[] items, string[] powerups)
    {
        // Applied to the live and the saved record after the purchase, after the relaunch and
        // after the refused repeat, so all of them must agree.
        void AssertGranted(PlayerData r)
        {
            Assert.Equal(noAds, r.noAdsPurchased);
            Assert.Equal(allInOne, r.allInOnePurchased);
            Assert.Equal(Wallet + gems, r.currentMoney);
            // Assert.Single with a value demands exactly one occurrence and ignores other entries,
            // so an item listed twice fails here.
            foreach (var item in items) Assert.Single(r.apparelsUnlocked, Enum.Parse<Apparel>(item));
            foreach (var p in powerups) Assert.Single(r.powerupsPurchased, Enum.Parse<PowerupType>(p));
            // A row with neither flag is a bundle and must be listed once under its own id; noads
            // and allinone must leave the bundle list empty.
            bool bundle = !noAds && !allInOne;
            Assert.Equal(bundle ? [product] : Array.Empty<string>(), r.shopBundlesPurchased);
        }

        using (var game = Start(seed: true))
        {
            IAPManager.Instance!.HandlePurchase(product);
            Assert.Equal([product], _heard);
            // The quit comes before any frame: the file already holds the whole grant.
            AssertGranted(SavedRecord());
            AssertGranted(game.Record);
        }

        // Cleared so that the second game's event is judged alone.
        _heard.Clear();
        using (var again = Start(seed: false))
        {
            AssertGranted(again.Record);
            IAPManager.Instance!.HandlePurchase(product);
            // A refused purchase still raises the event, with null in place of the id, so
            // listeners learn that it ended.
            Assert.Equal([null], _heard);
            // Leaves time for a late reveal to pay out; the balance must not move.
            again.Host.RunSeconds(6f);
            AssertGranted(again.Record);
            AssertGranted(SavedRecord());
            Assert.Empty(again.Errors);
        }
    }

    [Fact]
    public void The_all_in_one_pack_after_no_ads_still_grants_but_no_ads_after_it_grants_nothing()
    {
        using var game = Start(seed: true);
        var iap = IAPManager.Instance!;
        Assert.True(iap.GrantProduct("noads"));
        // Accepted although noAdsPurchased is already set, so that flag alone must not block the
        // pack.
        Assert.True(iap.GrantProduct("allinone"));
        Assert.Equal(Wallet + IAPManager.AllInOneGems, game.Record.currentMoney);
        Assert.False(iap.GrantProduct("noads"));
        Assert.False(iap.GrantProduct("allinone"));
        // The two refused calls added nothing: the file holds the wallet plus the pack's gems
        // once.
        Assert.Equal(Wallet + IAPManager.AllInOneGems, SavedRecord().currentMoney);
    }

    [Fact]
    public void A_product_no_rule_covers_is_logged_and_heard_as_nothing_granted()
    {
        using var game = Start(seed: true);
        IAPManager.Instance!.HandlePurchase("goldenhammer");
        Assert.Equal([null], _heard);
        // The error is expected here, so this test cannot require an empty error list as others
        // do.
        Assert.Contains("No grant logic exists for product goldenhammer.", game.Errors);
        Assert.Equal(Wallet, SavedRecord().currentMoney);
    }

    [Theory]
    // the reveal's gems: already saved by a purchase, or paid by the reveal (a day's reward)
    [InlineData(true, 0)]
    [InlineData(false, 300)]
    public void The_prize_reveal_pays_its_gems_only_when_nobody_has_yet(bool credited, int paid)
    {
        using var game = Start(seed: true);
        var prizes = PrizesSpawner.Instance!;
        // With credited true the balance stays 100; with false the reveal adds 300 and makes it
        // 400.
        prizes.SpawnPrizes(Color.White, 300, [], [], gemsCredited: credited);
        Assert.True(prizes.IsShowing);
        // Checked before any frame runs, so gems the reveal does pay are saved at once, not when
        // the animation ends.
        Assert.Equal(Wallet + paid, SavedRecord().currentMoney);
        Assert.True(game.Host.RunUntil(() => !prizes.IsShowing, 5f), "the panel stayed up after the gems landed");
        Assert.Equal(Wallet + paid, game.Record.currentMoney);
        // The counter must settle on the record's balance, so 300 gems already credited do not
        // leave it at 400.
        Assert.Equal(Wallet + paid, MoneyUI.instance!.CounterValue);
    }

    [Fact]
    public void A_bundle_of_two_items_and_a_power_up_shows_them_in_turn_then_hides()
    {
        using var game = Start(seed: true);
        var prizes = PrizesSpawner.Instance!;
        var picture = prizes.transform.Find("Prize/Picture")!.gameObject.GetComponent<UIImage>()!;
        var shop = GameDesign.Instance!.shopAsset;
        prizes.SpawnPrizes(Color.White, 0, [Apparel.spikeGloves, Apparel.viking], [PowerupType.feverMode]);
        var seen = new List<string?>();
        // At most 420 steps, so a panel that never hides fails the assertion below instead of
        // hanging the test.
        for (int i = 0; i < 60 * 7 && prizes.IsShowing; i++)
        {
            game.Host.Step();
            var shown = picture.sprite?.path;
            // Adds a picture only when it differs from the last one, so one prize shown over many
            // frames counts once, while a prize that came back later would be listed again.
            if (shown is not null && (seen.Count == 0 || seen[^1] != shown)) seen.Add(shown);
        }
        Assert.False(prizes.IsShowing);
        // Items come first in the order given, then the power-up.
        Assert.Equal([shop.apparels[Apparel.spikeGloves].unlockedSprite.path, shop.apparels[Apparel.viking].unlockedSprite.path,
            GameDesign.Instance.powerupsAsset.powerups[PowerupType.feverMode].sprite.path], seen);
        Assert.Equal(Wallet, game.Record.currentMoney);
    }
}
