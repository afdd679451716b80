/*
 * Drives the gift screen through a headless game, with taps on real button rectangles and
 * simulated time in place of waiting. Open seeds a saved record, boots the game scene and raises
 * the closing event. The tests then run time up to the moment a label or button is due and compare
 * both the screen and the live record. Seeding has to come before the boot, and the event after
 * it. xUnit builds a new instance for each test, so the harness in _game is not shared between
 * tests, and Dispose ends it.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The gift screen, opened by raising the end-of-level screen's closing as nothing in play does yet:
/// the step by the items held, the fill, the extra step and the claim by video, the free first claim,
/// and the ways out.
/// </summary>
public sealed class GiftScreenTests : IDisposable
{
    /// <summary>
    /// Serves both as the length given to the rewarded video and as the base of the waits, so
    /// changing it keeps the two in step.
    /// </summary>
    private const float VideoSeconds = 2f;
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private GiftUI Gift => Component.FindObjectOfType<GiftUI>()!;
    /// <summary>
    /// Looks at the whole chain of parents, so a button that is itself switched on still counts as
    /// absent while the panel above it is off.
    /// </summary>
    private bool Active(string path) => Gift.transform.Find(path)!.gameObject.activeInHierarchy;
    private string Text(string path) => Gift.transform.Find(path)!.gameObject.GetComponent<UIText>()!.text;
    private float Fill => Gift.transform.Find("Gift/Fill")!.gameObject.GetComponent<UIImage>()!.fillAmount;

    /// <summary>
    /// The edit runs after currentLevel is set to 2, so a test can override the level too. With
    /// videos on, the boot goes through the ad-ready path with short timings; without it, no video
    /// is ready and the video buttons have nothing to show. The closing assertion means this helper
    /// cannot serve a case where the screen should stay shut.
    /// </summary>
    private void Open(Action<PlayerData> edit, bool videos = false)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = 2;
            edit(r);
        });
        if (videos) _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        else _game.StartGameScene();
        Host.Step(3);
        GameEvents.OnLevelCompletedUiClosed.Invoke();
        Host.Step();
        Assert.True(Gift.IsOpen);
    }

    /// <summary>
    /// Checks visibility first, so that a missing button fails with its path and not as a tap that
    /// silently did nothing. The step afterwards lets the game react before the caller's next
    /// assertion.
    /// </summary>
    private void Press(string path)
    {
        Assert.True(Active(path), path + " is not on the screen");
        var r = Gift.transform.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
        Host.Step();
    }

    /// <summary>
    /// None of these three is the expected next gift, so they raise the number of items held, and
    /// with it change the step, while the gift stays the same. A count of zero gives an empty
    /// array.
    /// </summary>
    private static Apparel[] Items(int n) => [.. new[] { Apparel.glovesBlack, Apparel.basket, Apparel.anguria }.Take(n)];

    [Theory]
    // items held, the gift's start, the step's label, where it fills to
    [InlineData(0, 0, "+50%", 50)]
    [InlineData(1, 0, "+33%", 33)]
    [InlineData(1, 33, "+33%", 66)]
    [InlineData(2, 40, "+20%", 60)]
    [InlineData(3, 10, "+20%", 30)]
    public void A_level_fills_the_gift_by_the_step_for_the_items_held(int items, int start, string label, int filled)
    {
        Open(r => (r.apparelsUnlocked, r.currentGiftPercentage) = ([.. Items(items)], start));
        Assert.Equal(Apparel.knucklesGloves, _game.Record.currentUnlockingGift);
        Assert.Equal(start + "% Unlocked", Text("Percentage"));
        Assert.False(Active("AddPercentage"));
        // The count runs from the old value to the new one: with one item held, a start of 33
        // reads 33% at first and 66% here. The offer of an extra step is up by now, and its
        // refusal follows within the next 0.6 seconds.
        Host.RunSeconds(1.6f);
        Assert.Equal(filled + "% Unlocked", Text("Percentage"));
        Assert.Equal(filled / 100f, Fill, 3);
        Assert.Equal(filled, _game.Record.currentGiftPercentage);
        Assert.True(Active("AddPercentage"));
        Assert.Equal(label, Text("AddPercentage/Label"));
        Assert.False(Active("NoThanksPercentage"));
        Host.RunSeconds(0.6f);
        Assert.True(Active("NoThanksPercentage"));
        Assert.False(Active("Unlocked"));

        // Taken before the press, because leaving the screen shows only as a further scene load.
        int loads = Host.World.Scenes.LoadCount;
        Press("NoThanksPercentage");
        Host.Step(2);
        Assert.True(Host.World.Scenes.LoadCount > loads, "the refusal did not play the next level");
    }

    [Fact]
    public void A_first_gift_completes_on_the_second_level_and_its_free_claim_puts_it_on_and_keeps_it()
    {
        // With no items held the step is 50, so 50 + 50 completes the gift. The percentage then
        // returns to 0 and the gift moves to apparelsToClaim, where it waits until it is claimed.
        Open(r => r.currentGiftPercentage = 50);
        Host.RunSeconds(1.8f);
        Assert.Equal("100% Unlocked", Text("Percentage"));
        Assert.Equal([Apparel.knucklesGloves], _game.Record.apparelsToClaim);
        Assert.Equal(0, _game.Record.currentGiftPercentage);
        Assert.True(Active("Unlocked"));
        Assert.True(Active("Unlocked/ClaimForFree"));
        Assert.False(Active("Unlocked/ClaimWithVideo"));
        // Well past the time at which a refusal would show, which proves that the free claim comes
        // without one.
        Host.RunSeconds(2f);
        Assert.False(Active("Unlocked/NoThanksClaim"));

        int loads = Host.World.Scenes.LoadCount;
        Press("Unlocked/ClaimForFree");
        // Reads the record back from disk through a separate SaveFile, so the claim must have been
        // written and not just changed in memory. This happens before the steps that wait for the
        // scene load.
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var saved));
        Assert.Equal([Apparel.knucklesGloves], saved!.apparelsUnlocked);
        Assert.Empty(saved.apparelsToClaim);
        Assert.Equal(Apparel.knucklesGloves, saved.lastGlovesEquipped);
        Host.Step(2);
        Assert.True(Host.World.Scenes.LoadCount > loads);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void With_one_item_the_thirds_end_at_99_which_becomes_100_and_the_claim_needs_a_video()
    {
        // 66 + 33 gives 99, one short of full, and the screen must treat that as complete or the
        // gift would need a fourth level.
        Open(r => (r.apparelsUnlocked, r.currentGiftPercentage) = ([Apparel.glovesBlack], 66));
        Host.RunSeconds(1.8f);
        Assert.Equal("100% Unlocked", Text("Percentage"));
        Assert.True(Active("Unlocked/ClaimWithVideo"));
        Assert.False(Active("Unlocked/ClaimForFree"));
        // No video ready: the claim asks for nothing, and the refusal comes a second after the panel.
        Press("Unlocked/ClaimWithVideo");
        Assert.Null(AdOverlay.Showing);
        Host.RunSeconds(1.1f);
        Assert.True(Active("Unlocked/NoThanksClaim"));
        Press("Unlocked/NoThanksClaim");
        // Refusing the claim does not lose the gift: it stays among those to claim and is not yet
        // unlocked.
        Assert.Equal([Apparel.knucklesGloves], _game.Record.apparelsToClaim);
        Assert.DoesNotContain(Apparel.knucklesGloves, _game.Record.apparelsUnlocked);
    }

    [Fact]
    public void The_extra_step_by_video_rounds_up_and_the_claim_by_video_puts_the_cap_on()
    {
        // Gloves first, then caps in turn: the first glove is owned, so the first cap is the gift.
        Open(r => (r.apparelsUnlocked, r.currentGiftPercentage) = ([Apparel.knucklesGloves], 0), videos: true);
        Assert.Equal(Apparel.pikaCap, _game.Record.currentUnlockingGift);
        Host.RunSeconds(1.6f);
        Assert.Equal(33, _game.Record.currentGiftPercentage);
        Press("AddPercentage");
        Assert.NotNull(AdOverlay.Showing);
        Assert.False(Active("AddPercentage"));
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.RunSeconds(1.8f);
        // The level's own step gave 33 and the video adds 34, a third rounded up, which makes 67.
        // The next video then takes the gift to 100.
        Assert.Equal("67% Unlocked", Text("Percentage"));
        Assert.Equal(67, _game.Record.currentGiftPercentage);

        Press("AddPercentage");
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.RunSeconds(2f);
        Assert.True(Active("Unlocked/ClaimWithVideo"));
        // The earlier video has been used up, so the claim has to wait for another one to load.
        Assert.True(Host.RunUntil(() => VexoAds.IsRewardedReady, 5f));
        Press("Unlocked/ClaimWithVideo");
        Host.RunSeconds(VideoSeconds + 0.5f);
        _game.TapAdClose();
        Host.Step(2);
        Assert.Contains(Apparel.pikaCap, _game.Record.apparelsUnlocked);
        Assert.Equal(Apparel.pikaCap, _game.Record.lastCapEquipped);
        Assert.Empty(_game.Record.apparelsToClaim);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void With_three_keys_the_refusal_opens_the_key_chest_room()
    {
        // Two items held make the step 20, so the gift is not completed and the refusal pressed
        // below is the one for the percentage.
        Open(r => (r.apparelsUnlocked, r.currentKeys) = ([.. Items(2)], 3));
        Host.RunSeconds(2.2f);
        int loads = Host.World.Scenes.LoadCount;
        Press("NoThanksPercentage");
        Assert.False(Gift.IsOpen);
        Assert.True(Component.FindObjectOfType<KeyChestRoomUI>()!.IsOpen);
        // The chest room opens within the same scene, so a load here would mean that the keys had
        // been passed over.
        Assert.Equal(loads, Host.World.Scenes.LoadCount);
    }

    [Fact]
    public void The_gift_order_takes_gloves_and_caps_in_turn_and_no_gift_left_goes_straight_on()
    {
        var shop = new ShopAsset
        {
            rareGlovesOrder = [Apparel.knucklesGloves, Apparel.punkGloves, Apparel.robotGloves],
            rareCapsOrder = [Apparel.pikaCap],
        };
        // The lists alternate from the gloves, and once the single cap is used the remaining
        // gloves follow one another in their own order.
        Assert.Equal([Apparel.knucklesGloves, Apparel.pikaCap, Apparel.punkGloves, Apparel.robotGloves], GiftUI.GiftOrder(shop));

        _game.SeedRecord(r => r.currentLevel = 2);
        _game.StartGameScene();
        Host.Step(3);
        var all = GiftUI.GiftOrder(GameDesign.Instance!.shopAsset);
        // Owning the whole order leaves no next gift. Open is not used here because it asserts
        // that the screen opened, while this case must skip it and load the next level.
        _game.Record.apparelsUnlocked.AddRange(all);
        int loads = Host.World.Scenes.LoadCount;
        GameEvents.OnLevelCompletedUiClosed.Invoke();
        Host.Step(2);
        Assert.False(Gift.IsOpen);
        Assert.True(Host.World.Scenes.LoadCount > loads);
    }
}
