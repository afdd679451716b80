/*
 * Plays the end of a won level in a headless game and checks what the player sees, what the wallet
 * holds and what reaches the disk. A test seeds a save record, starts the game scene, wins by a
 * full run or by raising the two events in Win, then lets game time pass and looks again. Results
 * are read from the live screen, from the record in memory and from a fresh load of the save file.
 * Level numbers here are zero-based indices, so index 1 is the level titled LEVEL 2.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The end-of-level screen in the game scene: a won level, its bars, the new environment, the gems and Next.</summary>
public sealed class EndOfLevelTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    /// <summary>
    /// Looked up on each use, so after Next has loaded a level the checks ask the current screen
    /// and not one kept from before.
    /// </summary>
    private LevelCompleted Screen => LevelCompleted.instance!;
    private bool Shown => Screen.GetComponent<Canvas>()!.enabled;
    /// <summary>
    /// Sees an object as off when a parent is off, but does not look at the canvas, which is why
    /// Shown is checked separately. A path that does not exist throws instead of giving false.
    /// </summary>
    private bool Active(string path) => Screen.transform.Find(path)!.gameObject.activeInHierarchy;

    /// <summary>
    /// Goes through a tap at the centre of the control, so input handling is tested along with the
    /// button. The check comes first because a hidden control still has a rectangle to tap.
    /// </summary>
    private void Press(string path)
    {
        Assert.True(Active(path), path + " is not on the screen");
        var r = Screen.transform.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    /// <summary>
    /// Loads the file anew, so a value that changed only in memory makes the comparison fail.
    /// </summary>
    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    /// <summary>
    /// The record must be written before the scene starts, since the scene plays what was seeded.
    /// The edit runs after the level is set and may override it.
    /// </summary>
    private void Open(int level, Action<PlayerData>? edit = null)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = level;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        Host.Step(3);
    }

    // The level is won as the wall row ends it: reported, then the screen may open.
    private void Win()
    {
        GameEvents.InvokeLevelCompletedEvent();
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        Host.Step();
    }

    [Fact]
    public void A_won_level_ends_on_the_screen_and_next_plays_the_next_level()
    {
        // Too few gems for either upgrade: no onboarding hint stands before the first touch.
        Open(1, r => r.currentMoney = 40);
        int opened = 0;
        GameEvents.OnCanShowLevelCompletedUI += _ => opened++;
        LevelTwoRoute.RunToTheBoss(Host);
        Assert.True(Host.RunUntil(() => opened > 0, 15f), "the screen did not open");
        Host.Step();
        Assert.True(Shown);
        Assert.True(Active("Celebration"));
        Assert.True(Host.ScreenRecorder.Shows("LEVEL\nCOMPLETE") || Host.ScreenRecorder.Shows("COMPLETE"));
        Host.RunSeconds(0.5f);
        // The level just won is marked on both bars.
        Assert.True(Active("LevelProgressionBar/Blocks/Block1/Won"));
        // Index 1 fills Slot1; Slot2 belongs to the level still to be played and has to stay
        // empty.
        Assert.True(Active("EnvironmentBar/Slots/Slot1/Filled"));
        Assert.False(Active("EnvironmentBar/Slots/Slot2/Filled"));
        Assert.True(Active("Next"));
        // The run decides how many gems were collected, so the amount is read here and not fixed.
        // It is already on disk before Next is pressed, and the same amount after the press shows
        // that Next pays nothing.
        int paid = _game.Record.currentMoney;
        Assert.Equal(paid, Saved().currentMoney);

        Press("Next");
        Host.Step(3);
        Assert.Equal(2, _game.Record.currentLevel);
        Assert.False(Shown);
        Assert.True(Host.ScreenRecorder.Shows("LEVEL 3"));
        Assert.Equal(paid, _game.Record.currentMoney);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
    }

    [Theory]
    // gems picked up: the payment is announced once and the wallet grows by it, once
    [InlineData(0, 0)]
    [InlineData(12, 24)]
    public void The_gems_are_paid_once_through_the_counter_and_next_waits_for_the_press(int earned, int multiplied)
    {
        Open(2, r => r.currentMoney = 50);
        var money = MoneyUI.instance!;
        money.gemsEarned = earned;
        money.multipliedGemsEarned = multiplied;
        Win();
        Host.RunSeconds(0.05f);
        // Next is held back briefly: still absent 0.05 s after the win, there 0.1 s later. By then
        // the payment is complete in memory and on disk, for example 50 + 24 = 74.
        Assert.False(Active("Next"));
        Host.RunSeconds(0.1f);
        Assert.True(Active("Next"));
        Assert.Equal(50 + multiplied, _game.Record.currentMoney);
        Assert.Equal(50 + multiplied, Saved().currentMoney);
        // Matches on either the event name or the reward source, so a second announcement under
        // only one of them would still raise the count. With no gems nothing may be announced.
        Assert.Equal(earned > 0 ? 1 : 0, SdkState.PublisherReports.Count(e => e.Name == "ItemCollected" || (e["rewardSource"] as string) == "LevelCompleted"));
        Host.RunSeconds(4f);
        // The landing of the last gem does not move on by itself: Next is there to press.
        Assert.True(Shown);
        Assert.Equal(50 + multiplied, _game.Record.currentMoney);
        Press("Next");
        Host.Step(2);
        Assert.Equal(50 + multiplied, _game.Record.currentMoney);
        Assert.Equal(3, _game.Record.currentLevel);
    }

    /// <summary>
    /// Ten levels make one environment, so indices 9 and 19 both end on Slot9 while 8 stops one
    /// short. Index 19 starts with environments 1 and 2 unlocked, and the panel must not open again
    /// for them.
    /// </summary>
    [Theory]
    // index won, environments already unlocked: whether the new-environment panel opens
    [InlineData(9, new int[0], true)]
    [InlineData(19, new[] { 1, 2 }, false)]
    [InlineData(8, new int[0], false)]
    public void The_tenth_level_of_an_environment_unlocks_the_next_once(int level, int[] unlocked, bool panel)
    {
        Open(level, r => r.environmentsUnlocked = unlocked.Select(i => (PlayerData.Environment)i).ToList());
        Win();
        Host.RunSeconds(0.3f);
        Assert.True(Active($"EnvironmentBar/Slots/Slot{level % 10}/Filled"));
        if (level % 10 == 9)
        {
            // On the last slot the bonus gem gives way to a check mark once that level is won.
            Assert.False(Active("EnvironmentBar/Slots/Slot9/BonusGem"));
            Assert.True(Active("EnvironmentBar/Slots/Slot9/BonusCheck"));
        }
        Host.RunSeconds(1f);
        Assert.Equal(panel, Active("EnvironmentUnlocked"));
        // The panel and Next exclude each other: as long as the panel is open there is no way past
        // it.
        Assert.Equal(!panel, Active("Next"));
        if (!panel) return;
        // The unlock is in the record while the panel is still open, so it does not depend on the
        // button being pressed.
        Assert.Equal([PlayerData.Environment.desertOfPower], _game.Record.environmentsUnlocked);
        Assert.True(Host.ScreenRecorder.Shows("DESERT OF POWER"));
        // With no video ready the button closes the panel and the payment follows.
        Press("EnvironmentUnlocked/Continue");
        Host.RunSeconds(0.6f);
        Assert.False(Active("EnvironmentUnlocked"));
        Assert.True(Active("Next"));
    }

    [Theory]
    // the environment video's answer: each closes the panel exactly once, and a second press asks for nothing
    [InlineData(true)]
    [InlineData(false)]
    public void The_environment_button_asks_for_one_video_and_goes_on_whatever_its_answer(bool watched)
    {
        _game.SeedRecord(r => r.currentLevel = 9);
        _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = 2f });
        Host.Step(3);
        Win();
        Host.RunSeconds(1.5f);
        Press("EnvironmentUnlocked/Continue");
        Assert.NotNull(AdOverlay.Showing);
        Assert.True(Screen.EnvironmentRequestPending);
        // Stands for a second press while the first request is pending. Were it to start another
        // video, an overlay would still be showing after the single close below.
        Screen.UnlockNewEnvironmentButton();
        // The video lasts 2 s, so closing after 2.5 s counts as watched and after 0.5 s as given
        // up.
        Host.RunSeconds(watched ? 2.5f : 0.5f);
        _game.TapAdClose();
        Host.RunSeconds(0.8f);
        Assert.Null(AdOverlay.Showing);
        Assert.False(Active("EnvironmentUnlocked"));
        Assert.True(Active("Next"));
        Assert.False(Screen.EnvironmentRequestPending);
    }

    [Fact]
    public void A_chest_gift_is_shown_owned_worn_and_saved_before_the_bars()
    {
        Open(2);
        var gift = GameDesign.Instance!.shopAsset.rareGlovesOrder[0];
        _game.Record.apparelsToClaim.Add(gift);
        // Both the claim list and the screen's gift field are set before the win, as the screen
        // reads them when it opens. Saving then has to move the gift from the claim list to the
        // unlocked list.
        Screen.chestGiftUnlocked = gift;
        Win();
        // A gift delays the whole screen by about a second: hidden at 0.9 s, shown by 1.1 s.
        Host.RunSeconds(0.9f);
        Assert.False(Shown);
        Host.RunSeconds(0.2f);
        Assert.True(Shown);
        Assert.True(Active("GiftPanel"));
        Assert.Equal(3, Screen.GetComponent<Canvas>()!.sortingOrder);
        var saved = Saved();
        Assert.Contains(gift, saved.apparelsUnlocked);
        Assert.DoesNotContain(gift, saved.apparelsToClaim);
        Assert.Equal(gift, saved.lastGlovesEquipped);
        // The slot fills only after the gift panel has gone, so the two are not shown over each
        // other.
        Assert.False(Active("EnvironmentBar/Slots/Slot2/Filled"));
        Host.RunSeconds(2.5f);
        Assert.False(Active("GiftPanel"));
        Assert.True(Active("EnvironmentBar/Slots/Slot2/Filled"));
        Assert.True(Active("Next"));
    }
}
