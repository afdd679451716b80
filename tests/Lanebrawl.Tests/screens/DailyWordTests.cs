/*
 * Follows the daily word from a letter picked up in the run to the claim that pays a gift or gems.
 * Start opens the game on a word that has not expired, and WinAndPressNext raises the win events
 * by hand to reach the claim from the end-of-level screen. Progress and the waiting reward live in
 * the record, and several tests load the save again to check that it agrees. The gem range sits on
 * an asset the tests edit, so the constructor keeps its value and Dispose puts it back.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The daily word: a letter flying into it during the run, and its claim after Next or over the missions popup.</summary>
public sealed class DailyWordTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private readonly MissionsAsset _asset = Resources.Load<MissionsAsset>("design/Missions");
    private readonly Vector2Int _shippedRange;

    public DailyWordTests() => _shippedRange = _asset.dailyMissionGemsPrizeMinMax;

    /// <summary>
    /// Undoes what the tests change beyond the record: the asset's gem range and the time scale,
    /// which the letter test lowers to 0.2. Doing it here covers a test that stops at a failed
    /// assertion.
    /// </summary>
    public void Dispose()
    {
        _asset.dailyMissionGemsPrizeMinMax = _shippedRange;
        Time.timeScale = 1f;
        _game.Dispose();
    }

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Looked up anew on each access, so it finds the current scene's object after a load.
    /// </summary>
    private DailyMissionClaimUI Claim => Component.FindObjectOfType<DailyMissionClaimUI>()!;
    private DailyMissionRuntimePopup Runtime => Component.FindObjectOfType<DailyMissionRuntimePopup>()!;

    private void Start(Action<PlayerData> edit)
    {
        _game.Open(r =>
        {
            r.currentLevel = _asset.missionsStartLevel;
            // The expiry lies 14 hours after the opening time, so the word does not turn on
            // opening and the seeded letters stand.
            r.dailyMissionExpirationTime = new DateTime(2026, 3, 11);
            // The test's edit runs last and can override the values set above.
            edit(r);
        }, new DateTime(2026, 3, 10, 10, 0, 0));
    }

    private void Tap(Transform t)
    {
        // Checked first, so a hidden button fails by name rather than as a tap without effect.
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        Host.TapCentre(t);
        Host.Step();
    }

    /// <summary>Wins the level and presses Next on the end-of-level screen.</summary>
    private void WinAndPressNext()
    {
        _game.PressToStart();
        Host.PointerUp();
        // The level is not played to its end: the first event marks it won, the second lets the
        // end screen appear, and the wait gives Next time to show.
        GameEvents.InvokeLevelCompletedEvent();
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        Host.RunSeconds(0.3f);
        Tap(LevelCompleted.instance!.transform.Find("Next")!);
    }

    /// <summary>
    /// Reads only the open cells, in row order: PUNCH with two letters collected gives "PU".
    /// </summary>
    private static string Spelled(Transform row) =>
        new(row.gameObject.GetComponentsInChildren<DailyMissionLetterController>().Where(c => !c.IsLocked).Select(c => c.Letter).ToArray());

    [Fact]
    public void A_letter_picked_up_flies_from_the_fighter_to_its_cell_on_real_time_and_counts_only_when_the_level_is_won()
    {
        Start(r => r.dailyMissionLetterCounter = 2);
        var row = Runtime.transform.Find("Row")!;
        Assert.Equal("PU", Spelled(row));
        Assert.Equal(5, row.childCount);
        // The popup is hidden by a zero scale, not by deactivating it, which is why the lookup
        // without inactive objects finds it.
        Assert.Equal(Vector3.Zero, Runtime.transform.localScale);

        _game.PressToStart();
        var letter = Component.FindObjectOfType<CollectableLetterController>()!;
        // Slow motion does not stretch the popup: its times are real seconds.
        Time.timeScale = 0.2f;
        letter.GetHittedBy(_game.Player.transform.Find("PickupBox")!, "pickupHitbox");
        // At a scale of 0.2, these 0.3 s are only 0.06 s of scaled time, yet the popup must
        // already be at full size.
        Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, Runtime.transform.localScale);
        var flying = Runtime.Flying!;
        Assert.Equal('N', flying.Letter);
        Assert.False(flying.IsLocked);
        // Two letters are held, so the next one, N, belongs to the cell at index 2.
        var cell = row.GetChild(2).gameObject.GetComponent<UIRect>()!.position;
        Assert.True(Vector2.Distance(flying.GetComponent<UIRect>()!.position, cell) > 20f, "the letter starts at the fighter");
        Host.RunSeconds(0.7f);
        Assert.True(Vector2.Distance(flying.GetComponent<UIRect>()!.position, cell) < 1f, "the letter lands on its cell");
        // The row's own cell stays locked under it, and nothing is counted during the run.
        Assert.True(row.GetChild(2).gameObject.GetComponent<DailyMissionLetterController>()!.IsLocked);
        // The pickup alone leaves the record at 2, which is what lets a lost run drop the letter.
        Assert.Equal(2, _game.Record.dailyMissionLetterCounter);
        Host.RunSeconds(1.1f);
        Assert.Equal(Vector3.Zero, Runtime.transform.localScale);
        Time.timeScale = 1f;

        // Lost: the letter is gone and the next load's word is as it was.
        _game.Player.Die(true, "enemy0");
        Host.RunSeconds(1.5f);
        Assert.Equal(2, _game.Record.dailyMissionLetterCounter);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_last_letter_won_makes_the_word_s_claim_the_way_on_from_Next_before_the_key_room()
    {
        // Four letters leave one pickup to complete the word, and three keys make the key room
        // compete for the same Next press.
        Start(r => (r.dailyMissionLetterCounter, r.currentKeys) = (4, 3));
        _game.PressToStart();
        Component.FindObjectOfType<CollectableLetterController>()!.GetHittedBy(_game.Player.transform.Find("PickupBox")!, "pickupHitbox");
        Host.PointerUp();
        GameEvents.InvokeLevelCompletedEvent();
        // No step runs after the event, so the reward must be marked and saved while the win is
        // handled, before the end screen shows.
        Assert.True(_game.Record.dailyMissionRewardReady);
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.True(saved!.dailyMissionRewardReady);
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        Host.RunSeconds(0.3f);
        Tap(LevelCompleted.instance!.transform.Find("Next")!);
        Assert.True(Claim.IsOpen);
        Assert.False(Component.FindObjectOfType<KeyChestRoomUI>()!.IsOpen);
        Assert.False(LevelCompleted.instance!.GetComponent<Canvas>()!.enabled);
    }

    [Theory]
    // the prize range: the gems paid lie in it, both ends included, and a draw of nothing still leaves the screen
    [InlineData(10, 20)]
    [InlineData(15, 15)]
    [InlineData(0, 0)]
    public void With_no_gift_left_the_claim_pays_gems_from_the_range_once_and_plays_the_next_level(int least, int most)
    {
        _asset.dailyMissionGemsPrizeMinMax = new Vector2Int(least, most);
        Start(r =>
        {
            (r.dailyMissionLetterCounter, r.dailyMissionRewardReady, r.currentMoney) = (5, true, 100);
            // Owning all the rare gloves and caps leaves no gift to give, which forces the gem
            // prize.
            var shop = Resources.Load<ShopAsset>("design/Shop");
            r.apparelsUnlocked = [.. shop.rareGlovesOrder, .. shop.rareCapsOrder];
        });
        WinAndPressNext();
        // With no gift to give, Gift holds defaultGloves; the gift test below relies on the same
        // marker.
        Assert.Equal(Apparel.defaultGloves, Claim.Gift);
        var screen = Claim.transform;
        Assert.True(screen.Find("Prize/Gems")!.gameObject.activeInHierarchy);
        Assert.False(screen.Find("Prize/Gift")!.gameObject.activeInHierarchy);
        Host.RunSeconds(1f);
        // Read just before the claim, so the difference is the claim's pay alone.
        int wallet = _game.Record.currentMoney;
        int loads = Host.World.Scenes.LoadCount;
        Tap(screen.Find("Claim")!);
        int paid = _game.Record.currentMoney - wallet;
        Assert.InRange(paid, least, most);
        Assert.False(_game.Record.dailyMissionRewardReady);
        // A second claim of the same word pays nothing.
        Claim.ClaimButton();
        Assert.Equal(wallet + paid, _game.Record.currentMoney);
        // The gem path leaves the screen after a delay, so the load is awaited for up to 5 s.
        Assert.True(Host.RunUntil(() => Host.World.Scenes.LoadCount > loads, 5f), "the claim screen was not left");
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.Equal(wallet + paid, saved!.currentMoney);
        Assert.False(saved.dailyMissionRewardReady);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Both_ends_of_the_range_can_be_drawn()
    {
        _asset.dailyMissionGemsPrizeMinMax = new Vector2Int(10, 12);
        var seen = new HashSet<int>();
        Start(r =>
        {
            var shop = Resources.Load<ShopAsset>("design/Shop");
            r.apparelsUnlocked = [.. shop.rareGlovesOrder, .. shop.rareCapsOrder];
        });
        // If the three values are equally likely, 60 draws miss a given end with a chance of
        // (2/3)^60, about 3 in 100 billion.
        for (int i = 0; i < 60; i++)
        {
            int before = _game.Record.currentMoney;
            // A claim clears this flag and a second claim pays nothing, so it is set again for
            // each draw.
            _game.Record.dailyMissionRewardReady = true;
            Claim.ShowDailyMissionCompleted();
            Claim.ClaimButton();
            seen.Add(_game.Record.currentMoney - before);
            Host.RunSeconds(1.5f);
            if (!Claim.isActiveAndEnabled) break;
        }
        Assert.Contains(10, seen);
        Assert.Contains(12, seen);
    }

    [Fact]
    public void A_gift_is_owned_and_worn_at_the_claim_and_the_next_level_plays_at_once()
    {
        // No apparel is seeded as unlocked, so a gift is still available and takes the place of
        // gems.
        Start(r => (r.dailyMissionLetterCounter, r.dailyMissionRewardReady) = (5, true));
        var shop = Resources.Load<ShopAsset>("design/Shop");
        WinAndPressNext();
        var gift = Claim.Gift;
        Assert.NotEqual(Apparel.defaultGloves, gift);
        Assert.True(Claim.transform.Find("Prize/Gift")!.gameObject.activeInHierarchy);
        int loads = Host.World.Scenes.LoadCount;
        int wallet = _game.Record.currentMoney;
        Tap(Claim.transform.Find("Claim")!);
        Assert.Contains(gift, _game.Record.apparelsUnlocked);
        // The gift may come from either order, and the slot it must be worn in depends on which
        // one holds it.
        bool cap = shop.rareCapsOrder.Contains(gift);
        Assert.Equal(gift, cap ? _game.Record.lastCapEquipped : _game.Record.lastGlovesEquipped);
        Assert.Equal(wallet, _game.Record.currentMoney);
        new SaveFile(_game.DataDir).Load(out var saved);
        Assert.Contains(gift, saved!.apparelsUnlocked);
        Assert.False(saved.dailyMissionRewardReady);
        // One step is enough here, unlike the gem path, which is given seconds to leave.
        Host.Step();
        Assert.True(Host.World.Scenes.LoadCount > loads);
    }

    [Fact]
    public void Over_the_missions_popup_the_claim_leaves_the_popup_standing_and_loads_nothing()
    {
        Start(r => (r.dailyMissionLetterCounter, r.dailyMissionRewardReady) = (5, true));
        Tap(Component.FindObjectOfType<MissionsButton>()!.transform);
        Assert.True(Claim.IsOpen);
        var cells = Claim.transform.Find("Word")!.gameObject.GetComponentsInChildren<DailyMissionLetterController>();
        Assert.Equal("PUNCH", new string(cells.Select(c => c.Letter).ToArray()));
        // The letters open one by one at 0.1 s after 0.2 s; then the title grows in 0.2 s.
        Host.RunSeconds(0.33f);
        // The first letter is due at 0.3 s and the second at 0.4 s, so just one is open now. The
        // fifth is due at 0.7 s, before the next check at about 0.73 s, and the title is full by
        // 0.9 s.
        Assert.Equal(1, cells.Count(c => !c.IsLocked));
        Host.RunSeconds(0.4f);
        Assert.True(cells.All(c => !c.IsLocked));
        Host.RunSeconds(0.25f);
        Assert.Equal(Vector3.One, Claim.transform.Find("Completed")!.localScale);
        // Kept to show that this claim, opened from the start screen, closes without loading a
        // scene.
        int loads = Host.World.Scenes.LoadCount;
        Tap(Claim.transform.Find("Claim")!);
        Host.RunSeconds(2f);
        Assert.False(Claim.IsOpen);
        Assert.Equal(loads, Host.World.Scenes.LoadCount);
        var popup = Component.FindObjectOfType<DailyMissionManager>()!;
        Assert.True(popup.popupShown);
        Assert.True(MoneyUI.instance!.transform.Find("KeyFrame")!.gameObject.activeSelf);
        // The same scene may show the claim again: its row is built afresh, never beside the old cells.
        _game.Record.dailyMissionRewardReady = true;
        Claim.ShowDailyMissionCompleted();
        Host.Step();
        // Five cells are one PUNCH; cells left from the first showing would raise the count.
        Assert.Equal(5, Claim.transform.Find("Word")!.childCount);
    }
}
