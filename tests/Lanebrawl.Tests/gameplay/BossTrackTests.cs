/*
 * Checks the track's layout, its chests and the end of the level without playing a fight. The
 * layout tests call the track directly: InitComponent builds the row, then ShowMultipliers reveals
 * it with its chests, so that order has to be kept. The chest tests set up prefab instances with
 * SetupChest and bring them to the boss's spine body, which triggers them by contact; the wall
 * test moves that body onto a wall instead. Gifts are drawn at random, so those tests either count
 * many draws or repeat the setup until a gift comes up.
 */
using System.Numerics;
using Lanebrawl.Platform;

namespace Lanebrawl.Tests;

/// <summary>
/// The track behind the boss of level 2, built as the fight starts and shown with its chests when the
/// boss is beaten. The shipped minimum of reachable walls is 2, so n = the boss-fight upgrade level + 2.
/// </summary>
public sealed class BossTrackTests : IDisposable
{
    private readonly GameHarness _game = new();

    private FinalMultipliersManager Track => FinalMultipliersManager.instance!;

    private void StartLevel(int currentLevel, Action<PlayerData>? edit = null)
    {
        // The record is seeded before the scene starts, so that the upgrade level, keys and opened
        // chests are in place when the track is built. The level is set first, which lets edit
        // override it.
        _game.SeedRecord(r =>
        {
            r.currentLevel = currentLevel;
            edit?.Invoke(r);
        });
        _game.StartGameScene();
        _game.Host.Step(2);
    }

    /// <summary>
    /// Includes inactive objects, so a chest that exists but is switched off still counts.
    /// </summary>
    private List<FinalChestController> Chests() => Track.GetComponentsInChildren<FinalChestController>(includeInactive: true).ToList();

    // A chest's slot from where it stands: 0.5 L + L k along the blocks, L being 3.
    private static int SlotOf(FinalChestController chest) => (int)MathF.Round((chest.transform.localPosition.Z - 1.5f) / 3f);

    /// <summary>
    /// The last reachable chest is the one in slot n, if n is a slot. The chest to reach is the one
    /// in the slot of the wall reached, if a chest stands there. With upgrade level 3, n is 5 and
    /// slots 3, 5 and 8 are filled; reaching wall 3 gives 5 and 3, while reaching wall 4 leaves the
    /// second value null.
    /// </summary>
    public static TheoryData<int, int, int, int[], int?, int?> Rows => new()
    {
        // upgrade level, chests opened before, wall reached, chest slots, the last reachable chest, the chest to reach
        { 0, 0, 2, [3, 5], null, null },    // n = 2: both chests stand among the locked walls
        { 0, 1, 2, [5], null, null },       // one chest opened earlier takes away the first slot
        { 0, 2, 2, [], null, null },
        { 1, 0, 3, [3, 5], 3, 3 },          // n = 3 is a slot: its chest is the last one a punch can reach
        { 1, 0, 2, [3, 5], 3, null },
        { 3, 1, 4, [5, 8], 5, null },       // n = 5: slots 3, 5 and 8 (up to n + 4), the first taken away
        { 3, 0, 3, [3, 5, 8], 5, 3 },       // the punch reaches slot 3: that chest stops the boss, 8 lets it through
        { 4, 0, 6, [3, 5, 8], null, null }, // n = 6 is no slot: no chest is within reach
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_wall_row_opens_the_walls_a_punch_can_reach_locks_the_rest_and_puts_chests_in_every_third_slot(
        int bossFightLevel, int opened, int wallReached, int[] slots, int? lastReachable, int? toReach)
    {
        StartLevel(1, r =>
        {
            r.playerBossFightLevel = bossFightLevel;
            r.chestOpenedCounter = opened;
            r.currentKeys = 3; // no gift chests: every chest keeps its gems
        });
        int n = bossFightLevel + 2;
        Track.InitComponent(FinalGameType.WallsNoInput);
        var walls = Track.wallsContainer!;
        Assert.False(walls.gameObject.activeSelf); // built unseen
        Assert.Equal(n + 10, walls.childCount);
        // Walls 0 to n are open and the nine after them are locked. For n = 2 that is walls 0 to 2
        // open and 3 to 11 locked.
        for (int k = 0; k < n + 10; k++)
        {
            var wall = walls.GetChild(k).gameObject.GetComponent<TargetWall>()!;
            var trigger = wall.transform.Find("Wall")!.gameObject.GetComponent<Collider>()!;
            Assert.Equal(k, wall.multiplierValue);
            // A wall's local position carries an offset of -5 that SlotOf does not use for chests:
            // wall 0 stands at -3.5 and wall 3 at 5.5, while SlotOf puts the chest of slot 3 at
            // 10.5.
            Assert.Equal(0.5f * 3 + 3 * k - 5, wall.transform.localPosition.Z, 4);
            if (k <= n)
            {
                Assert.Equal($"X1.{k}", wall.textMesh!.text);
                Assert.True(trigger.enabled);
            }
            else
            {
                Assert.Equal("Upgrade\nto unlock", wall.textMesh!.text);
                Assert.False(trigger.enabled, $"locked wall {k} cannot be broken");
            }
        }

        Track.ShowMultipliers(FinalGameType.WallsNoInput, wallReached);
        Assert.True(walls.gameObject.activeSelf);
        var chests = Chests();
        // Compares order as well as content, so the chests must come in rising slot order.
        Assert.Equal(slots, chests.Select(SlotOf));
        foreach (var chest in chests)
        {
            int k = SlotOf(chest);
            Assert.False(walls.GetChild(k).gameObject.activeSelf, $"the chest takes the place of wall {k}");
            bool solid = chest.transform.Find("Body")!.gameObject.GetComponent<Collider>()!.enabled;
            // At most two chests have a solid body. For n = 5 and wall 3 reached, these are the
            // chests in slots 3 and 5.
            Assert.Equal(k == lastReachable || k == toReach, solid);
            // A gift chest would show a reward of 0 here, which is why the record was given three
            // keys.
            Assert.InRange(chest.gemsReward, 20, 60);
        }
        Assert.Equal(toReach, Track.lastChestToHit is null ? null : SlotOf(Track.lastChestToHit.gameObject.GetComponent<FinalChestController>()!));
    }

    [Fact]
    public void The_duel_track_is_ten_coloured_blocks_in_a_row_with_a_barrier_and_the_chest_on_the_last()
    {
        StartLevel(4);
        Track.InitComponent(FinalGameType.NormalBossFightInput);
        // Keeps only the triggers directly under BlocksContainer. Sorting by value frees the
        // checks below from the order of the hierarchy.
        var blocks = Track.GetComponentsInChildren<FinalMultiplierTrigger>(includeInactive: true)
            .Where(b => b.transform.parent?.name == "BlocksContainer").OrderBy(b => b.multiplierValue).ToList();
        Assert.Equal(Enumerable.Range(1, 10), blocks.Select(b => b.multiplierValue));
        Assert.Equal(2.5f, Track.multiplierLenght);
        var colours = new HashSet<Color>();
        foreach (var b in blocks)
        {
            // The first block stands at 0 and the tenth at 22.5, the same Z as the chest further
            // down.
            Assert.Equal((b.multiplierValue - 1) * 2.5f, b.transform.localPosition.Z, 4);
            Assert.Equal(b.multiplierValue == 10, b.transform.Find("Barrier")!.gameObject.activeSelf);
            Assert.False(b.transform.Find("Body/BorderL")!.gameObject.activeSelf);
            Assert.Equal("X" + b.multiplierValue, b.transform.Find("Label")!.gameObject.GetComponent<TextMesh>()!.text);
            colours.Add(b.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.material.color);
        }
        // The set drops duplicates, so ten entries mean that no two blocks share a colour. The
        // first is pure red: hue 0 at full saturation and value.
        Assert.Equal(10, colours.Count);
        Assert.Equal(Color.FromHsv(0f, 1f, 1f), blocks[0].transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.material.color);

        // The boss reaches 6 here, yet the chest must stand on block 10: in the duel its place
        // does not depend on the multiplier reached.
        Track.ShowMultipliers(FinalGameType.NormalBossFightInput, 6f);
        var chest = Chests().Single();
        Assert.Equal(new Vector3(0, 0.5f, 2.5f * 9), chest.transform.localPosition);
        Assert.Null(Track.lastChestToHit);
        Assert.True(chest.gemsReward is 0 or 60); // a gift, or the top of the range
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_floor_of_the_wall_row_takes_the_road_colours_and_has_no_trigger()
    {
        StartLevel(1);
        Track.InitComponent(FinalGameType.WallsNoInput);
        var floor = Track.GetComponentsInChildren<FinalMultiplierTrigger>(includeInactive: true).ToList();
        // The upgrade level is 0 here, so n is 2 and the row has n + 10 = 12 slots.
        Assert.Equal(1 + 12, floor.Count); // the lead-in and one floor block per wall slot
        var road = GameObject.Find("level_001/Path")!.GetComponent<SplineMesh>()!.materials;
        foreach (var block in floor)
        {
            Assert.False(block.GetComponent<Collider>()!.enabled);
            // Same compares identity, not looks: the floor has to use the road's own material
            // objects, the first for the body and the second for the border.
            Assert.Same(road[0], block.transform.Find("Body")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Same(road[1], block.transform.Find("Body/BorderR")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.False(block.transform.Find("Label")!.gameObject.activeSelf);
        }
        // Relies on the lead-in being found first. It stands at -3.75, and the next block is
        // stretched to 3, the spacing of the walls.
        Assert.Equal(-1.5f * 2.5f, floor[0].transform.localPosition.Z, 4);
        Assert.Equal(3f, floor[1].transform.Find("Body")!.localScale.Z, 4);
    }

    [Theory]
    [InlineData(0, false, true)]  // no keys, no reward waiting: some of the last reachable chests hold gifts
    [InlineData(3, false, false)] // three keys: never a gift
    [InlineData(0, true, false)]  // a daily-mission reward waiting: never a gift
    public void Only_the_last_reachable_chest_can_hold_a_gift_and_not_with_three_keys_or_a_reward_waiting(int keys, bool rewardReady, bool giftsExpected)
    {
        StartLevel(1, r =>
        {
            r.currentKeys = keys;
            r.dailyMissionRewardReady = rewardReady;
        });
        var template = Resources.LoadPrefab("prefabs/final_chest");
        int gifts = 0, others = 0;
        // At roughly 30 in a hundred, sixty draws give about 18 gifts. Drawing none at all has a
        // chance below one in a billion, and the upper bound of 40 is also far off, so chance
        // should not upset the test.
        for (int i = 0; i < 60; i++)
        {
            var chest = template.Instantiate().GetComponent<FinalChestController>()!;
            chest.SetupChest(FinalGameType.WallsNoInput, false, true);
            // A reward of 0 gems is how a chest shows that it holds a gift.
            if (chest.gemsReward == 0) gifts++;
            var other = template.Instantiate().GetComponent<FinalChestController>()!;
            other.SetupChest(FinalGameType.WallsNoInput, true, false);
            if (other.gemsReward == 0) others++;
        }
        Assert.Equal(giftsExpected, gifts > 0);
        Assert.InRange(gifts, 0, 40); // about 30 in a hundred
        Assert.Equal(0, others);
    }

    [Fact]
    public void A_chest_reached_opens_once_counts_in_the_wall_row_and_pays_gems_when_every_gift_is_owned()
    {
        StartLevel(1);
        SaveLoadManager.Instance.UnlockAllMarket();
        var chest = Resources.LoadPrefab("prefabs/final_chest").Instantiate().GetComponent<FinalChestController>()!;
        // A fixed seed makes the loop take the same number of draws on each run. The loop can end
        // only while gifts are possible, so the record must not hold three keys or a waiting daily
        // reward.
        GameRandom.Reseed(3);
        while (true)
        {
            chest.SetupChest(FinalGameType.WallsNoInput, false, true);
            if (chest.gemsReward == 0) break; // a gift chest, with nothing left to give
        }
        var bossBody = TargetBossManager.instance!.BossFsm!.spine!;
        // The chest is brought to the boss, not the boss to the chest; the steps that follow let
        // physics report the contact.
        chest.transform.position = bossBody.transform.position;
        _game.Host.Step(3);
        // With its collider off, the chest cannot be triggered again. The counter is read once
        // more at the end, after half a second, to show that it stayed at 1.
        Assert.False(chest.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(1, _game.Record.chestOpenedCounter);
        // The reward was 0 before the contact, so the gems were settled on opening, once no gift
        // could be found.
        Assert.InRange(chest.gemsReward, 20, 60);
        Assert.Null(chest.GiftUnlocked);
        Assert.True(chest.transform.Find("Gems")!.gameObject.activeSelf);
        Assert.False(chest.transform.Find("Gift")!.gameObject.activeSelf);
        _game.Host.RunSeconds(0.5f);
        // Euler angles are read in the range 0 to 360, so a lid turned back by 60 to 160 degrees
        // reads as 300 down to 200.
        Assert.True(chest.transform.Find("Lid")!.localEulerAngles.X is > 200 and < 300, "the lid stands open");
        Assert.Equal(1, _game.Record.chestOpenedCounter);
    }

    [Fact]
    public void A_gift_chest_gives_a_rare_item_the_player_does_not_own()
    {
        StartLevel(1);
        var chest = Resources.LoadPrefab("prefabs/final_chest").Instantiate().GetComponent<FinalChestController>()!;
        GameRandom.Reseed(3);
        do chest.SetupChest(FinalGameType.WallsNoInput, false, true);
        while (chest.gemsReward != 0);
        chest.transform.position = TargetBossManager.instance!.BossFsm!.spine!.transform.position;
        _game.Host.Step(3);
        Assert.NotNull(chest.GiftUnlocked);
        // The record is read after the opening, so this also shows that the gift has not been
        // entered among the unlocked items by then.
        Assert.DoesNotContain(chest.GiftUnlocked!.Value, _game.Record.apparelsUnlocked);
        Assert.True(chest.transform.Find("Gift")!.gameObject.activeSelf);
        Assert.False(chest.transform.Find("Gems")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_broken_wall_of_the_row_passes_on_its_value_and_its_bricks_fly_and_vanish()
    {
        StartLevel(1);
        Track.InitComponent(FinalGameType.WallsNoInput);
        Track.ShowMultipliers(FinalGameType.WallsNoInput, 2f);
        // Wall 1 lies within n = 2, so its trigger is enabled; a locked wall would not react. Its
        // index is also the value expected below.
        var wall = Track.wallsContainer!.GetChild(1).gameObject.GetComponent<TargetWall>()!;
        var brick = wall.GetComponentInChildren<Rigidbody>()!;
        var start = brick.transform.position;
        // The boss's pelvis flies into the wall; a loose brick of another wall would not count.
        var body = TargetBossManager.instance!.BossFsm!.spine!;
        body.transform.position = wall.centerPlaceholder!.position;
        _game.Host.Step(2);
        Assert.Equal(1, Track.lastMultiplierTriggeredValue);
        Assert.False(wall.textMesh!.gameObject.activeSelf);
        // A brick that is no longer kinematic is moved by physics, which is what lets it fly off
        // in the next half second.
        Assert.False(brick.isKinematic);
        _game.Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(start, brick.transform.position) > 0.5f, "the bricks burst apart");
        _game.Host.RunSeconds(2f);
        Assert.False(brick.gameObject.activeSelf);
    }

    [Fact]
    public void A_boss_that_never_comes_to_rest_still_lets_the_level_complete_after_the_real_time_limit()
    {
        StartLevel(1);
        bool completed = false;
        GameEvents.OnLevelCompleted += (_, _) => completed = true;
        var body = TargetBossManager.instance!.BossFsm!.spine!;
        Track.InitComponent(FinalGameType.WallsNoInput);
        Track.ShowMultipliers(FinalGameType.WallsNoInput, 2f);
        // Stuck somewhere, pushing on for ever.
        for (int i = 0; i < 60 * 11; i++)
        {
            // Set again before each step, so that neither friction nor a collision can slow the
            // boss into counting as at rest.
            body.velocity = new Vector3(0, 0, 3f);
            _game.Host.Step();
        }
        // At 60 steps a second, 11 seconds have passed without completion. The next loop allows
        // two more, so the limit must fall between 11 and 13 seconds.
        Assert.False(completed);
        for (int i = 0; i < 60 * 2 && !completed; i++)
        {
            body.velocity = new Vector3(0, 0, 3f);
            _game.Host.Step();
        }
        Assert.True(completed);
    }

    public void Dispose() => _game.Dispose();
}
