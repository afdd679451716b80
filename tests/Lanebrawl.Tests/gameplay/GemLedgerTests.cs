using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The soak's ledger on a purchase: the gems a bundle credits in its press are taken as its banner showed
/// them and announced by the prize panel; a credit of another amount, one without its items, one never
/// announced, and items given without the gems are each a fault.
/// </summary>
public sealed class GemLedgerTests : IDisposable
{
    private const int Wallet = 100;
    private const int StarterGems = 1500;
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private GemLedger Open()
    {
        _game.SeedRecord(r =>
        {
            (r.currentLevel, r.currentMoney) = (2, Wallet);
            // Both upgrades bought once: no onboarding hint stands over the start screen's offers.
            (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
        });
        _game.StartGameScene();
        var ledger = new GemLedger(_game);
        Host.Step(3);
        return ledger;
    }

    private void Tap(Transform t)
    {
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        Host.TapCentre(t);
        Host.Step();
    }

    private Transform StarterBanner()
    {
        Tap(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Bundles")!);
        return Component.FindObjectOfType<ShopBundlesUI>()!.transform.Find("Bundles")!.GetChild(0);
    }

    private bool StarterOwned() => _game.Record.shopBundlesPurchased.Contains("starterbundle");

    [Fact]
    public void A_bundle_bought_on_its_banner_is_one_payment_of_what_it_showed()
    {
        var ledger = Open();
        var banner = StarterBanner();
        Assert.Equal(StarterGems, GemLedger.Amount(banner.Find("Gems/Amount")!.gameObject.GetComponent<UIText>()!.text));
        ledger.Credit("bundle starterbundle", StarterGems, StarterOwned);
        Tap(banner.Find("Buy")!);
        Assert.True(Host.RunUntil(() => PrizesSpawner.Instance is not { IsShowing: true }, 10f), "the prize panel stayed up");
        Host.RunSeconds(1f);

        Assert.Empty(ledger.Faults);
        var paid = Assert.Single(ledger.Payments);
        Assert.Equal(("bundle starterbundle", StarterGems), (paid.What, paid.Amount));
        Assert.Equal(0, ledger.Unannounced);
        Assert.Equal(Wallet + StarterGems, ledger.Balance);
        Assert.Equal(ledger.Balance, _game.Record.currentMoney);
    }

    [Theory]
    // what goes wrong with the purchase; what the ledger must say
    [InlineData("another amount", "showed 1000 gems and credited 1500")]
    [InlineData("items not given", "credited 1500 gems without giving what it sold")]
    [InlineData("never announced", "credited 1500 gems that no \"+N\" ever announced")]
    [InlineData("gems not credited", "was given without its 1500 gems")]
    public void A_purchase_that_breaks_its_banner_s_promise_is_a_fault(string fault, string said)
    {
        var ledger = Open();
        var banner = StarterBanner();
        var record = _game.Record;
        switch (fault)
        {
            case "another amount":
                ledger.Credit("bundle starterbundle", 1000, StarterOwned);
                Tap(banner.Find("Buy")!);
                break;
            case "items not given":
                ledger.Credit("bundle starterbundle", StarterGems, () => false);
                Tap(banner.Find("Buy")!);
                break;
            case "never announced":
                // Gems credited as a purchase would, with no reveal to show them.
                ledger.Credit("bundle starterbundle", StarterGems, () => true);
                record.UpdateCurrentMoney(StarterGems);
                break;
            case "gems not credited":
                ledger.Credit("bundle starterbundle", StarterGems, () => true);
                break;
        }
        Host.RunSeconds(12f);
        Assert.Contains(ledger.Faults, f => f.Contains(said, StringComparison.Ordinal));
    }
}
