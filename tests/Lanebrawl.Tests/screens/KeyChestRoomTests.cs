/*
 * Plays the key chest room by tapping chests and buttons, and follows the gems and keys into the
 * saved wallet. Open wins a level with three keys in hand and leaves the end-of-level screen
 * through its Next button, so the room is entered as in play. OpenChests spends the keys, and
 * ClaimAndLeave takes the prize and waits for the next scene. The offers appear in a fixed order
 * after the last key, first more keys, then the decline, then doubling and the claim, and the
 * waits between presses follow that order.
 */
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The key chest room, opened by Next after a won level with three keys: chests, keys, videos and every way out.</summary>
public sealed class KeyChestRoomTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private const float VideoSeconds = 2f;
    /// <summary>
    /// Money held just before the level was won, the base against which each payout is measured.
    /// </summary>
    private int _wallet;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private KeyChestRoomUI Room => Component.FindObjectOfType<KeyChestRoomUI>()!;
    private bool Active(string path) => Room.transform.Find(path)!.gameObject.activeInHierarchy;
    private string Text(string path) => Room.transform.Find(path)!.gameObject.GetComponent<UIText>()!.text;

    /// <summary>
    /// Does not step the game after the tap, so a caller that needs the result of a later frame
    /// must step for itself.
    /// </summary>
    private void Press(string path)
    {
        Assert.True(Active(path), path + " is not on the screen");
        var r = Room.transform.Find(path)!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    private void Open(bool videos)
    {
        _game.SeedRecord(r => (r.currentLevel, r.currentKeys, r.currentMoney) = (2, 3, 10));
        if (videos) _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        else _game.StartGameScene();
        Host.Step(3);
        // Read from the running game and not assumed to be the seeded 10, so that the payout
        // checks do not depend on what the boot does to it.
        _wallet = _game.Record.currentMoney;
        GameEvents.InvokeLevelCompletedEvent();
        GameEvents.InvokeCanShowLevelCompletedUIEvent();
        Host.RunSeconds(0.3f);
        var next = LevelCompleted.instance!.transform.Find("Next")!.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(next);
        Host.Step();
        Assert.True(Room.IsOpen);
        Assert.False(LevelCompleted.instance!.GetComponent<Canvas>()!.enabled);
    }

    private void OpenChests(int from, int count)
    {
        for (int i = from; i < from + count; i++)
        {
            Press($"Chests/Chest{i}");
            Host.Step();
        }
    }

    /// <summary>
    /// Expects the room to be in its claim phase and waits up to two seconds for the button, which
    /// comes later than the doubling offer. The wallet is checked straight after the press and
    /// again after the scene load, so a second payment on the way out would be caught.
    /// </summary>
    private void ClaimAndLeave(int expectedTotal)
    {
        int loads = Host.World.Scenes.LoadCount;
        Assert.True(Host.RunUntil(() => Active("Claim"), 2f));
        Assert.Equal(expectedTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Claim/Amount"));
        Press("Claim");
        Assert.Equal(0, _game.Record.currentKeys);
        Assert.Equal(_wallet + expectedTotal, _game.Record.currentMoney);
        Assert.True(Host.RunUntil(() => Host.World.Scenes.LoadCount > loads, 8f), "the room was not left");
        Assert.Equal(_wallet + expectedTotal, _game.Record.currentMoney);
    }

    [Fact]
    public void Three_keys_open_three_chests_of_gems_and_declining_more_keys_leads_to_the_claim()
    {
        Open(videos: false);
        OpenChests(0, 3);
        Assert.Equal(0, Room.KeysLeft);
        Assert.False(Room.BestPrizeOut);
        // A chest with no key left stays shut.
        OpenChests(3, 1);
        Assert.False(Active("Chests/Chest3/Prize"));
        int total = Room.TotalGems;
        // Each chest pays 40 to 149 gems, so three of them give between 120 and 447.
        Assert.InRange(total, 3 * 40, 3 * 149);

        // The offer of more keys comes between 0.4 and 0.6 seconds from here, and its decline only
        // later.
        Host.RunSeconds(0.4f);
        Assert.False(Active("AddKeys"));
        Host.RunSeconds(0.2f);
        Assert.True(Active("AddKeys"));
        Assert.False(Active("NoThanks"));
        // No video ready: the press asks for nothing and the decline still comes.
        Press("AddKeys");
        Assert.Null(AdOverlay.Showing);
        Host.RunSeconds(1.5f);
        Assert.True(Active("NoThanks"));
        Press("NoThanks");
        Assert.True(Active("Multiply"));
        Assert.Equal((2 * total).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("Multiply/Amount"));
        // The doubling is offered alone at first; the plain claim follows after a delay.
        Assert.False(Active("Claim"));
        ClaimAndLeave(total);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    // how the more-keys offer is answered: every answer but a watched video brings the offer back
    [InlineData("refused")]
    [InlineData("closed")]
    [InlineData("watched")]
    public void The_more_keys_video_gives_three_keys_or_brings_its_offer_back(string answer)
    {
        Open(videos: true);
        OpenChests(0, 3);
        Host.RunSeconds(0.6f);
        // Switching the ads off for just this press makes the request fail at once. They are
        // switched on again straight away, so that only this one answer is affected.
        if (answer == "refused") VexoAds.Settings!.Enabled = false;
        Press("AddKeys");
        VexoAds.Settings!.Enabled = true;
        if (answer != "refused")
        {
            Assert.NotNull(AdOverlay.Showing);
            // A watched video runs half a second past its end before it is closed; a closed one is
            // left after 0.5 of its 2 seconds, too early for the reward.
            Host.RunSeconds(answer == "watched" ? VideoSeconds + 0.5f : 0.5f);
            _game.TapAdClose();
        }
        Host.RunSeconds(0.6f);
        if (answer == "watched")
        {
            Assert.Equal(3, Room.KeysLeft);
            Assert.True(Active("Keys"));
            Assert.False(Active("AddKeys"));
            Assert.False(Active("NoThanks"));
            return;
        }
        // The room can still be left: the offer is back and its decline follows.
        Assert.True(Active("AddKeys"));
        Assert.Equal(0, Room.KeysLeft);
        Host.RunSeconds(1.5f);
        Assert.True(Active("NoThanks"));
    }

    [Theory]
    // how the doubling is answered: a watched video pays twice the total, anything else offers it again
    [InlineData("watched")]
    [InlineData("refused")]
    [InlineData("closed")]
    public void The_doubling_video_pays_twice_once_or_is_offered_again(string answer)
    {
        Open(videos: true);
        OpenChests(0, 3);
        Host.RunSeconds(0.6f);
        // Together with the wait above this covers both delays: first the offer of more keys, then
        // its decline.
        Host.RunSeconds(1.5f);
        Press("NoThanks");
        int total = Room.TotalGems;
        if (answer == "refused") VexoAds.Settings!.Enabled = false;
        Press("Multiply");
        VexoAds.Settings!.Enabled = true;
        // Counted before the video is closed, since the payout is what leads out of the room.
        int loads = Host.World.Scenes.LoadCount;
        if (answer == "watched")
        {
            Host.RunSeconds(VideoSeconds + 0.5f);
            _game.TapAdClose();
            Host.Step();
            // Paid once when the video closes. The same sum is checked again after the scene load,
            // to show that leaving adds nothing.
            Assert.Equal(_wallet + 2 * total, _game.Record.currentMoney);
            Assert.True(Host.RunUntil(() => Host.World.Scenes.LoadCount > loads, 8f));
            Assert.Equal(_wallet + 2 * total, _game.Record.currentMoney);
            return;
        }
        if (answer == "closed")
        {
            Host.RunSeconds(0.5f);
            _game.TapAdClose();
            Host.Step();
        }
        Assert.True(Active("Multiply"));
        // A doubling that was not earned must pay nothing by itself; the single total then comes
        // through the ordinary claim.
        Assert.Equal(_wallet, _game.Record.currentMoney);
        ClaimAndLeave(total);
    }

    [Fact]
    public void Nine_chests_with_two_key_videos_give_the_best_prize_owned_and_worn_at_the_claim()
    {
        Open(videos: true);
        // Read before any chest is opened, so that it can be compared with what the record holds
        // after the claim.
        var prize = Room.BestPrize;
        Assert.NotEqual(Apparel.defaultGloves, prize);
        OpenChests(0, 3);
        for (int round = 0; round < 2; round++)
        {
            Host.RunSeconds(0.6f);
            Press("AddKeys");
            Host.RunSeconds(VideoSeconds + 0.5f);
            _game.TapAdClose();
            Host.RunSeconds(0.6f);
            // Round 0 opens chests 3 to 5 and round 1 opens chests 6 to 8, three for each video.
            OpenChests(3 + 3 * round, 3);
        }
        Assert.True(Room.BestPrizeOut);
        // Single fails on none as well as on two, so exactly one chest may hold the best prize.
        // The chests are opened in index order, so an index of 3 to 7 means that it came out of
        // the fourth to the eighth chest opened.
        int best = Enumerable.Range(0, 9).Single(i => Active($"Chests/Chest{i}/Prize/Best"));
        Assert.InRange(best, 3, 7);
        // Every chest is open: the claim phase comes without the key offer.
        Host.RunSeconds(0.6f);
        Assert.False(Active("AddKeys"));
        Assert.True(Active("Multiply"));
        ClaimAndLeave(Room.TotalGems);
        Assert.Contains(prize, _game.Record.apparelsUnlocked);
        // The prize may be gloves or a cap, so either slot may be the one that wears it.
        Assert.True(_game.Record.lastGlovesEquipped == prize || _game.Record.lastCapEquipped == prize);
    }

    [Fact]
    public void A_room_that_won_nothing_is_still_left()
    {
        var design = Resources.Load<GameDesignAsset>("design/GameDesign");
        var range = design.keyChestRoomPrizeMinMax;
        // With the upper bound left out, a range of 0 to 1 makes each chest pay 0, so the total is
        // 0 as well. The change is made on the loaded asset itself, so the finally block restores
        // it even when an assertion throws.
        design.keyChestRoomPrizeMinMax = new Vector2Int(0, 1);
        try
        {
            Open(videos: false);
            OpenChests(0, 3);
            Host.RunSeconds(2.2f);
            Press("NoThanks");
            ClaimAndLeave(0);
        }
        finally
        {
            design.keyChestRoomPrizeMinMax = range;
        }
    }
}
