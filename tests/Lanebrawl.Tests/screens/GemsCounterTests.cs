/*
 * Follows gems from pickup, chest or level payment to the wallet, and checks the counter on the
 * way. The wallet is credited and saved when a payment starts; flying gems and the rolling number
 * only catch up with it afterwards. Gems picked up on the road are kept apart in gemsEarned and
 * appear on the counter, not in the wallet, until the level is paid. The constructor gives each
 * test a running scene with 400 gems, the base of the expected amounts.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The gems counter in the real game scene: what reaches the wallet, when, and what the counter shows.</summary>
public sealed class GemsCounterTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    /// <summary>
    /// Counts the shared completion event, raised once per payment, as distinct from the callback
    /// handed in by each requester.
    /// </summary>
    private int _completions;

    public GemsCounterTests()
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = 1;
            r.currentMoney = 400;
        });
        _game.StartGameScene();
        Host.Step(3);
        GameEvents.OnGemsCollectedAnimationCompleted += () => _completions++;
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private MoneyUI Money => MoneyUI.instance!;
    private static Vector3 Middle => new(270, 480, 0);
    /// <summary>
    /// Counts the gem sprites now active in the pool, which is zero once the last one has landed.
    /// </summary>
    private int GemsInFlight => ObjectPooler.Instance!.GetActiveAmount(ObjectPooler.PoolType.gemsUI);

    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    /// <summary>
    /// For walls the factor is 1 + reached × step, with halves rounded up: 7 × 1.5 = 10.5 pays 11
    /// and 9 × 2.5 = 22.5 pays 23. The boss variant multiplies by the block itself, 20 × 3 = 60,
    /// and ignores the step.
    /// </summary>
    [Theory]
    // variant, block or wall reached, wall step, gems picked up: the level's payment.
    [InlineData(FinalGameType.WallsNoInput, 5, 0.1f, 20, 30)]
    [InlineData(FinalGameType.WallsNoInput, 5, 0.1f, 7, 11)]
    [InlineData(FinalGameType.WallsNoInput, 0, 0.1f, 20, 20)]
    [InlineData(FinalGameType.WallsNoInput, 3, 0.5f, 9, 23)]
    [InlineData(FinalGameType.NormalBossFightInput, 3, 0.1f, 20, 60)]
    [InlineData(FinalGameType.NormalBossFightInput, 1, 0.1f, 0, 0)]
    public void The_level_s_gems_are_multiplied_by_where_the_boss_landed(FinalGameType variant, int reached, float step, int picked, int paid)
    {
        var design = GameDesign.Instance!.gameDesignAsset;
        // The design asset is shared through a static instance, so the step is put back even when
        // an assertion fails; otherwise later tests would compute with it.
        float shipped = design.wallMultiplierSteps;
        try
        {
            design.wallMultiplierSteps = step;
            var final = FinalMultipliersManager.instance!;
            final.gameType = variant;
            final.lastMultiplierTriggeredValue = reached;
            Money.gemsEarned = picked;
            // The handler works out the payment when the event is raised, so variant, block and
            // gems have to be in place first.
            GameEvents.OnLevelCompleted.Invoke(1, 0);
            Assert.Equal(paid, Money.multipliedGemsEarned);
        }
        finally
        {
            design.wallMultiplierSteps = shipped;
        }
    }

    [Fact]
    public void The_level_s_payment_credits_once_at_the_start_and_the_counter_rolls_up_to_it()
    {
        Money.gemsEarned = 20;
        Money.multipliedGemsEarned = 30;
        int calls = 0;
        Money.PlayGemsMultipliedAnimation(() => calls++);

        // All thirty at once, saved, before a single gem has flown.
        Assert.Equal(430, _game.Record.currentMoney);
        Assert.Equal(430, Saved().currentMoney);
        // Still 400 plus the 20 picked up, behind the wallet's 430; the remaining ten are added as
        // the gems land.
        Assert.Equal(420, Money.CounterValue);
        var rolled = new List<int>();
        for (int i = 0; i < 120 && calls == 0; i++)
        {
            Host.Step();
            // Notes the number only when it changes. Comparing the list with its sorted copy then
            // shows that the counter never ran backwards.
            if (rolled.Count == 0 || rolled[^1] != Money.CounterValue) rolled.Add(Money.CounterValue);
        }
        Assert.Equal(1, calls);
        Assert.Equal(1, _completions);
        Assert.Equal(430, Money.CounterValue);
        Assert.Equal(rolled.Order(), rolled);
        Assert.Equal(430, _game.Record.currentMoney);
        Assert.Equal(0, GemsInFlight);
        // About 0.01 s a gem, a second of waiting and the 0.3 s flight.
        Host.RunSeconds(2f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Above fifty the sprites stand for more than one gem: 1000 gems fly as 50 sprites, 20 each on
    /// average, and the counter must still end on the full amount.
    /// </summary>
    [Theory]
    // amount: sprites that fly, wallet after
    [InlineData(1000, 50, 1400)]
    [InlineData(1, 1, 401)]
    [InlineData(50, 50, 450)]
    public void A_shower_flies_at_most_fifty_gems_whatever_it_pays(int amount, int sprites, int wallet)
    {
        Money.PlayGemsMultipliedAnimation(amount, Middle, true);
        Assert.Equal(wallet, _game.Record.currentMoney);
        Assert.Equal(sprites, GemsInFlight);
        Host.RunSeconds(2.2f);
        Assert.Equal(0, GemsInFlight);
        Assert.Equal(1, _completions);
        Assert.Equal(wallet, Money.CounterValue);
    }

    [Theory]
    [InlineData(0, 400)]
    [InlineData(-5, 400)]
    public void An_empty_or_negative_payment_still_completes_and_a_negative_one_is_refused(int amount, int wallet)
    {
        int calls = 0;
        Money.PlayGemsMultipliedAnimation(amount, Middle, false, () => calls++);
        // The callback does not run inside the call even when nothing flies; it follows within two
        // steps, so a requester can finish its own work first.
        Assert.Equal(0, calls);
        Host.Step(2);
        Assert.Equal(1, calls);
        Assert.Equal(1, _completions);
        Assert.Equal(wallet, _game.Record.currentMoney);
        Assert.Equal(0, GemsInFlight);
        // Only the negative amount is logged as an error. Zero is a normal payment that has
        // nothing to show.
        Assert.Equal(amount < 0, _game.Errors.Any(e => e.Contains("-5 gems is refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_showers_that_overlap_each_complete_for_their_own_requester()
    {
        var done = new List<string>();
        Money.PlayGemsMultipliedAnimation(10, Middle, true, () => done.Add("first"));
        Host.RunSeconds(0.3f);
        Money.PlayGemsMultipliedAnimation(40, Middle, true, () => done.Add("second"));
        // Both are in the wallet while the first is still flying: 400 + 10 + 40.
        Assert.Equal(450, _game.Record.currentMoney);
        var seen = new List<int>();
        for (int i = 0; i < 240 && done.Count < 2; i++)
        {
            Host.Step();
            seen.Add(Money.CounterValue);
        }
        Assert.Equal(["first", "second"], done);
        Assert.Equal(2, _completions);
        // Overlapping showers must not pull the number back to an older starting value.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(450, Money.CounterValue);
        Assert.Equal(450, _game.Record.currentMoney);
    }

    [Fact]
    public void A_gem_picked_up_flies_to_the_counter_and_counts_toward_the_level_only()
    {
        _game.PressToStart();
        GameEvents.OnGemPickup.Invoke(PlayerController.instance!.transform.position);
        Host.Step();
        Assert.Equal(1, GemsInFlight);
        // A pickup counts when it lands on the counter, not when it is touched.
        Assert.Equal(0, Money.gemsEarned);
        Host.RunSeconds(0.6f);
        Assert.Equal(1, Money.gemsEarned);
        Assert.Equal(0, GemsInFlight);
        // Shows wallet plus level gems, 400 + 1, although the wallet itself stays at 400 until the
        // level is paid.
        Assert.Equal(401, Money.CounterValue);
        Assert.Equal(400, _game.Record.currentMoney);
    }

    [Fact]
    public void A_chest_pays_at_once_and_the_counter_keeps_the_gems_picked_up_on_top()
    {
        Money.gemsEarned = 20;
        // gemsEarned was set directly, so the counter has to be told to show the 20.
        Money.UpdateMoneyCounterText();
        Money.HandleGameChestOpen(30, Middle, true);
        Assert.Equal(430, _game.Record.currentMoney);
        Assert.Equal(420, Money.CounterValue);
        Host.RunSeconds(2f);
        // Starts at 400 + 20 and ends at 430 + 20, so the chest's 30 are added without losing the
        // level's gems.
        Assert.Equal(450, Money.CounterValue);
        Assert.Equal(1, _completions);
    }

    /// <summary>
    /// A price equal to the wallet is allowed and leaves 0. At 500 against 400 nothing is taken,
    /// not even in part, and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(150, 250)]
    [InlineData(400, 0)]
    [InlineData(500, 400)]
    public void A_price_comes_off_the_wallet_only_when_the_wallet_holds_it(int price, int wallet)
    {
        GameEvents.OnItemBought.Invoke(Apparel.hulkGloves, price);
        Assert.Equal(wallet, _game.Record.currentMoney);
        Assert.Equal(wallet, Saved().currentMoney);
        Assert.Equal(wallet, Money.CounterValue);
        Assert.Equal(price > 400, _game.Errors.Any(e => e.Contains("nothing is taken", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three keys are the limit, so a pickup at three changes nothing when the level is won.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void A_key_flies_into_the_frame_and_counts_once_the_level_is_won(int keys, int after)
    {
        _game.Record.currentKeys = keys;
        _game.PressToStart();
        GameEvents.OnKeyPickup.Invoke(PlayerController.instance!.transform.position);
        var frame = Money.transform.Find("KeyFrame")!.gameObject;
        Assert.True(frame.activeSelf);
        Host.RunSeconds(0.7f);
        // Slots count from 0, so with one key held the new one fills Slot1. With three held no
        // slot is free to check.
        if (keys < 3) Assert.True(Money.transform.Find($"KeyFrame/Slot{keys}/Filled")!.gameObject.activeSelf);
        Host.RunSeconds(1.6f);
        Assert.False(frame.activeSelf);
        // The key has landed and the frame has closed, yet the record is unchanged until the level
        // is completed.
        Assert.Equal(keys, _game.Record.currentKeys);
        GameEvents.OnLevelCompleted.Invoke(1, 0);
        Assert.Equal(after, _game.Record.currentKeys);
    }

    [Fact]
    public void A_shower_allocates_nothing_while_its_gems_fly()
    {
        // A first shower plays whole, so what runs only once in a session is behind us.
        Money.PlayGemsMultipliedAnimation(1000, Middle, true);
        Host.RunSeconds(2.5f);
        Money.PlayGemsMultipliedAnimation(1000, Middle, true);
        // Lets the launch of the second shower pass before measuring, so only the flight itself is
        // counted.
        Host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunSeconds(1f);
        long during = GC.GetAllocatedBytesForCurrentThread() - before;
        // Gems are still flying at the end, so the whole measured second lay within the flight.
        Assert.True(GemsInFlight > 0);
        Assert.Equal(0, during);
    }
}
