using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>The apparel shop over the start screen: sections, panels, tiles, buying, video unlocks, claims and wearing.</summary>
[Collection(WholeProcess.Name)] // one of its tests holds the shop's frames to a wall-clock budget
public sealed class ShopTests : IDisposable
{
    private readonly GameHarness _game = new(testLevels: true);
    private const float VideoSeconds = 2f;

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;
    private ShopUI Shop => Component.FindObjectOfType<ShopUI>()!;
    private Transform Screen => Shop.transform;
    private bool Active(string path) => Screen.Find(path)!.gameObject.activeInHierarchy;

    private void Press(Transform t)
    {
        Assert.True(t.gameObject.activeInHierarchy, t.name + " is not on the screen");
        var r = t.gameObject.GetComponent<UIRect>()!.GetScreenRect();
        Host.TapCentre(r);
    }

    private void Press(string path) => Press(Screen.Find(path)!);

    private void Start(Action<PlayerData>? edit = null, bool videos = false)
    {
        _game.SeedRecord(r =>
        {
            r.currentLevel = 1;
            // Both upgrades bought once: no onboarding hint covers the shop button, whatever the wallet.
            (r.playerStartLevelTier, r.playerBossFightLevel) = (1, 1);
            edit?.Invoke(r);
        });
        if (videos) _game.BootWithAdsReady(new AdNetworkSettings { initDelaySeconds = 0.2f, loadSeconds = 0.3f, rewardedSeconds = VideoSeconds });
        else _game.StartGameScene();
        Host.Step(3);
    }

    private void OpenShop()
    {
        var button = Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop")!;
        Press(button);
        Host.Step();
        Assert.True(Shop.IsOpen);
    }

    private ShopPanelController Panel(string section, string rarity) =>
        Screen.Find($"Card/Sections/{section}/Panels/{rarity}")!.gameObject.GetComponent<ShopPanelController>()!;

    private ShopItemController Tile(string section, string rarity, Apparel item) =>
        Panel(section, rarity).Items.Single(t => t.apparel == item);

    private PlayerData Saved()
    {
        Assert.Equal(SaveFile.Outcome.Loaded, new SaveFile(_game.DataDir).Load(out var record));
        return record!;
    }

    private void WatchVideo(bool toTheEnd)
    {
        Assert.NotNull(AdOverlay.Showing);
        Host.RunSeconds(toTheEnd ? VideoSeconds + 0.5f : 0.5f);
        _game.TapAdClose();
        Host.Step(2);
    }

    private int Owned(PlayerData r, Apparel item) => r.apparelsUnlocked.Count(a => a == item);

    [Fact]
    public void The_shop_opens_on_gloves_basic_pointing_at_the_first_locked_item_and_closes_to_the_start_screen()
    {
        Start(r => r.currentMoney = 200);
        Assert.False(Shop.IsOpen);
        OpenShop();
        Assert.False(Component.FindObjectOfType<LevelStartUI>()!.GetComponent<Canvas>()!.enabled);
        Assert.True(Active("Card/Sections/Gloves/Panels/Basic"));
        Assert.False(Active("Card/Sections/Caps"));
        var first = Tile("Gloves", "Basic", Apparel.glovesBlack);
        Assert.True(first.Outlined);
        Assert.True(Active("Buy"));
        Assert.True(Host.ScreenRecorder.Shows("150"));
        // No video is ready: the unlock button stays away.
        Assert.False(Active("Video"));
        Assert.Equal(7, Panel("Gloves", "Basic").Items.Count);

        Press("Card/SectionTabs/CapsTab");
        Host.Step();
        Assert.True(Active("Card/Sections/Caps/Panels/Basic"));
        Assert.True(Tile("Caps", "Basic", Apparel.cowboy).Outlined);
        Press("Card/Sections/Caps/RarityTabs/EpicTab");
        Host.Step();
        Assert.True(Active("Card/Sections/Caps/Panels/Epic"));
        Assert.False(Active("Buy"));
        Assert.True(Tile("Caps", "Epic", Apparel.haloCap).Gift);

        Press("Back");
        Host.Step();
        Assert.False(Shop.IsOpen);
        Assert.True(Component.FindObjectOfType<LevelStartUI>()!.GetComponent<Canvas>()!.enabled);
        // The press on the shop never started the run; the next one on the road does.
        int started = 0;
        GameEvents.OnLevelStarted += _ => started++;
        _game.PressToStart();
        Assert.Equal(1, started);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    // what the player does; the wallet before; what is owned and worn afterwards, read from the save file
    [InlineData("buy", 150, true, 0)]
    [InlineData("buy", 149, false, 149)]
    [InlineData("buy", 1000, true, 850)]
    [InlineData("video watched", 0, true, 0)]
    [InlineData("video closed early", 0, false, 0)]
    [InlineData("video refused", 0, false, 0)]
    public void A_purchase_or_a_video_unlock_is_kept_at_once_or_leaves_the_record_as_it_was(string action, int wallet, bool gained, int walletAfter)
    {
        Start(r => r.currentMoney = wallet, videos: action.StartsWith("video", StringComparison.Ordinal));
        OpenShop();
        var basic = Panel("Gloves", "Basic");
        var before = Saved().apparelsUnlocked.ToList();
        if (action == "buy") Press("Buy");
        else
        {
            Assert.True(Active("Video"));
            if (action == "video refused") VexoAds.Settings!.Enabled = false;
            Press("Video");
            VexoAds.Settings!.Enabled = true;
            if (action != "video refused") WatchVideo(action == "video watched");
            else Assert.Null(AdOverlay.Showing);
        }
        Host.Step();
        // Read as the next start reads it: nothing is saved after the action but by the action itself.
        var saved = Saved();
        var gainedItems = saved.apparelsUnlocked.Except(before).ToList();
        Assert.Equal(walletAfter, saved.currentMoney);
        Assert.Equal(walletAfter, _game.Record.currentMoney);
        if (!gained)
        {
            Assert.Empty(gainedItems);
            Assert.False(Active("Unlocked"));
            // Nothing changed: the offer stands to be tried again.
            if (action.StartsWith("video", StringComparison.Ordinal)) Assert.True(Active("Video"));
            Assert.Equal(Apparel.defaultGloves, _game.Record.lastGlovesEquipped);
            return;
        }
        var item = Assert.Single(gainedItems);
        if (action == "buy") Assert.Equal(Apparel.glovesBlack, item);
        Assert.Contains(item, basic.Items.Select(t => t.apparel));
        Assert.Equal(1, Owned(saved, item));
        Assert.True(Active("Unlocked"));
        // The new item is on the fighter and its tile is marked worn.
        Assert.Equal(item, _game.Record.lastGlovesEquipped);
        Assert.True(basic.Items.Single(t => t.apparel == item).Worn);
        Press("Unlocked/Card/Close");
        Host.Step();
        Assert.False(Active("Unlocked"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Under_god_mode_with_infinite_gems_a_purchase_keeps_the_wallet()
    {
        Start(r => (r.currentMoney, r.infiniteGems) = (10, true));
        SaveLoadManager.Instance.isGodMode = true;
        OpenShop();
        Press("Buy");
        Host.Step();
        Assert.Equal(10, Saved().currentMoney);
        Assert.Equal(1, Owned(Saved(), Apparel.glovesBlack));
    }

    [Theory]
    // the claim video: watched claims the gift at once; closed early or refused leaves it waiting
    [InlineData("watched")]
    [InlineData("closed early")]
    [InlineData("refused")]
    public void A_gift_waiting_in_the_record_is_claimed_by_its_video_only(string answer)
    {
        Start(r => (r.currentMoney, r.apparelsToClaim) = (500, [Apparel.robotGloves]), videos: true);
        OpenShop();
        // glovesBlack, priced, is the item last selected when the gift is pressed.
        Assert.Equal(Apparel.glovesBlack, Shop.LastItemSelected);
        Press("Card/Sections/Gloves/RarityTabs/RareTab");
        Host.Step();
        var gift = Tile("Gloves", "Rare", Apparel.robotGloves);
        Assert.True(gift.Claimable);
        // Opening the panel pointed at the gift but asked for no video: that waits for a press.
        Assert.Null(AdOverlay.Showing);
        if (answer == "refused") VexoAds.Settings!.Enabled = false;
        Press(gift.transform);
        VexoAds.Settings!.Enabled = true;
        if (answer != "refused") WatchVideo(answer == "watched");
        var saved = Saved();
        Assert.Equal(500, saved.currentMoney);
        Assert.Equal(0, Owned(saved, Apparel.glovesBlack));
        if (answer == "watched")
        {
            Assert.Equal(1, Owned(saved, Apparel.robotGloves));
            Assert.Empty(saved.apparelsToClaim);
            Assert.True(gift.Worn);
            Assert.Equal(Apparel.robotGloves, _game.Record.lastGlovesEquipped);
        }
        else
        {
            Assert.Equal(0, Owned(saved, Apparel.robotGloves));
            Assert.Equal([Apparel.robotGloves], saved.apparelsToClaim);
            Assert.True(gift.Claimable);
        }
    }

    [Fact]
    public void A_claim_video_that_pays_inside_its_request_claims_the_gift_and_never_the_priced_item_selected_before()
    {
        Start(r => (r.currentMoney, r.apparelsToClaim) = (0, [Apparel.robotGloves]), videos: true);
        OpenShop();
        Assert.Equal(Apparel.glovesBlack, Shop.LastItemSelected);
        GameEvents.OnRewardedVideoShown += type =>
        {
            if (type == RewardType.claimGiftInShop) RV_Manager.OnRewardedVideoCompleted.Invoke(type);
        };
        Press("Card/Sections/Gloves/RarityTabs/RareTab");
        Host.Step();
        Press(Tile("Gloves", "Rare", Apparel.robotGloves).transform);
        Host.Step();
        var saved = Saved();
        Assert.Equal(1, Owned(saved, Apparel.robotGloves));
        Assert.Equal(0, Owned(saved, Apparel.glovesBlack));
    }

    [Fact]
    public void Equipping_an_owned_item_and_taking_a_worn_one_off_is_kept_with_the_next_save_and_worn_in_the_next_level()
    {
        Start(r => r.apparelsUnlocked = [Apparel.basket, Apparel.sombrero]);
        OpenShop();
        var basket = Tile("Gloves", "Basic", Apparel.basket);
        Assert.False(basket.Worn);
        Press(basket.transform);
        Host.Step();
        Assert.True(basket.Worn);
        Assert.Equal(Apparel.basket, _game.Record.lastGlovesEquipped);

        Press("Card/SectionTabs/CapsTab");
        Host.Step();
        var sombrero = Tile("Caps", "Basic", Apparel.sombrero);
        Press(sombrero.transform);
        Host.Step();
        Assert.Equal(Apparel.sombrero, _game.Record.lastCapEquipped);
        // Pressing the worn cap takes it off for the default cap; pressing again puts it back.
        Press(sombrero.transform);
        Host.Step();
        Assert.False(sombrero.Worn);
        Assert.Equal(Apparel.defaultCap, _game.Record.lastCapEquipped);
        Press(sombrero.transform);
        Host.Step();
        Assert.Equal(Apparel.sombrero, _game.Record.lastCapEquipped);
        // The gloves stayed on while caps were changed.
        Assert.Equal(Apparel.basket, _game.Record.lastGlovesEquipped);

        Host.SetPaused(true);
        var saved = Saved();
        Assert.Equal((Apparel.basket, Apparel.sombrero), (saved.lastGlovesEquipped, saved.lastCapEquipped));
        Assert.Equal([Apparel.basket, Apparel.sombrero], saved.apparelsUnlocked);
        Host.SetPaused(false);

        // The next level's fighter wears them from its first frame.
        _game.StartGameScene();
        Host.Step(2);
        var apparel = PlayerController.instance!.GetComponent<PlayerApparelManager>()!;
        Assert.All(apparel.glovesReferences[Apparel.basket], piece => Assert.True(piece.activeSelf));
        Assert.All(apparel.glovesReferences[Apparel.defaultGloves], piece => Assert.False(piece.activeSelf));
        Assert.All(apparel.capsReferences[Apparel.sombrero], piece => Assert.True(piece.activeSelf));
    }

    [Fact]
    public void The_video_unlock_draws_by_weight_and_a_panel_with_everything_owned_offers_nothing()
    {
        // Of the locked effects only electroBallBlueVfx is left, with its weight: it is always the one drawn.
        Start(r => r.apparelsUnlocked = [Apparel.fireVfx], videos: true);
        OpenShop();
        Press("Card/SectionTabs/EffectsTab");
        Host.Step();
        Assert.True(Active("Video"));
        Press("Video");
        WatchVideo(true);
        Assert.Equal(1, Owned(Saved(), Apparel.electroBallBlueVfx));
        Press("Unlocked/Card/Close");
        Host.Step();
        // Everything of the panel is owned now: neither the buy nor the video button is offered.
        Assert.False(Active("Buy"));
        Assert.False(Active("Video"));
    }

    [Fact]
    public void The_shop_button_shows_its_badge_once_the_shop_has_been_opened_and_an_item_is_affordable()
    {
        // A player who never opened the shop: onboarding points at it.
        Start(r => (r.currentMoney, r.onBoardingCompleted) = (150, false));
        var badge = Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop/NewBadge")!.gameObject;
        Assert.False(badge.activeSelf);
        OpenShop();
        Assert.True(badge.activeSelf);
        Press("Buy");
        Host.Step();
        // The only affordable item is owned now.
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void Every_tile_built_the_shop_stands_without_allocating_while_the_fighter_turns()
    {
        Start(r => r.currentMoney = 5000, videos: true);
        var rest = PlayerController.instance!.transform.Find("CharacterContainer")!.localRotation;
        // The frames that open the shop and build each panel's tiles, timed without drawing: the game's own cost.
        double worst = 0;
        void Timed(Action press)
        {
            press();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            Host.Step();
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds);
        }
        Timed(() => Press(Component.FindObjectOfType<LevelStartUI>()!.transform.Find("Shop")!));
        Assert.True(Shop.IsOpen);
        int tiles = 0;
        foreach (var section in new[] { "Gloves", "Caps", "Effects" })
        {
            Timed(() => Press($"Card/SectionTabs/{section}Tab"));
            foreach (var rarity in new[] { "Basic", "Rare", "Epic" })
            {
                Timed(() => Press($"Card/Sections/{section}/RarityTabs/{rarity}Tab"));
                tiles += Panel(section, rarity).Items.Count;
            }
        }
        Console.WriteLine($"worst shop frame {worst:0.0} ms");
        // A 60 Hz frame, with room for a busy machine.
        Assert.True(worst < 3 * 16.7, $"a frame of the shop took {worst:0.0} ms");
        var design = GameDesign.Instance!.shopAsset;
        Assert.Equal(Enum.GetValues<ApparelType>().Sum(k => Enum.GetValues<PanelType>().Sum(p => design.GetApparelsByTypeAndRarity(k, p).Length)), tiles);
        Host.Step(30);
        var turned = PlayerController.instance!.transform.Find("CharacterContainer")!.localRotation;
        long bytes = SteadyAllocation.Bytes(() => Host.Step(60));
        Assert.Equal(0, bytes);
        Assert.NotEqual(turned, PlayerController.instance!.transform.Find("CharacterContainer")!.localRotation);
        // Closing the shop turns the fighter back to face the road.
        Press("Back");
        Host.Step();
        Assert.Equal(rest, PlayerController.instance!.transform.Find("CharacterContainer")!.localRotation);
    }
}
