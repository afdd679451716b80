/*
 * Drives the start screen's two paid offers through a headless game, by presses rather than by
 * calls into the shop. Open seeds a save, loads the game scene and starts collecting purchase
 * events in _heard; Tap then presses buttons by their path. The two buying tests compare what was
 * heard, what Saved reads back from disk and what the live record and the gem counter show. The
 * last test only checks which offers stand for a player who already owns a pack.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The no-ads popup and the bundles screen, opened from the start screen and bought from as a player does.</summary>
public sealed class OfferScreensTests : IDisposable
{
    /// <summary>
    /// Not zero, so a grant that overwrote the balance instead of adding to it would show: the
    /// starter bundle must give 100 + 1500 = 1600.
    /// </summary>
    private const int Wallet = 100;
    private readonly GameHarness _game = new(testLevels: true);
    private readonly List<string?> _heard = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private Transform StartScreen => Component.FindObjectOfType<LevelStartUI>()!.transform;
    private PurchasePopupManager Popup => Component.FindObjectOfType<PurchasePopupManager>()!;
    /// <summary>
    /// Inactive objects are searched too, so the screen is found while it is closed.
    /// </summary>
    private ShopBundlesUI Bundles => Component.FindObjectOfType<ShopBundlesUI>(includeInactive: true)!;
    private PrizesSpawner Prizes => PrizesSpawner.Instance!;

    private void Open(Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            (r.currentLevel, r.currentMoney) = (2, Wallet);
            // Both upgrades bought once: no onboarding hint stands over the start screen's offers.
            (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
            // Runs after the defaults above, so a test can override any of them.
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        Host.Step(3);
        IAPManager.OnPurchaseCompleted += _heard.Add;
    }

    /// <summary>
    /// Throws when the path does not exist and fails when the target or a parent of it is hidden.
    /// The step afterwards lets the game handle the press before the caller asserts.
    /// </summary>
    private void Tap(Transform screen, string path)
    {
        var target = screen.Find(path) ?? throw new InvalidOperationException(path + " is not on the screen");
        Assert.True(target.gameObject.activeInHierarchy, path + " is not on the screen");
        Host.TapCentre(target);
        Host.Step();
    }

    /// <summary>
    /// Reads only the button's own switch; a hidden button can still count as pressable.
    /// </summary>
    private static bool Pressable(Transform screen, string path) => screen.Find(path)!.gameObject.GetComponent<UIButton>()!.interactable;

    /// <summary>
    /// Reads the file through a new SaveFile, so it sees only what has been written, not changes
    /// still held in _game.Record.
    /// </summary>
    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    [Fact]
    public void No_ads_then_the_all_in_one_pack_from_the_popup_each_grant_once_and_the_pack_shows_its_saved_gems()
    {
        Open();
        int storeEnter = 0, storeExit = 0;
        GameEvents.OnStoreEnter += () => storeEnter++;
        GameEvents.OnStoreExit += () => storeExit++;
        Tap(StartScreen, "NoAds/Button");
        Host.RunSeconds(0.5f);
        Assert.True(Popup.IsOpen);
        Assert.Equal(1, storeEnter);
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        var card = Popup.transform.Find("Popup/Card")!;
        Assert.True(Pressable(card, "NoAds/Buy"));
        Assert.True(Pressable(card, "AllInOne/Buy"));

        Tap(card, "NoAds/Buy");
        Assert.Equal(["noads"], _heard);
        Assert.True(Saved().noAdsPurchased);
        Assert.False(Pressable(card, "NoAds/Buy"));
        Assert.True(Pressable(card, "AllInOne/Buy"));
        // Buying no-ads removes its offer from the start screen but leaves the popup open, because
        // the bigger pack is still for sale.
        Assert.False(StartScreen.Find("NoAds")!.gameObject.activeSelf);
        Assert.True(Popup.IsOpen);
        // An owned product's button takes no presses.
        Tap(card, "NoAds/Buy");
        Assert.Equal(["noads"], _heard);

        Tap(card, "AllInOne/Buy");
        Assert.Equal(["noads", "allinone"], _heard);
        // The file holds the full balance before any gem has been shown, so the shower below is
        // display only.
        Assert.Equal(Wallet + IAPManager.AllInOneGems, Saved().currentMoney);
        Assert.True(Saved().allInOnePurchased);
        Assert.False(Popup.IsOpen);
        Assert.Equal(1, storeExit);
        var money = MoneyUI.instance!;
        // With the next wait this brackets the delay: no shower in the first 0.4 s after the
        // press, then one within a further 0.3 s.
        Host.RunSeconds(0.4f);
        Assert.Equal(0, money.ShowersRunning);
        Assert.True(Host.RunUntil(() => money.ShowersRunning > 0, 0.3f), "the pack's gems were not shown");
        Assert.True(Host.RunUntil(() => money.ShowersRunning == 0, 3f));
        Assert.Equal(Wallet + IAPManager.AllInOneGems, money.CounterValue);
        Assert.Equal(Wallet + IAPManager.AllInOneGems, _game.Record.currentMoney);
        // Passes both when no banner exists and when one exists but is hidden.
        Assert.False(Component.FindObjectOfType<AdBanner>() is { gameObject.activeInHierarchy: true });
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_bundle_bought_on_its_banner_reveals_its_prizes_once_and_stays_bought_when_the_screen_is_rebuilt()
    {
        Open();
        Tap(StartScreen, "Bundles");
        Assert.True(Bundles.IsOpen);
        // Open panels keep the banner off.
        Assert.False(ViewsManager.Instance!.CheckUiAvailability());
        var list = Bundles.transform.Find("Bundles")!;
        Assert.Equal(3, list.childCount);
        string Name(int i) => list.GetChild(i).Find("Name")!.gameObject.GetComponent<UIText>()!.text;
        Assert.Equal(["starterbundle", "feverbundle", "legendbundle"], Enumerable.Range(0, 3).Select(Name));

        var starter = list.GetChild(0);
        Tap(starter, "Buy");
        Assert.Equal(["starterbundle"], _heard);
        Assert.Equal(Wallet + 1500, Saved().currentMoney);
        Assert.False(Pressable(starter, "Buy"));
        Assert.True(Pressable(list.GetChild(1), "Buy"));
        Assert.True(Pressable(list.GetChild(2), "Buy"));
        Assert.True(Prizes.IsShowing);
        // The gems land, then the two items show about 1.9 s each.
        Assert.True(Host.RunUntil(() => !Prizes.IsShowing, 8f), "the prize panel stayed up");
        // Still 1600 after the reveal: the prize panel shows the 1500 gems without paying them a
        // second time.
        Assert.Equal(Wallet + 1500, _game.Record.currentMoney);
        Assert.Equal(Wallet + 1500, MoneyUI.instance!.CounterValue);
        Assert.Contains(Apparel.spikeGloves, _game.Record.apparelsUnlocked);

        Bundles.CloseUI();
        Tap(StartScreen, "Bundles");
        Host.Step();
        // Looked up again, since the rows held from the first opening may not be the ones now on
        // screen.
        list = Bundles.transform.Find("Bundles")!;
        // Reopening must not add a second set of rows beneath the first.
        Assert.Equal(3, list.childCount);
        Assert.False(Pressable(list.GetChild(0), "Buy"));
        Assert.True(Pressable(list.GetChild(1), "Buy"));
        // A press on the bought bundle raises no event and starts no reveal.
        Tap(list.GetChild(0), "Buy");
        Assert.Equal(["starterbundle"], _heard);
        Assert.False(Prizes.IsShowing);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Owning_no_ads_leaves_the_start_screen_without_its_button()
    {
        // Only the pack's flag is seeded, so the button has to go on that flag without
        // noAdsPurchased being set here.
        Open(r => r.allInOnePurchased = true);
        Assert.False(StartScreen.Find("NoAds")!.gameObject.activeSelf);
        Assert.True(StartScreen.Find("Bundles")!.gameObject.activeSelf);
    }
}
