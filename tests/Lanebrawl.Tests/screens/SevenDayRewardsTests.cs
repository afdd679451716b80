using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The seven-day reward screen over calendar days: what unlocks, what can be claimed once, and what a claim pays.</summary>
public sealed class SevenDayRewardsTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true, onboarded: false);

    public void Dispose()
    {
        World.WallClock.UseSystem();
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;
    private World World => _game.World;
    private DailyRewardsUI Screen => Component.FindObjectOfType<DailyRewardsUI>(includeInactive: true)!;
    private DailyRewardSlot Slot(int day) => Screen.transform.Find($"Slots/Day{day}")!.gameObject.GetComponent<DailyRewardSlot>()!;
    private GameObject Part(int day, string part) => Screen.transform.Find($"Slots/Day{day}/{part}")!.gameObject;

    private static readonly DateTime FirstDay = new(2026, 3, 2, 9, 30, 0);

    /// <summary>The game opened (the game scene loaded) at a local time.</summary>
    private void OpenOn(DateTime localNow)
    {
        _game.Open(wallClock: localNow);
    }

    private void Tap(GameObject target)
    {
        var r = target.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    /// <summary>Per day slot: L locked, C claimable, X claimed.</summary>
    private string Slots()
    {
        var s = new char[7];
        for (int d = 1; d <= 7; d++)
            s[d - 1] = Part(d, "Claimed").activeSelf ? 'X' : Slot(d).Claimable ? 'C' : 'L';
        return new string(s);
    }

    private void ClaimAndClose(int day)
    {
        Tap(Screen.transform.Find($"Slots/Day{day}")!.gameObject);
        Assert.True(Host.RunUntil(() => PrizesSpawner.Instance is not { IsShowing: true }, 10f), "the prizes did not end");
        Tap(Screen.Close!.gameObject);
        Host.RunSeconds(0.5f);
    }

    [Fact]
    public void First_start_at_the_start_level_opens_the_screen_with_day_one_to_claim_and_a_claim_pays_its_gems_once()
    {
        _game.SeedRecord(r => (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel, r.onBoardingCompleted) = (3, 1, 1, true));
        OpenOn(FirstDay);
        Assert.True(Screen.IsOpen);
        Assert.Equal("CLLLLLL", Slots());
        Assert.True(Host.ScreenRecorder.Shows("DAILY REWARDS"));
        Assert.Equal("+100", Part(1, "Gems/Amount").GetComponent<UIText>()!.text);
        Assert.Equal("Day 7", Part(7, "Day").GetComponent<UIText>()!.text);

        Tap(Screen.transform.Find("Slots/Day1")!.gameObject);
        Assert.Equal("XLLLLLL", Slots());
        Assert.Equal(100, _game.Record.currentMoney);
        Assert.True(Host.RunUntil(() => PrizesSpawner.Instance is not { IsShowing: true }, 10f));
        // A second press of the claimed day pays nothing.
        Slot(1).ClaimButton();
        Tap(Screen.transform.Find("Slots/Day1")!.gameObject);
        Host.RunSeconds(3f);
        Assert.Equal(100, _game.Record.currentMoney);
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.Equal(100, saved!.currentMoney);
        Assert.True(saved.dailyRewardsClaimed[0]);
        Assert.Equal(1, SdkState.PublisherReports.Count(e => e.Name == "MissionCompleted"));
    }

    [Fact]
    public void Below_the_start_level_neither_the_screen_nor_its_button_shows()
    {
        _game.SeedRecord(r => r.currentLevel = 2);
        OpenOn(FirstDay);
        Assert.False(Screen.IsOpen);
        Assert.False(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("DailyRewards")!.gameObject.activeSelf);
        Assert.Equal(0, _game.Record.dailyRewardCurrentDay);
    }

    [Fact]
    public void Over_a_month_each_day_with_a_visit_unlocks_one_day_and_a_clock_set_back_gives_no_second_claim()
    {
        // The shop and missions hints seen: none stands over the screen's button as the gems grow.
        _game.SeedRecord(r => (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel, r.onBoardingCompleted, r.missionsOnboardingCompleted) = (6, 1, 1, true, true));
        // Day of the month visited (hour), what the screen shows on that load (before any claim), the day claimed then (0: none).
        var month = new (int Day, int Hour, bool Opens, string Slots, int Claim)[]
        {
            (1, 9, true, "CLLLLLL", 1),
            (1, 23, false, "XLLLLLL", 0),   // the same day again: nothing new, and the screen does not open by itself
            (2, 0, true, "XCLLLLL", 0),     // just past midnight: day 2, left unclaimed
            (5, 12, true, "XCCLLLL", 3),    // three days later: one more day only
            (4, 12, false, "XCXLLLL", 0),   // the clock set back a day: nothing unlocks, nothing claimed comes back
            (5, 18, false, "XCXLLLL", 2),   // forward again to the same day: still nothing new
            (9, 8, true, "XXXCLLL", 4),
            (10, 8, true, "XXXXCLL", 5),
            (11, 8, true, "XXXXXCL", 6),
            (13, 8, true, "XXXXXXC", 7),
            (13, 9, false, "XXXXXXX", 0),
            (20, 8, true, "CLLLLLL", 0),    // after the seventh: a fresh cycle, old claims cleared
            (3, 8, false, "CLLLLLL", 1),    // far back in the month: the fresh day 1 is still claimed once only
            (21, 8, true, "XCLLLLL", 2),
            (31, 8, true, "XXCLLLL", 0),
        };
        int paid = 0;
        foreach (var (day, hour, opens, slots, claim) in month)
        {
            OpenOn(new DateTime(2026, 3, day, hour, 0, 0));
            string when = $"March {day}, {hour}:00";
            Assert.True(opens == Screen.IsOpen, $"{when}: open {Screen.IsOpen}");
            if (!Screen.IsOpen)
            {
                // The start screen's button (another offer's popup may stand over it on these loads).
                Assert.True(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("DailyRewards")!.gameObject.activeInHierarchy);
                Screen.ShowUI();
                Host.RunSeconds(0.5f);
                Assert.True(Screen.IsOpen, $"{when}: the button did not open the screen");
            }
            Assert.True(slots == Slots(), $"{when}: {Slots()}, expected {slots}");
            if (claim > 0)
            {
                int before = _game.Record.currentMoney;
                ClaimAndClose(claim);
                paid += _game.Record.currentMoney - before;
            }
            else
            {
                Tap(Screen.Close!.gameObject);
                Host.RunSeconds(0.5f);
            }
            Assert.False(Screen.IsOpen, $"{when}: the screen did not close");
        }
        // Nine claims in all, each paid once: the gem days and, for apparel days, an item or the day's gems.
        Assert.Equal(9, SdkState.PublisherReports.Count(e => e.Name == "MissionCompleted"));
        Assert.True(paid > 0);
    }

    private static ShopAsset Shop => Resources.Load<ShopAsset>("design/Shop");

    private static Apparel[] OfRarity(PanelType rarity) => rarity switch
    {
        PanelType.rare => [.. Shop.rareGlovesOrder, .. Shop.rareCapsOrder, .. Shop.rareVfxOrder],
        PanelType.epic => [.. Shop.epicGlovesOrder, .. Shop.epicCapsOrder, .. Shop.epicVfxOrder],
        _ => [.. Shop.basicGlovesOrder, .. Shop.basicCapsOrder, .. Shop.basicVfxOrder],
    };

    [Theory]
    // the fifth day gives a rare item; owned already: what it gives instead
    [InlineData(false, false, "rare")]
    [InlineData(true, false, "basic")]
    [InlineData(true, true, "gems")]
    public void An_apparel_day_gives_an_item_not_owned_or_else_its_gems(bool rareOwned, bool basicOwned, string given)
    {
        var owned = new List<Apparel>();
        if (rareOwned) owned.AddRange(OfRarity(PanelType.rare));
        if (basicOwned) owned.AddRange(OfRarity(PanelType.basic));
        _game.SeedRecord(r =>
        {
            (r.currentLevel, r.playerStartLevelTier, r.playerBossFightLevel) = (6, 1, 1);
            (r.dailyRewardCurrentDay, r.lastRewardedDay) = (4, DailyRewardsUI.DayNumber(FirstDay) - 1);
            r.dailyRewardsClaimed = [true, true, true, true, false, false, false];
            r.apparelsUnlocked = owned.Distinct().ToList();
            r.onBoardingCompleted = false; // the shop button stands only once an item is owned
        });
        int worn = 0;
        GameEvents.OnShopItemSelected += (_, _, price, unlocked) => worn += price == 0 && unlocked ? 1 : 0;
        OpenOn(FirstDay);
        var shopButton = Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop")!.gameObject;
        Assert.Equal(owned.Count > 0, shopButton.activeSelf);
        Assert.True(Part(5, "Skin").activeSelf);
        Assert.False(Part(5, "Gems").activeSelf);
        int items = _game.Record.apparelsUnlocked.Count;
        ClaimAndClose(5);

        var fresh = _game.Record.apparelsUnlocked.Skip(items).ToList();
        switch (given)
        {
            case "gems":
                Assert.Empty(fresh);
                Assert.Equal(300, _game.Record.currentMoney);
                Assert.Equal(0, worn);
                break;
            default:
                var item = Assert.Single(fresh);
                Assert.Contains(item, OfRarity(given == "rare" ? PanelType.rare : PanelType.basic));
                Assert.Equal(0, _game.Record.currentMoney);
                Assert.Equal(1, worn);
                break;
        }
        // A day that unlocked an item shows the shop button at once.
        Assert.True(shopButton.activeSelf);
    }

    [Fact]
    public void The_seventh_day_has_its_own_claim_colour_and_a_hint_waits_for_the_screen_to_close()
    {
        // Gems for the first start-level upgrade: onboarding has a hint to show once the screen is gone.
        _game.SeedRecord(r =>
        {
            (r.currentLevel, r.currentMoney, r.onBoardingCompleted) = (4, 120, true);
            (r.dailyRewardCurrentDay, r.lastRewardedDay) = (6, DailyRewardsUI.DayNumber(FirstDay) - 1);
            r.dailyRewardsClaimed = [true, true, true, true, true, true, false];
        });
        OpenOn(FirstDay);
        var onboarding = Component.FindObjectOfType<OnBoardingManger>()!;
        Assert.Equal("XXXXXXC", Slots());
        var colour = Screen.transform.Find("Slots/Day7")!.gameObject.GetComponent<UIImage>()!.color;
        Assert.NotEqual(colour, Screen.transform.Find("Slots/Day1")!.gameObject.GetComponent<UIImage>()!.color);
        Assert.Equal(Color.TryParseHex("#FFB300", out var gold) ? gold : default, colour);
        Host.RunSeconds(1f);
        Assert.False(onboarding.OnBoardingIsActive());

        Tap(Screen.Close!.gameObject);
        Host.RunSeconds(0.5f);
        Assert.True(onboarding.OnBoardingIsActive());
    }
}
